using System.Buffers;

namespace Seamwright.Desktop.Audio;

/// <summary>
/// Short-term loudness as a listener hears it: the signal K-weighted (a high shelf for the head, then a high-pass that
/// leaves out what ears barely hear), squared and averaged over the loudest 400 ms, in LUFS. A mono clip is heard from
/// both speakers alike, so it counts as two equal channels: a 1 kHz sine at −20 dBFS reads −20 LUFS.
/// </summary>
public static class LoudnessMeter
{
    public const double WindowSeconds = 0.4;
    // The window slides in steps of this many seconds.
    private const double StepSeconds = 0.01;
    // Added to one channel's mean square for the second, identical speaker (10·log10 2).
    private const double BothSpeakers = 3.0103;
    /// <summary>What silence reads.</summary>
    public const double Silence = -120;

    /// <summary>Loudness of the loudest 400 ms of <paramref name="samples"/> (full scale ±1). A loop's window runs across its seam; a shorter one-shot is heard in silence.</summary>
    public static double Loudest(ReadOnlySpan<double> samples, int sampleRate, bool loop)
    {
        if (samples.Length == 0) return Silence;
        int step = Math.Max(1, (int)Math.Round(StepSeconds * sampleRate));
        int perWindow = (int)Math.Round(WindowSeconds / StepSeconds);
        int blocks = (samples.Length + step - 1) / step;
        var energy = ArrayPool<double>.Shared.Rent(blocks);
        try
        {
            var k = new KWeighting(sampleRate);
            // A loop is heard over and over: its filters start in the state its own end leaves them in.
            if (loop)
            {
                int preroll = Math.Min(samples.Length, sampleRate / 5);
                foreach (double x in samples[^preroll..]) k.Next(x);
            }
            for (int b = 0; b < blocks; b++)
            {
                double sum = 0;
                int end = Math.Min(samples.Length, (b + 1) * step);
                for (int i = b * step; i < end; i++)
                {
                    double y = k.Next(samples[i]);
                    sum += y * y;
                }
                energy[b] = sum;
            }

            double loudest = 0;
            int starts = loop ? blocks : Math.Max(1, blocks - perWindow + 1);
            double window = 0;
            for (int b = 0; b < perWindow; b++) window += Block(energy, blocks, b, loop);
            for (int s = 0; s < starts; s++)
            {
                if (s > 0) window += Block(energy, blocks, s + perWindow - 1, loop) - Block(energy, blocks, s - 1, loop);
                loudest = Math.Max(loudest, window);
            }
            double meanSquare = loudest / ((double)perWindow * step);
            return meanSquare > 0 ? -0.691 + BothSpeakers + 10 * Math.Log10(meanSquare) : Silence;
        }
        finally
        {
            ArrayPool<double>.Shared.Return(energy);
        }
    }

    public static double Loudest(ReadOnlySpan<short> samples, int sampleRate, bool loop)
    {
        var scaled = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++) scaled[i] = samples[i] / 32768.0;
        return Loudest(scaled, sampleRate, loop);
    }

    private static double Block(double[] energy, int blocks, int b, bool loop) =>
        b < blocks ? energy[b] : loop ? energy[b % blocks] : 0;

    /// <summary>The two stages of K-weighting, designed for the sample rate from their analogue corner and Q.</summary>
    private struct KWeighting
    {
        private Biquad _shelf, _highPass;

        public KWeighting(int sampleRate)
        {
            // high shelf: about +4 dB above 2 kHz, the head's effect on what reaches the ear
            double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
            double q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            _shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

            // second-order high-pass near 38 Hz
            k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            _highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public double Next(double x) => _highPass.Next(_shelf.Next(x));
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public double Next(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
