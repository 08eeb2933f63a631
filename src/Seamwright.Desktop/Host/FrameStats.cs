using System.Diagnostics;
using System.Globalization;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Per-frame work time, whole-frame time, managed allocation and draw calls, reported as one JSON line at exit, with a
/// line per scene. "Work" is the update and draw; the whole frame adds the swap (where software GL fills the pixels),
/// without the wait for the next frame. A scene's first frames build it and ready its art, so allocation is counted
/// only once each scene has run <see cref="WarmUpFrames"/> frames: what is left is the steady state.
/// Times go into fixed-size histograms, so a long run keeps no more than a short one. Garbage collections are counted
/// from the end of the first frame (start-up) to the report. The fill (pixels filled over the window's pixels) and the
/// world's render scale are means over every frame.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;
    private readonly TimeHistogram _work = new();
    private readonly TimeHistogram _whole = new();
    private readonly Dictionary<string, SceneTimes> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _sceneOrder = new();
    private SceneTimes? _current;
    private long _frames;
    private long _allocSteady;
    private long _steadyFrames;
    private long _drawCalls;
    private long _frameStart;
    private long _allocStart;
    private int _loadCount = int.MinValue;
    private int _framesInScene;
    private bool _workEnded;
    private long _runStart;
    private long _visitStart;
    private bool _visitReady;

    public long Frames => _frames;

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
        if (_runStart == 0) _runStart = _frameStart;
        _workEnded = false;
    }

    /// <summary>Ends a frame's work (before the swap); <paramref name="loadCount"/> changes when a scene was loaded.</summary>
    public void EndWork(int drawCalls, string scene = "", int loadCount = 0)
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        // every collection counts in generation 0, whatever generation it reached
        int collections = GC.CollectionCount(0);
        if (_collectionsAfterStartUp < 0) _collectionsAfterStartUp = _collectionsSeen = collections;
        double ms = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        _frames++;
        _workEnded = true;
        _work.Add(ms);
        _drawCalls += drawCalls;
        if (loadCount != _loadCount)
        {
            _loadCount = loadCount;
            _framesInScene = 0;
            _visitStart = _frameStart;
            _visitReady = false;
        }
        _framesInScene++;
        if (!_scenes.TryGetValue(scene, out var times))
        {
            times = new SceneTimes();
            _scenes.Add(scene, times);
            _sceneOrder.Add(scene);
            times.StartedAtS = Stopwatch.GetElapsedTime(_runStart, _visitStart).TotalSeconds;
        }
        _current = times;
        // collections since the last frame, on any thread, go to the scene on screen
        times.Collections += collections - _collectionsSeen;
        if (_framesInScene == 1) times.LoadCollections += collections - _collectionsSeen;
        _collectionsSeen = collections;
        // a scene's first frame builds it and readies its art: reported on its own, not in the scene's frame times
        if (_framesInScene == 1) times.LoadMs = Math.Max(times.LoadMs, ms);
        else times.Work.Add(ms);
        if (_framesInScene > WarmUpFrames)
        {
            _allocSteady += alloc;
            _steadyFrames++;
            times.AllocSteady += alloc;
            times.SteadyFrames++;
            if (alloc > 0) AllocationTrace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seamwright: {scene} frame {_frames} ({_framesInScene} in the scene) allocated {alloc} bytes, collections {GC.CollectionCount(0) - _collectionsAtStart}"));
        }
    }

    /// <summary>
    /// Notes whether the frame just worked still waited for art; the first frame of a visit that does not is when the
    /// scene is ready (its first visit's time from its load is reported).
    /// </summary>
    public void NoteArt(bool pending)
    {
        if (_visitReady || pending || _current is null) return;
        _visitReady = true;
        if (_current.ReadyMs < 0) _current.ReadyMs = Stopwatch.GetElapsedTime(_visitStart).TotalMilliseconds;
    }

    /// <summary>
    /// Notes what the frame just worked filled (pixels over the window's pixels) and the scale the world was drawn at.
    /// </summary>
    public void NoteFill(double fillRatio, double renderScale)
    {
        _fill += fillRatio;
        _scale += renderScale;
        _filled++;
        if (_current is null) return;
        _current.Fill += fillRatio;
        _current.Scale += renderScale;
        _current.Filled++;
    }

    private double _fill, _scale;
    private long _filled;

    /// <summary>Ends the whole frame: after the swap, before any wait for the next frame.</summary>
    public void EndFrame()
    {
        if (!_workEnded || _current is null) return;
        _workEnded = false;
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        _whole.Add(ms);
        if (_framesInScene == 1) _current.LoadWholeMs = Math.Max(_current.LoadWholeMs, ms);
        else _current.Whole.Add(ms);
    }

    public string ToJson()
    {
        double alloc = _steadyFrames == 0 ? 0 : (double)_allocSteady / _steadyFrames;
        double draws = _frames == 0 ? 0 : (double)_drawCalls / _frames;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{{\"frames\":{_frames},\"work_ms_mean\":{_work.Mean:0.###},\"work_ms_p50\":{_work.Percentile(0.5):0.###},\"work_ms_p99\":{_work.Percentile(0.99):0.###},\"work_ms_max\":{_work.Max:0.###},\"alloc_bytes_per_frame\":{alloc:0.##},\"draw_calls_mean\":{draws:0.##},\"frame_ms_p50\":{_whole.Percentile(0.5):0.###},\"frame_ms_p99\":{_whole.Percentile(0.99):0.###},\"frame_ms_max\":{_whole.Max:0.###},\"gc_during_play\":{CollectionsDuringPlay},\"fill_ratio_mean\":{(_filled == 0 ? 0 : _fill / _filled):0.###},\"render_scale_mean\":{(_filled == 0 ? 1 : _scale / _filled):0.###}}}");
    }

    /// <summary>
    /// One line per scene, in the order they were first met: the slowest of its first frames (building it; its whole
    /// frame beside it), when its first visit began (seconds from the first frame) and how long after that all its art
    /// was ready (-1: never), then frames, work and whole-frame p50/p99/max over the frames after the first, and steady-state
    /// allocation, and the garbage collections while it was on screen after start-up (and how many of them came in its load
    /// frame).
    /// </summary>
    public IEnumerable<string> SceneLines()
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var name in _sceneOrder)
        {
            var t = _scenes[name];
            double alloc = t.SteadyFrames == 0 ? 0 : (double)t.AllocSteady / t.SteadyFrames;
            yield return string.Create(c, $"{name}: load_ms {t.LoadMs:0.###} (whole {t.LoadWholeMs:0.###}), at_s {t.StartedAtS:0.###}, ready_ms {t.ReadyMs:0.#}, frames {t.Work.Count}, work_ms p50 {t.Work.Percentile(0.5):0.###} p99 {t.Work.Percentile(0.99):0.###} max {t.Work.Max:0.###}, frame_ms p50 {t.Whole.Percentile(0.5):0.###} p99 {t.Whole.Percentile(0.99):0.###} max {t.Whole.Max:0.###}, alloc_bytes_per_frame {alloc:0.##}, gc {t.Collections} ({t.LoadCollections} in its load), fill_ratio {(t.Filled == 0 ? 0 : t.Fill / t.Filled):0.###}, render_scale {(t.Filled == 0 ? 1 : t.Scale / t.Filled):0.###}");
        }
    }

    private sealed class SceneTimes
    {
        public readonly TimeHistogram Work = new();
        public readonly TimeHistogram Whole = new();
        public double LoadMs;
        public double LoadWholeMs;
        public double StartedAtS;
        public double ReadyMs = -1;
        public long AllocSteady;
        public long SteadyFrames;
        public int Collections;
        public int LoadCollections;
        public double Fill, Scale;
        public long Filled;
    }
}
