using System.Diagnostics;
using System.Globalization;

namespace Seamwright.Desktop.Host;

/// <summary>Per-frame work time, managed allocation and draw calls, reported as one JSON line at exit.</summary>
public sealed class FrameStats
{
    private const int WarmUpFrames = 60;
    private const int MaxFrames = 1 << 22;
    private readonly List<double> _workMs = new(1 << 16);
    private long _allocAfterWarmUp;
    private long _allocFrames;
    private long _drawCalls;
    private long _frameStart;
    private long _allocStart;

    public int Frames => _workMs.Count;

    public void BeginFrame()
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a frame's work (before any wait for the display).</summary>
    public void EndWork(int drawCalls)
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_workMs.Count >= MaxFrames) return;
        _workMs.Add((now - _frameStart) * 1000.0 / Stopwatch.Frequency);
        _drawCalls += drawCalls;
        if (_workMs.Count > WarmUpFrames)
        {
            _allocAfterWarmUp += alloc;
            _allocFrames++;
        }
    }

    public string ToJson()
    {
        var sorted = _workMs.ToArray();
        Array.Sort(sorted);
        // nearest-rank percentile
        double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        double alloc = _allocFrames == 0 ? 0 : (double)_allocAfterWarmUp / _allocFrames;
        double draws = sorted.Length == 0 ? 0 : (double)_drawCalls / sorted.Length;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{{\"frames\":{sorted.Length},\"work_ms_mean\":{mean:0.###},\"work_ms_p50\":{Pct(0.5):0.###},\"work_ms_p99\":{Pct(0.99):0.###},\"work_ms_max\":{(sorted.Length == 0 ? 0 : sorted[^1]):0.###},\"alloc_bytes_per_frame\":{alloc:0.##},\"draw_calls_mean\":{draws:0.##}}}");
    }
}
