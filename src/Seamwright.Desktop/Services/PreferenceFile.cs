using System.Text.Json;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>
/// The preference store kept in a JSON file (an object of names to 32-bit integers), saved whole after every change
/// so that a crash at any moment leaves the new file, the old one, or its backup.
/// </summary>
/// <remarks>
/// The saving is done by a writer thread of the store's own, woken by each change, so that a change costs the game's
/// frame no file work and no allocation; changes that come while a save is under way go into the next one.
/// <see cref="Flush"/> waits until every change so far is on disk, and <see cref="Dispose"/> flushes before it closes.
/// </remarks>
public sealed class PreferenceFile : IPreferenceStore, IDisposable
{
    private enum ReadOutcome { Missing, Valid, Invalid, Unreadable }

    private readonly object _gate = new();
    // room for every key the game writes, so that a first write in play does not grow it
    private readonly Dictionary<string, int> _values = new(64, StringComparer.Ordinal);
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
            byte[] json;
            long upTo;
            lock (_gate)
            {
                while (_saved == _changes && !_closing)
                    Monitor.Wait(_gate);
                if (_saved == _changes)
                    return;
                upTo = _changes;
                json = Serialize();
            }
            try
            {
                Save(json);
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
        ReadOutcome main = TryRead(Path, out Dictionary<string, int>? values, out string? problem);
        if (main == ReadOutcome.Valid)
        {
            Fill(values!);
            return;
        }

        ReadOutcome backup = TryRead(_backupPath, out Dictionary<string, int>? backupValues, out _);
        bool fromBackup = backup == ReadOutcome.Valid;
        if (fromBackup)
            Fill(backupValues!);
        string start = fromBackup ? "started from the backup " + backupName : "started with empty preferences";

        switch (main)
        {
            case ReadOutcome.Missing:
                // A save that stopped between keeping the backup and putting the new file in place leaves only the backup.
                if (fromBackup)
                    _log.Write($"Preferences file {name} was missing; started from the backup {backupName}");
                else if (backup == ReadOutcome.Invalid)
                    _log.Write($"Preferences file {name} was missing and its backup {backupName} was unreadable; started with empty preferences");
                break;

            case ReadOutcome.Invalid:
                string asideName = AsideName(name, utcNow());
                try
                {
                    File.Move(Path, System.IO.Path.Combine(_folder, asideName));
                    _log.Write($"Preferences file {name} was unreadable ({problem}); kept it as {asideName} and {start}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Saving would overwrite the only copy of the broken file, so leave it for someone to look at.
                    _memoryOnly = true;
                    _log.Write($"Preferences file {name} was unreadable ({problem}) and could not be set aside ({Reason(e)}); {start} and will keep changes in memory for this run");
                }
                break;

            case ReadOutcome.Unreadable:
                _memoryOnly = true;
                _log.Write($"Preferences file {Path} could not be read ({problem}); {start} and will keep changes in memory for this run");
                break;
        }
    }

    private string AsideName(string name, DateTime utc)
    {
        string stem = $"{name}.corrupt-{utc:yyyyMMdd'T'HHmmss'Z'}";
        string candidate = stem;
        for (int n = 2; File.Exists(System.IO.Path.Combine(_folder, candidate)); n++)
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
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
            return ReadOutcome.Unreadable;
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
            foreach (string key in _values.Keys.Order(StringComparer.Ordinal))
                writer.WriteNumber(key, _values[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
