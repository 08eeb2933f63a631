namespace Seamwright.Desktop.Tests.Audio;

/// <summary>Measurements a listener would make by ear, made on PCM instead.</summary>
internal static class Signal
{
    public const double FullScale = 32768;

    public static double Peak(ReadOnlySpan<short> s)
    {
        int peak = 0;
        foreach (short x in s) peak = Math.Max(peak, Math.Abs((int)x));
        return peak / FullScale;
    }

    public static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s) sum += (double)x * x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length) / FullScale;
    }

    public static int ZeroCrossings(ReadOnlySpan<short> s)
    {
        int count = 0, sign = 0;
        foreach (short x in s)
        {
            int now = Math.Sign(x);
            if (now == 0) continue;
            if (sign != 0 && now != sign) count++;
            sign = now;
        }
        return count;
    }

    /// <summary>
    /// How the step and the bend across a loop's seam (last sample to first) compare with the largest ones inside
    /// the clip (99.9th percentile); a ratio above one means the seam stands out, i.e. clicks.
    /// </summary>
    public static (double step, double bend) SeamRatios(short[] s)
    {
        int n = s.Length;
        var steps = new double[n];
        var bends = new double[n];
        for (int i = 0; i < n; i++)
        {
            double prev = s[(i - 1 + n) % n], here = s[i], next = s[(i + 1) % n];
            steps[i] = Math.Abs(next - here);
            bends[i] = Math.Abs(next - 2 * here + prev);
        }
        double seamStep = steps[n - 1], seamBend = Math.Max(bends[n - 1], bends[0]);
        return (seamStep / Math.Max(Percentile(steps, 0.999), 8), seamBend / Math.Max(Percentile(bends, 0.999), 8));
    }

    /// <summary>Loud moments after quiet ones, in the clip's high band (so a steady hum under the clicks doesn't hide them).</summary>
    public static int Onsets(short[] s, int sampleRate, bool loop)
    {
        int frame = sampleRate / 500;
        int frames = s.Length / frame;
        var energy = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int i = f * frame; i < (f + 1) * frame; i++)
            {
                double d = s[i] - s[i == 0 ? (loop ? s.Length - 1 : 0) : i - 1];
                sum += d * d;
            }
            energy[f] = sum;
        }
        double max = energy.Max();
        int onsets = 0;
        bool loud = loop && energy[frames - 1] > 0.25 * max;
        for (int f = 0; f < frames; f++)
        {
            if (!loud && energy[f] > 0.25 * max) { onsets++; loud = true; }
            else if (loud && energy[f] < 0.05 * max) loud = false;
        }
        return onsets;
    }

    /// <summary>Power of <paramref name="hz"/> in a stretch (Goertzel).</summary>
    public static double Power(ReadOnlySpan<short> s, int sampleRate, double hz)
    {
        double coeff = 2 * Math.Cos(2 * Math.PI * hz / sampleRate), s1 = 0, s2 = 0;
        foreach (short x in s)
        {
            double s0 = x + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - coeff * s1 * s2;
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(q * (sorted.Length - 1)))];
    }
}
