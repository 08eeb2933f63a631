using System.Text.Json;
using Seamwright.Art;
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
    internal enum ReadOutcome { Missing, Valid, Partial, Invalid, Unreadable }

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
    private bool _reportedNoBackup;
    private readonly Thread _writer;
    private long _changes;
    private long _saved;
    private bool _closing;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _writerFailure;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _lock;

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
            _lock?.Dispose();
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
        // Only the game that holds the lock writes; any other keeps to memory and changes no file.
        string? held = TakeLock();
        _memoryOnly = held != null;
        EntryKind mainKind = OwnFile.KindOf(Path);
        // Something the game did not write at the path is never moved, replaced or written: it is read at most (a link
        // to a regular file), and the run keeps to memory.
        bool mainOurs = OwnFile.IsOurs(mainKind);
        if (!mainOurs)
            _memoryOnly = true;
        string notOurs = $"Preferences file {Path} is {OwnFile.Describe(mainKind)}, not a file the game wrote, and is left as it is";
        // the lock's words go first, whatever else the line says
        string Line(string what) => held == null ? what : $"Preferences file {Path} is {held}; {char.ToLowerInvariant(what[0])}{what[1..]}";

        ReadOutcome main = mainKind is EntryKind.Regular or EntryKind.Link
            ? TryRead(Path, out Dictionary<string, int>? values, out string? problem)
            : Unread(out values, out problem);
        if (main == ReadOutcome.Valid)
        {
            Fill(values!);
            if (_memoryOnly)
                _log.Write(Line($"{(mainOurs ? "Started" : notOurs + "; started")} from it{MemoryOnlyNote()}"));
            return;
        }
        if (main == ReadOutcome.Partial)
        {
            Fill(values!);
            string kept = mainOurs ? SetAsideNote(Path, name, utcNow) : "; " + notOurs["Preferences file ".Length..];
            _log.Write(Line($"Preferences file {name} had keys that are not 32-bit integers ({problem}), dropped{kept}; started from its other keys{MemoryOnlyNote()}"));
            return;
        }

        // A kill between keeping the backup and putting the new file in place leaves the newest store in the temporary file.
        Dictionary<string, int>? unfinished = null;
        if (main == ReadOutcome.Missing && mainOurs && OwnFile.KindOf(_tempPath) == EntryKind.Regular
            && TryRead(_tempPath, out Dictionary<string, int>? tempValues, out _) == ReadOutcome.Valid)
            unfinished = tempValues;

        EntryKind backupKind = OwnFile.KindOf(_backupPath);
        ReadOutcome backup = backupKind is EntryKind.Regular or EntryKind.Link
            ? TryRead(_backupPath, out Dictionary<string, int>? backupValues, out string? backupProblem)
            : Unread(out backupValues, out backupProblem);
        // A backup we could not read may hold the child's levels: it is moved out of the way of the next save, never replaced.
        string backupNote = "";
        if (!OwnFile.IsOurs(backupKind))
        {
            _reportedNoBackup = true;
            backupNote = $"; its backup {backupName} is {OwnFile.Describe(backupKind)}, not a file the game wrote, and is left as it is{NoBackupNote}";
        }
        else if (backup is ReadOutcome.Invalid or ReadOutcome.Unreadable)
        {
            backupNote = $"; its backup {backupName} was unreadable ({backupProblem})" + SetAsideNote(_backupPath, backupName, utcNow);
        }
        else if (backup == ReadOutcome.Partial)
        {
            // its other keys are used, and it is kept aside like the main file, out of the next save's way
            backupNote = $"; its backup {backupName} had keys that are not 32-bit integers ({backupProblem}), dropped" + SetAsideNote(_backupPath, backupName, utcNow);
        }

        bool fromTemp = unfinished != null
            && (backup != ReadOutcome.Valid || File.GetLastWriteTimeUtc(_tempPath) >= File.GetLastWriteTimeUtc(_backupPath));
        string start;
        if (fromTemp)
        {
            Fill(unfinished!);
            start = "started from the unfinished save " + tempName;
            if (!_memoryOnly)
                FinishUnfinishedSave();
        }
        else if (backup is ReadOutcome.Valid or ReadOutcome.Partial)
        {
            Fill(backupValues!);
            start = "started from the backup " + backupName;
        }
        else
        {
            start = "started with empty preferences";
        }

        string? what = main switch
        {
            _ when !mainOurs && main != ReadOutcome.Invalid => notOurs,
            // A save stopped between its two renames leaves no main file: the temporary or the backup stands in.
            ReadOutcome.Missing => fromTemp || backup != ReadOutcome.Missing ? $"Preferences file {name} was missing"
                : _memoryOnly ? "There is no store yet" : null,
            ReadOutcome.Invalid => $"Preferences file {name} was unreadable ({problem})"
                + (mainOurs ? SetAsideNote(Path, name, utcNow) : "; " + notOurs["Preferences file ".Length..]),
            _ => $"Preferences file {Path} could not be read ({problem})",
        };
        if (main == ReadOutcome.Unreadable)
            _memoryOnly = true;
        if (what != null)
            _log.Write(Line($"{what}{backupNote}; {start}{MemoryOnlyNote()}"));
    }

    private static ReadOutcome Unread(out Dictionary<string, int>? values, out string? problem)
    {
        values = null;
        problem = null;
        return ReadOutcome.Missing;
    }

    // The store's lock beside its file; null when this game holds it (or no game could), else why this one may not write.
    private string? TakeLock()
    {
        string lockPath = Path + ".lock";
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nothing can be saved there anyway, which the first save says
            return null;
        }
        _lock = OwnFile.TakeLock(lockPath, out bool heldElsewhere, out string? problem);
        if (_lock != null || !heldElsewhere)
        {
            // A lock that cannot be taken for another reason (a folder or a link at its name) does not stop the saves:
            // they are safe on their own, and only a second game at once would go unnoticed.
            if (_lock == null && OwnFile.KindOf(lockPath) is var kind && !OwnFile.IsOurs(kind))
                _log.Write($"Preferences lock {System.IO.Path.GetFileName(lockPath)} is {OwnFile.Describe(kind)}, not a file the game wrote, and is left as it is; a second game on this store would not be noticed");
            return null;
        }
        return "in use by another game (it holds " + System.IO.Path.GetFileName(lockPath) + ")";
    }

    // Sets a damaged regular file aside and says how it went; in a run that keeps to memory it stays where it is.
    private string SetAsideNote(string path, string name, Func<DateTime> utcNow)
    {
        if (_memoryOnly)
            return "; left it as it is";
        string asideName = AsideName(name, utcNow());
        try
        {
            File.Move(path, System.IO.Path.Combine(_folder, asideName));
            return "; kept it as " + asideName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving would overwrite the only copy of the broken file, so leave it for someone to look at.
            _memoryOnly = true;
            return $" and could not be set aside ({Reason(e)})";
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

    private string AsideName(string name, DateTime utc)
    {
        string stem = $"{name}.corrupt-{utc:yyyyMMdd'T'HHmmss'Z'}";
        string candidate = stem;
        for (int n = 2; OwnFile.KindOf(System.IO.Path.Combine(_folder, candidate)) != EntryKind.Missing; n++)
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
                // what is there was never a store the game wrote
                return ReadOutcome.Invalid;
        }
        return Parse(bytes, out values, out problem);
    }

    /// <summary>
    /// Reads a store's bytes: a JSON object whose keys are text and whose values are 32-bit integers. A key whose
    /// value is anything else (or whose name is not valid text) is dropped and named in <paramref name="problem"/>;
    /// the others are kept.
    /// </summary>
    internal static ReadOutcome Parse(ReadOnlySpan<byte> json, out Dictionary<string, int>? values, out string? problem)
    {
        values = null;
        problem = null;
        if (json.StartsWith("\uFEFF"u8))
            json = json[3..];
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "not a JSON object";
                return ReadOutcome.Invalid;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = KeyText(ref reader);
                if (!reader.Read())
                    throw new JsonException("no value");
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    reader.Skip();
                if (key != null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                    read[key] = value;
                else
                    dropped.Add(key == null ? "a key that is not valid text" : JsonEncodedText.Encode(key).ToString());
            }
            // the object's end, then nothing more
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw new JsonException("more after the object");
        }
        catch (JsonException e)
        {
            problem = e.LineNumber is long line ? $"not valid JSON at line {line + 1}" : "not valid JSON";
            return ReadOutcome.Invalid;
        }
        if (dropped.Count == 0)
        {
            values = read;
            return ReadOutcome.Valid;
        }
        const int named = 5;
        problem = string.Join(", ", dropped.Take(named).Select(k => k.StartsWith("a key") ? k : $"\"{k}\""))
            + (dropped.Count > named ? $" and {dropped.Count - named} more" : "");
        // a file with nothing left in it is no better than a damaged one: the backup is tried instead
        if (read.Count == 0)
            return ReadOutcome.Invalid;
        values = read;
        return ReadOutcome.Partial;
    }

    // The key's text, or null when its bytes are not valid UTF-8 or its escapes not whole characters.
    private static string? KeyText(ref Utf8JsonReader reader)
    {
        string key;
        try
        {
            key = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        for (int i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                i++;
            else if (char.IsSurrogate(key[i]))
                return null;
        }
        return key;
    }

    private void Save(byte[] json)
    {
        if (_memoryOnly)
            return;
        string? temp = null;
        try
        {
            Step(PreferenceWriteStep.CreateFolder);
            Directory.CreateDirectory(_folder);

            Step(PreferenceWriteStep.WriteTemp);
            using (var stream = OwnFile.CreateTemp(_tempPath, out temp))
            {
                stream.Write(json);
                Step(PreferenceWriteStep.FlushTemp);
                stream.Flush(flushToDisk: true);
            }

            Step(PreferenceWriteStep.KeepBackup);
            // the renames replace only the game's own files, never something else put at their names meanwhile
            EntryKind mainKind = RequireOurs(Path);
            EntryKind backupKind = OwnFile.KindOf(_backupPath);
            if (mainKind == EntryKind.Regular && OwnFile.IsOurs(backupKind))
                File.Move(Path, _backupPath, overwrite: true);
            else if (mainKind == EntryKind.Regular && !_reportedNoBackup)
            {
                // the new file still replaces the old one in one rename, so a crash leaves one or the other
                _reportedNoBackup = true;
                _log.Write($"Preferences backup {System.IO.Path.GetFileName(_backupPath)} is {OwnFile.Describe(backupKind)}, not a file the game wrote, and is left as it is{NoBackupNote}");
            }

            Step(PreferenceWriteStep.ReplaceMain);
            File.Move(temp, Path, overwrite: true);
            temp = null;

            Step(PreferenceWriteStep.FlushFolder);
            FolderFlush.TryFlush(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OwnFile.RemoveTemp(temp);
            // Later saves still try, in case the folder comes back, but say it once only.
            if (!_reportedUnsaved)
            {
                _reportedUnsaved = true;
                _log.Write($"Preferences could not be saved to {Path} ({Reason(e)}); keeping them in memory for this run");
            }
        }
    }

    private const string NoBackupNote = "; saves replace the store without keeping a backup";

    private static EntryKind RequireOurs(string path)
    {
        EntryKind kind = OwnFile.KindOf(path);
        return OwnFile.IsOurs(kind)
            ? kind
            : throw new IOException($"{System.IO.Path.GetFileName(path)} is {OwnFile.Describe(kind)}, not a file the game wrote");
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
