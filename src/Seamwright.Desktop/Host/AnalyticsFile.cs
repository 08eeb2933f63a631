using System.Globalization;
using System.Text.Json;
using Seamwright.Desktop.Services;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Host;

/// <summary>A local analytics service: each design event is appended as one JSON line (time, identifier, value) to a file.</summary>
/// <remarks>
/// The game's thread only queues an event (into room made beforehand, so it allocates nothing); a writer thread of
/// the service's own formats and appends it, so that no file, however slow, can hold a frame. The file is appended to
/// only while it is a regular file reached without a link: anything else at its name is left alone, said once, and
/// the service writes no more.
/// </remarks>
public sealed class AnalyticsFile : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    // events come one at a time, at scene starts; more than this waiting means the file cannot keep up, and the rest wait their turn no more
    private const int Room = 256;

    private readonly string _path;
    private readonly ILog _log;
    private readonly object _gate = new();
    private readonly (DateTime Time, string Id, float Value)[] _queue = new (DateTime, string, float)[Room];
    private int _head, _count;
    private long _queued, _written;
    private bool _closing, _off;
    private Thread? _writer;

    public AnalyticsFile(string path, ILog log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The analytics file beside the preference store's file.</summary>
    public static string PathBeside(string prefsPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public void DesignEvent(string eventId, float value)
    {
        lock (_gate)
        {
            if (_off || _closing || _count == Room) return;
            _queue[(_head + _count) % Room] = (DateTime.UtcNow, eventId, value);
            _count++;
            _queued++;
            if (_writer == null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every event queued so far is in the file, or has been given up.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_written < _queued)
                Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what is queued and stops the writer.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            _closing = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
    }

    private void WriteLoop()
    {
        FileStream? file = null;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        try
        {
            while (true)
            {
                (DateTime Time, string Id, float Value) next;
                lock (_gate)
                {
                    while (_count == 0 && !_closing)
                        Monitor.Wait(_gate);
                    if (_count == 0)
                        return;
                    next = _queue[_head];
                    _queue[_head] = default;
                    _head = (_head + 1) % Room;
                    _count--;
                }
                if (!_off)
                {
                    buffer.ResetWrittenCount();
                    Format(buffer, next.Time, next.Id, next.Value);
                    try
                    {
                        file ??= Open();
                        if (file != null)
                            file.Write(buffer.WrittenSpan);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        GiveUp(e.Message.TrimEnd('.'));
                    }
                }
                lock (_gate)
                {
                    _written++;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        finally
        {
            file?.Dispose();
            lock (_gate)
            {
                _off = true;
                _written = _queued;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private FileStream? Open()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = OwnFile.OpenToAppend(_path, out string? problem);
        if (file == null) GiveUp(problem ?? "it cannot be opened");
        return file;
    }

    private void GiveUp(string reason)
    {
        lock (_gate)
        {
            if (_off) return;
            _off = true;
        }
        _log.Write("Analytics events cannot be written to " + _path + ": " + reason);
    }

    // written field by field: the trimmed package has no reflection-based serializer
    private static void Format(System.Buffers.ArrayBufferWriter<byte> buffer, DateTime time, string id, float value)
    {
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("id", id);
            w.WriteNumber("value", value);
            w.WriteEndObject();
        }
        System.Buffers.BuffersExtensions.Write(buffer, "\n"u8);
    }
}
