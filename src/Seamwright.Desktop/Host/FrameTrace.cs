using System.Diagnostics;
using System.Globalization;
using System.Text;
using Seamwright.Desktop.Rendering;

namespace Seamwright.Desktop.Host;

/// <summary>
/// A developer's tool for hunting slow frames (<c>SEAMWRIGHT_TRACE=frames=MS</c>): each frame whose whole time reaches
/// MS milliseconds is written to stderr with the time of each of its phases, the art uploaded in it and what that cost,
/// and the garbage collections that came in it. Frames under the bound cost a few clock reads.
/// </summary>
internal sealed class FrameTrace
{
    private const int MaxMarks = 32;
    private readonly double _thresholdMs;
    private readonly TextWriter _out;
    private readonly string[] _labels = new string[MaxMarks];
    private readonly long[] _times = new long[MaxMarks];
    private int _marks;
    private long _start;
    private int _collections;
    private long _frame;

    public FrameTrace(double thresholdMs, TextWriter output)
    {
        _thresholdMs = thresholdMs;
        _out = output;
    }

    /// <summary>The trace the environment asks for, or null.</summary>
    public static FrameTrace? FromEnvironment(TextWriter output)
    {
        return DeveloperTrace.FramesMs is { } ms ? new FrameTrace(ms, output) : null;
    }

    public void Begin()
    {
        _frame++;
        _marks = 0;
        _collections = GC.CollectionCount(0);
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the phase that ran since the last mark.</summary>
    public void Mark(string label)
    {
        if (_marks == MaxMarks) return;
        _labels[_marks] = label;
        _times[_marks++] = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame; writes it out if it was slow.</summary>
    public void End(string scene, in FrameCosts art)
    {
        double whole = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        if (whole < _thresholdMs) return;
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"seamwright: trace frame {_frame} {scene} whole {whole:0.0} ms:");
        long previous = _start;
        for (int i = 0; i < _marks; i++)
        {
            double ms = Stopwatch.GetElapsedTime(previous, _times[i]).TotalMilliseconds;
            previous = _times[i];
            if (ms >= 0.05) line.Append(c, $" {_labels[i]} {ms:0.0};");
        }
        if (art.Uploads > 0)
            line.Append(c, $" uploads {art.Uploads} ({art.UploadedMegapixels:0.00} Mpx, largest {art.LargestMegapixels:0.00}): teximage {art.TexImageMs:0.0} ms, first draw {art.FirstDrawMs:0.0} ms, all {art.TakeInMs:0.0} ms;");
        if (art.ReleaseMs >= 0.05) line.Append(c, $" releases {art.ReleaseMs:0.0} ms;");
        int gc = GC.CollectionCount(0) - _collections;
        if (gc > 0) line.Append(c, $" gc {gc};");
        _out.WriteLine(line.ToString());
    }
}
