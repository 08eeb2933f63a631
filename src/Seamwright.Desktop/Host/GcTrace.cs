using System.Diagnostics.Tracing;
using System.Globalization;

namespace Seamwright.Desktop.Host;

/// <summary>
/// A developer's tool (<c>SEAMWRIGHT_TRACE=gc</c>): listens to the runtime's own allocation samples (one about every
/// 100 KB, naming the type and the thread) and its collections, so that what brings a collection can be found by
/// thread and type, on any thread. Each collection is reported as it starts, with the scene on screen and what was
/// allocated since the one before; at exit, the whole run by thread and type.
/// </summary>
internal sealed class GcTrace : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int GcStartId = 1, AllocationTickId = 10;

    private readonly TextWriter _out;
    private readonly DateTime _startedAt = DateTime.UtcNow;
    private readonly Dictionary<(string Thread, string Type), long> _run = new();
    private readonly Dictionary<(string Thread, string Type), long> _startUp = new();
    private DateTime _firstFrameAt = DateTime.MaxValue;
    private readonly Dictionary<(string Thread, string Type), long> _sinceLast = new();
    private readonly Dictionary<long, string> _threadNames = new();

    // when each scene came on screen: the runtime hands its events over in batches, seconds or minutes late
    private readonly List<(DateTime At, string Scene)> _scenes = new();
    private string _scene = "";

    public GcTrace(TextWriter output)
    {
        _out = output;
    }

    /// <summary>Called by the game's thread each frame with the scene on screen.</summary>
    public void NoteScene(string scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        lock (_scenes) _scenes.Add((DateTime.UtcNow, scene));
    }

    /// <summary>Reports what start-up allocated and how many collections it brought, once the first frame is done.</summary>
    public void StartUpDone()
    {
        lock (_run) _firstFrameAt = DateTime.UtcNow;
        lock (_out)
        {
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seamwright: start-up allocated {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB, collections {GC.CollectionCount(0)}"));
        }
    }

    private string SceneAt(DateTime at)
    {
        lock (_scenes)
        {
            string scene = "start-up";
            foreach (var (when, name) in _scenes)
            {
                if (when > at) break;
                scene = name;
            }
            return scene;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId == AllocationTickId) NoteAllocation(e);
        else if (e.EventId == GcStartId) NoteCollection(e);
    }

    private void NoteAllocation(EventWrittenEventArgs e)
    {
        if (e.Payload is null || e.PayloadNames is null) return;
        string type = "?";
        long bytes = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": bytes = Convert.ToInt64(e.Payload[i], CultureInfo.InvariantCulture); break;
            }
        }
        var key = (ThreadName(e.OSThreadId), type);
        lock (_run)
        {
            var phase = e.TimeStamp < _firstFrameAt ? _startUp : _run;
            phase[key] = phase.GetValueOrDefault(key) + bytes;
            _sinceLast[key] = _sinceLast.GetValueOrDefault(key) + bytes;
        }
    }

    private void NoteCollection(EventWrittenEventArgs e)
    {
        string generation = Field(e, "Depth"), reason = Field(e, "Reason"), count = Field(e, "Count");
        double seconds = (e.TimeStamp - _startedAt).TotalSeconds;
        List<KeyValuePair<(string Thread, string Type), long>> since;
        lock (_run)
        {
            since = _sinceLast.ToList();
            _sinceLast.Clear();
        }
        lock (_out)
        {
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seamwright: gc {count} (gen {generation}, reason {reason}) at {seconds:0.00} s in {SceneAt(e.TimeStamp)}, sampled since the last: {Summary(since, 6)}"));
        }
    }

    /// <summary>Writes the samples of start-up and of play, by thread and then by type.</summary>
    public void Report()
    {
        List<KeyValuePair<(string Thread, string Type), long>> startUp, run;
        lock (_run)
        {
            startUp = _startUp.ToList();
            run = _run.ToList();
        }
        lock (_out)
        {
            foreach (var (phase, samples) in new[] { ("start-up", startUp), ("play", run) })
            {
                _out.WriteLine($"seamwright: allocation sampled in {phase}: {Summary(samples, 0)}");
                foreach (var thread in samples.GroupBy(kv => kv.Key.Thread).OrderByDescending(g => g.Sum(kv => kv.Value)))
                    _out.WriteLine($"seamwright:   {thread.Key}: {Summary(thread.ToList(), 12, byType: true)}");
            }
        }
    }

    private static string Summary(List<KeyValuePair<(string Thread, string Type), long>> samples, int top, bool byType = false)
    {
        var c = CultureInfo.InvariantCulture;
        long total = samples.Sum(kv => kv.Value);
        var parts = samples.GroupBy(kv => byType ? kv.Key.Type : kv.Key.Thread)
            .Select(g => (Name: g.Key, Bytes: g.Sum(kv => kv.Value)))
            .OrderByDescending(g => g.Bytes)
            .Take(top)
            .Select(g => string.Create(c, $"{g.Name} {g.Bytes / 1048576.0:0.0}"));
        return string.Create(c, $"{total / 1048576.0:0.0} MB") + (top > 0 ? " (" + string.Join(", ", parts) + ")" : "");
    }

    private static string Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && e.Payload is { } p ? Convert.ToString(p[i], CultureInfo.InvariantCulture) ?? "" : "";
    }

    // the runtime's samples name the thread by its system id; the system knows its name
    private string ThreadName(long id)
    {
        lock (_threadNames)
        {
            if (_threadNames.TryGetValue(id, out var name)) return name;
            try { name = File.ReadAllText($"/proc/self/task/{id}/comm").Trim(); }
            catch (IOException) { name = "thread " + id; }
            catch (UnauthorizedAccessException) { name = "thread " + id; }
            if (id == Environment.ProcessId) name = "game";
            _threadNames[id] = name;
            return name;
        }
    }
}
