namespace Seamwright.Desktop.Host;

/// <summary>
/// Durations counted into fixed, logarithmically spaced bins (about 1 % wide), so that percentiles of hours of frames
/// take the same room as those of a minute. The largest value is kept exactly.
/// </summary>
public sealed class TimeHistogram
{
    private const double MinMs = 0.001;
    private const int BinsPerDecade = 200;
    private const int Decades = 8; // 1 µs to 100 s
    private static readonly double s_logMin = Math.Log10(MinMs);
    private readonly long[] _bins = new long[BinsPerDecade * Decades + 1];

    /// <summary>Values counted.</summary>
    public long Count { get; private set; }

    /// <summary>The sum of every value, for the mean.</summary>
    public double Sum { get; private set; }

    /// <summary>The largest value counted, exactly.</summary>
    public double Max { get; private set; }

    public double Mean => Count == 0 ? 0 : Sum / Count;

    public void Add(double ms)
    {
        if (!(ms >= 0)) ms = 0;
        _bins[Bin(ms)]++;
        Count++;
        Sum += ms;
        if (ms > Max) Max = ms;
    }

    /// <summary>The nearest-rank percentile (<paramref name="p"/> from 0 to 1), to within a bin, never above the largest value.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return Math.Min(UpperEdge(i), Max);
        }
        return Max;
    }

    private static int Bin(double ms)
    {
        if (ms <= MinMs) return 0;
        int i = (int)Math.Ceiling((Math.Log10(ms) - s_logMin) * BinsPerDecade);
        return Math.Clamp(i, 0, BinsPerDecade * Decades);
    }

    private static double UpperEdge(int bin) => Math.Pow(10, s_logMin + bin / (double)BinsPerDecade);
}
