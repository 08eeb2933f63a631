using System.Diagnostics;
using System.Globalization;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Per-frame work time, managed allocation and draw calls, reported as one JSON line at exit, with a line per scene.
/// A scene's first frames build it and ready its art, so allocation is counted only once each scene has run
/// <see cref="WarmUpFrames"/> frames: what is left is the steady state. Garbage collections are counted from the end
/// of the first frame (start-up) to the report.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;
    private const int MaxFrames = 1 << 22;
    private readonly List<double> _workMs = new(1 << 16);
    private readonly Dictionary<string, SceneTimes> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _sceneOrder = new();
    private long _allocSteady;
    private long _steadyFrames;
    private long _drawCalls;
    private long _frameStart;
    private long _allocStart;
    private int _loadCount = int.MinValue;
    private int _framesInScene;

    public int Frames => _workMs.Count;

    /// <summary>True once the current scene is past its warm-up.</summary>
    public bool Steady => _framesInScene >= WarmUpFrames;

    /// <summary>When set, every steady-state frame that allocates is reported here (scene, frame, bytes), to hunt allocations down.</summary>
    public TextWriter? AllocationTrace { get; set; }

    private int _collectionsAtStart;
    private int _collectionsAfterStartUp = -1;
    private int _collectionsSeen;

    /// <summary>Garbage collections since the first frame ended.</summary>
    public int CollectionsDuringPlay => _collectionsAfterStartUp < 0 ? 0 : GC.CollectionCount(0) - _collectionsAfterStartUp;

    public void BeginFrame()
    {
        _collectionsAtStart = GC.CollectionCount(0);
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a frame's work (before any wait for the display); <paramref name="loadCount"/> changes when a scene was loaded.</summary>
    public void EndWork(int drawCalls, string scene = "", int loadCount = 0)
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        // every collection counts in generation 0, whatever generation it reached
        int collections = GC.CollectionCount(0);
        if (_collectionsAfterStartUp < 0) _collectionsAfterStartUp = _collectionsSeen = collections;
        if (_workMs.Count >= MaxFrames) return;
        double ms = (now - _frameStart) * 1000.0 / Stopwatch.Frequency;
        _workMs.Add(ms);
        _drawCalls += drawCalls;
        if (loadCount != _loadCount)
        {
            _loadCount = loadCount;
            _framesInScene = 0;
        }
        _framesInScene++;
        if (!_scenes.TryGetValue(scene, out var times))
        {
            times = new SceneTimes();
            _scenes.Add(scene, times);
            _sceneOrder.Add(scene);
        }
        // collections since the last frame, on any thread, go to the scene on screen
        times.Collections += collections - _collectionsSeen;
        if (_framesInScene == 1) times.LoadCollections += collections - _collectionsSeen;
        _collectionsSeen = collections;
        // a scene's first frame builds it and readies its art: reported on its own, not in the scene's frame times
        if (_framesInScene == 1) times.LoadMs.Add(ms);
        else times.WorkMs.Add(ms);
        if (_framesInScene > WarmUpFrames)
        {
            _allocSteady += alloc;
            _steadyFrames++;
            times.AllocSteady += alloc;
            times.SteadyFrames++;
            if (alloc > 0) AllocationTrace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seamwright: {scene} frame {_workMs.Count} ({_framesInScene} in the scene) allocated {alloc} bytes, collections {GC.CollectionCount(0) - _collectionsAtStart}"));
        }
    }

    public string ToJson()
    {
        var sorted = Sorted(_workMs);
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        double alloc = _steadyFrames == 0 ? 0 : (double)_allocSteady / _steadyFrames;
        double draws = sorted.Length == 0 ? 0 : (double)_drawCalls / sorted.Length;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{{\"frames\":{sorted.Length},\"work_ms_mean\":{mean:0.###},\"work_ms_p50\":{Pct(sorted, 0.5):0.###},\"work_ms_p99\":{Pct(sorted, 0.99):0.###},\"work_ms_max\":{(sorted.Length == 0 ? 0 : sorted[^1]):0.###},\"alloc_bytes_per_frame\":{alloc:0.##},\"draw_calls_mean\":{draws:0.##},\"gc_during_play\":{CollectionsDuringPlay}}}");
    }

    /// <summary>
    /// One line per scene, in the order they were first met: the slowest of its first frames (building it), then
    /// frames, work p50/p99/max over the frames after the first, steady-state allocation and the garbage collections
    /// while it was on screen after start-up (and how many of them came in its load frame).
    /// </summary>
    public IEnumerable<string> SceneLines()
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var name in _sceneOrder)
        {
            var t = _scenes[name];
            var sorted = Sorted(t.WorkMs);
            double alloc = t.SteadyFrames == 0 ? 0 : (double)t.AllocSteady / t.SteadyFrames;
            double load = t.LoadMs.Count == 0 ? 0 : t.LoadMs.Max();
            double max = sorted.Length == 0 ? 0 : sorted[^1];
            yield return string.Create(c, $"{name}: load_ms {load:0.###}, frames {sorted.Length}, work_ms p50 {Pct(sorted, 0.5):0.###} p99 {Pct(sorted, 0.99):0.###} max {max:0.###}, alloc_bytes_per_frame {alloc:0.##}, gc {t.Collections} ({t.LoadCollections} in its load)");
        }
    }

    private static double[] Sorted(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    // nearest-rank percentile
    private static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private sealed class SceneTimes
    {
        public readonly List<double> WorkMs = new(1024);
        public readonly List<double> LoadMs = new(16);
        public long AllocSteady;
        public long SteadyFrames;
        public int Collections;
        public int LoadCollections;
    }
}
