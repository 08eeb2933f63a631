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

    /// <summary>The highest peak a clip may reach: −0.3 dBFS, so that nothing clips on its way out.</summary>
    public static readonly double MostPeak = Math.Pow(10, -0.3 / 20);

    /// <summary>The clip's mean as a share of full scale.</summary>
    public static double Mean(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s) sum += x;
        return s.Length == 0 ? 0 : sum / s.Length / FullScale;
    }

    /// <summary>How far under the whole clip its part below 20 Hz lies (four one-pole low-passes), in dB: DC and thumps read high.</summary>
    public static double SubBassDb(ReadOnlySpan<short> s)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * 20 / 44100);
        Span<double> pole = stackalloc double[4];
        double low = 0, whole = 0;
        foreach (short x in s)
        {
            double v = x / FullScale;
            whole += v * v;
            for (int p = 0; p < 4; p++) v = pole[p] += a * (v - pole[p]);
            low += v * v;
        }
        return 10 * Math.Log10(Math.Max(low, 1e-30) / Math.Max(whole, 1e-30));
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
    /// How the step and the bend across a loop's seam (last sample to first) compare with the largest ones within
    /// 20 ms either side of it; a ratio above one means the seam stands out from its surroundings, i.e. clicks.
    /// </summary>
    public static (double step, double bend) SeamRatios(short[] s, int sampleRate = 44100)
    {
        int n = s.Length, near = sampleRate / 50;
        double At(int i) => s[((i % n) + n) % n];
        double Step(int i) => Math.Abs(At(i + 1) - At(i));
        double Bend(int i) => Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1));

        double step = 8, bend = 8;
        for (int d = 2; d <= near; d++)
        {
            step = Math.Max(step, Math.Max(Step(n - 1 - d), Step(n - 1 + d)));
            bend = Math.Max(bend, Math.Max(Bend(n - 1 - d), Bend(n + d)));
        }
        return (Step(n - 1) / step, Math.Max(Bend(n - 1), Bend(n)) / bend);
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
}
