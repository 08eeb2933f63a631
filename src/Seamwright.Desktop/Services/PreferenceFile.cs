using System.Text.Json;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>
/// The preference store kept in a JSON file (an object of names to 32-bit integers), saved whole after every change
/// so that a crash at any moment leaves the new file, the old one, or its backup.
/// </summary>
/// <remarks>
/// The saving is done by a writer thread of the store's own, woken by each change, so that a change costs the game's
/// frame no file work and no allocation; changes that come while a save is under way go into the next one. The writer
/// keeps its own copy of the values and takes only the changes under the lock, so that however large the store, the
/// game's thread never waits for a save to be serialised or written.
/// <see cref="Flush"/> waits until every change so far is on disk, and <see cref="Dispose"/> flushes before it closes.
/// </remarks>
public sealed class PreferenceFile : IPreferenceStore, IDisposable
{
    private enum ReadOutcome { Missing, Valid, Invalid, Unreadable }

    /// <summary>The largest file read as a store: far above any real one (they are under 1 KB).</summary>
    internal const int MaxFileBytes = 1024 * 1024;

    private readonly object _gate = new();
    // room for every key the game writes, so that a first write in play does not grow it
    private readonly Dictionary<string, int> _values = new(64, StringComparer.Ordinal);
    // changes not yet taken by the writer (by key, so that a value changed again and again takes no more room), and
    // the writer's own copy of the store
    private Dictionary<string, int> _pending = new(64, StringComparer.Ordinal);
    private Dictionary<string, int> _taken = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, int> _written = new(64, StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly Action<PreferenceWriteStep>? _beforeStep;
    private readonly string _folder;
    private readonly string _tempPath;
    private readonly string _backupPath;
    private bool _memoryOnly;
    private bool _reportedUnsaved;
    private readonly Thread _writer;
    private long _changes;
    private long _saved;
    private bool _closing;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _writerFailure;

    /// <summary>Loads the store from <paramref name="path"/>, reporting any trouble with the file through <paramref name="log"/>.</summary>
    public PreferenceFile(string path, ILog log)
        : this(path, log, null, () => DateTime.UtcNow)
    {
    }

    /// <param name="path">The store's file.</param>
    /// <param name="log">Where trouble with the file is reported.</param>
    /// <param name="beforeStep">Called before each step of a save; tests throw from it to stop a save part way, as a crash would.</param>
    /// <param name="utcNow">The clock that dates a file set aside as corrupt.</param>
    internal PreferenceFile(string path, ILog log, Action<PreferenceWriteStep>? beforeStep, Func<DateTime> utcNow)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _beforeStep = beforeStep;
        _folder = System.IO.Path.GetDirectoryName(Path) ?? ".";
        _tempPath = Path + ".tmp";
        _backupPath = Path + ".bak";
        Load(utcNow);
        foreach (var (key, value) in _values)
            _written[key] = value;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "preferences writer" };
        _writer.Start();
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value)
                return;
            _values[key] = value;
            _pending[key] = value;
            _changes++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every change made so far has been saved (or the save has failed and been reported).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_saved < _changes && _writerFailure == null)
                Monitor.Wait(_gate);
            _writerFailure?.Throw();
        }
    }

    /// <summary>Saves what is pending and stops the writer.</summary>
    public void Dispose()
    {
        try
        {
            Flush();
        }
        finally
        {
            lock (_gate)
            {
                _closing = true;
                Monitor.PulseAll(_gate);
            }
            _writer.Join();
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            long upTo;
            lock (_gate)
            {
                while (_saved == _changes && !_closing)
                    Monitor.Wait(_gate);
                if (_saved == _changes)
                    return;
                upTo = _changes;
                (_pending, _taken) = (_taken, _pending);
            }
            foreach (var (key, value) in _taken)
                _written[key] = value;
            _taken.Clear();
            try
            {
                Step(PreferenceWriteStep.Serialize);
                Save(Serialize());
            }
            catch (Exception e)
            {
                // anything but a file problem ends the writer as a crash would; the game sees it at the next flush
                lock (_gate)
                {
                    _writerFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                    Monitor.PulseAll(_gate);
                }
                return;
            }
            lock (_gate)
            {
                _saved = upTo;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate)
            return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    private void Load(Func<DateTime> utcNow)
    {
        string name = System.IO.Path.GetFileName(Path);
        string backupName = System.IO.Path.GetFileName(_backupPath);
        string tempName = System.IO.Path.GetFileName(_tempPath);
        ReadOutcome main = TryRead(Path, out Dictionary<string, int>? values, out string? problem);
        if (main == ReadOutcome.Valid)
        {
            Fill(values!);
            return;
        }

        // A kill between keeping the backup and putting the new file in place leaves the newest store in the temporary file.
        Dictionary<string, int>? unfinished = null;
        if (main == ReadOutcome.Missing && TryRead(_tempPath, out Dictionary<string, int>? tempValues, out _) == ReadOutcome.Valid)
            unfinished = tempValues;

        ReadOutcome backup = TryRead(_backupPath, out Dictionary<string, int>? backupValues, out string? backupProblem);
        // A backup we could not read may hold the child's levels: it is moved out of the way of the next save, never replaced.
        string backupNote = "";
        if (backup is ReadOutcome.Invalid or ReadOutcome.Unreadable)
        {
            string backupAside = AsideName(backupName, utcNow());
            try
            {
                MoveAside(_backupPath, backupAside);
                backupNote = $"; its backup {backupName} was unreadable ({backupProblem}), kept as {backupAside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _memoryOnly = true;
                backupNote = $"; its backup {backupName} was unreadable ({backupProblem}) and could not be set aside ({Reason(e)})";
            }
        }

        bool fromTemp = unfinished != null
            && (backup != ReadOutcome.Valid || File.GetLastWriteTimeUtc(_tempPath) >= File.GetLastWriteTimeUtc(_backupPath));
        string start;
        if (fromTemp)
        {
            Fill(unfinished!);
            start = "started from the unfinished save " + tempName;
            FinishUnfinishedSave();
        }
        else if (backup == ReadOutcome.Valid)
        {
            Fill(backupValues!);
            start = "started from the backup " + backupName;
        }
        else
        {
            start = "started with empty preferences";
        }

        switch (main)
        {
            case ReadOutcome.Missing:
                // A save stopped between its two renames leaves no main file: the temporary or the backup stands in.
                if (fromTemp || backup != ReadOutcome.Missing)
                    _log.Write($"Preferences file {name} was missing{backupNote}; {start}{MemoryOnlyNote()}");
                break;

            case ReadOutcome.Invalid:
                string asideName = AsideName(name, utcNow());
                try
                {
                    MoveAside(Path, asideName);
                    _log.Write($"Preferences file {name} was unreadable ({problem}); kept it as {asideName}{backupNote}; {start}{MemoryOnlyNote()}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Saving would overwrite the only copy of the broken file, so leave it for someone to look at.
                    _memoryOnly = true;
                    _log.Write($"Preferences file {name} was unreadable ({problem}) and could not be set aside ({Reason(e)}){backupNote}; {start}{MemoryOnlyNote()}");
                }
                break;

            case ReadOutcome.Unreadable:
                _memoryOnly = true;
                _log.Write($"Preferences file {Path} could not be read ({problem}){backupNote}; {start}{MemoryOnlyNote()}");
                break;
        }
    }

    private string MemoryOnlyNote() => _memoryOnly ? " and will keep changes in memory for this run" : "";

    // Puts the unfinished save's file in place as the save itself would have; should that fail, the next save does it.
    private void FinishUnfinishedSave()
    {
        try
        {
            File.Move(_tempPath, Path);
            FolderFlush.TryFlush(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // a folder (or a link to one) at the path is renamed as it is, like a file
    private void MoveAside(string path, string asideName)
    {
        string aside = System.IO.Path.Combine(_folder, asideName);
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
    }

    private string AsideName(string name, DateTime utc)
    {
        string stem = $"{name}.corrupt-{utc:yyyyMMdd'T'HHmmss'Z'}";
        string candidate = stem;
        for (int n = 2; System.IO.Path.Exists(System.IO.Path.Combine(_folder, candidate)); n++)
            candidate = $"{stem}-{n}";
        return candidate;
    }

    private void Fill(Dictionary<string, int> values)
    {
        foreach (var (key, value) in values)
            _values[key] = value;
    }

    private static ReadOutcome TryRead(string path, out Dictionary<string, int>? values, out string? problem)
    {
        values = null;
        switch (SmallFile.TryRead(path, MaxFileBytes, out byte[] bytes, out problem))
        {
            case SmallFileRead.Missing:
                return ReadOutcome.Missing;
            case SmallFileRead.Failed:
                return ReadOutcome.Unreadable;
            case SmallFileRead.NotRegular or SmallFileRead.TooLarge:
                // set aside like a damaged file: what is there was never a store the game wrote
                return ReadOutcome.Invalid;
        }

        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return ReadOutcome.Invalid;
            }
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    problem = $"\"{property.Name}\" is not a 32-bit integer";
                    return ReadOutcome.Invalid;
                }
                read[property.Name] = value;
            }
            values = read;
            return ReadOutcome.Valid;
        }
        catch (JsonException e)
        {
            problem = e.LineNumber is long line ? $"not valid JSON at line {line + 1}" : "not valid JSON";
            return ReadOutcome.Invalid;
        }
    }

    private void Save(byte[] json)
    {
        if (_memoryOnly)
            return;
        try
        {
            Step(PreferenceWriteStep.CreateFolder);
            Directory.CreateDirectory(_folder);

            Step(PreferenceWriteStep.WriteTemp);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                Step(PreferenceWriteStep.FlushTemp);
                stream.Flush(flushToDisk: true);
            }

            Step(PreferenceWriteStep.KeepBackup);
            if (File.Exists(Path))
                File.Move(Path, _backupPath, overwrite: true);

            Step(PreferenceWriteStep.ReplaceMain);
            File.Move(_tempPath, Path, overwrite: true);

            Step(PreferenceWriteStep.FlushFolder);
            FolderFlush.TryFlush(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(_tempPath);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            // Later saves still try, in case the folder comes back, but say it once only.
            if (!_reportedUnsaved)
            {
                _reportedUnsaved = true;
                _log.Write($"Preferences could not be saved to {Path} ({Reason(e)}); keeping them in memory for this run");
            }
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private void Step(PreferenceWriteStep step) => _beforeStep?.Invoke(step);

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (string key in _written.Keys.Order(StringComparer.Ordinal))
                writer.WriteNumber(key, _written[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
