using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Audio;

/// <summary>16-bit mono PCM made from a description.</summary>
public sealed class RenderedSound
{
    public RenderedSound(string name, short[] samples, bool loop, int sampleRate = Synthesizer.SampleRate, SoundRole role = SoundRole.Effect)
    {
        Name = name;
        Samples = samples;
        Loop = loop;
        SampleRate = sampleRate;
        Role = role;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public bool Loop { get; }
    public int SampleRate { get; }
    public SoundRole Role { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Renders <see cref="SoundDescription"/>s; the same description always gives the same samples.</summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    // Shortest ramp at any tone edge: a sharper one clicks.
    private const double MinEdge = 0.0015;
    private const int MaxPoles = 4;
    private const double ClipFadeIn = 0.002;
    private const double ClipFadeOut = 0.005;
    private const double OneShotTail = 0.005;
    // Filters of a drone run this long before a loop's first sample, so the loop starts in their steady state.
    private const double DronePreroll = 0.05;
    // Noise drones can't be made periodic: they are cross-faded over this span across the seam instead.
    private const double NoiseSeamFade = 0.03;
    // DC blocking high-pass, Hz: under the lowest bass note.
    private const double DcCutoff = 20;
    private const double LimiterAttack = 0.002;
    private const double LimiterRelease = 0.02;
    private const int LevelRounds = 10;
    // Below this many tone samples a clip is not worth splitting across threads.
    private const long ParallelThreshold = 400_000;

    private readonly record struct Note(Tone Tone, double Start, double Hold, double PitchMul, double Gain, ulong Seed, bool Drone);

    public static RenderedSound Render(SoundDescription description) => Render(description, allowParallel: true);

    internal static RenderedSound Render(SoundDescription description, bool allowParallel)
    {
        Validate(description);
        var notes = Expand(description);
        int length = ClipSamples(description, notes);
        // the mix is scratch outside the managed heap: made on the managed heap, the clips' mixes at start-up would be
        // 12 MB of garbage that brings the first collection into play
        var mix = new MixBuffer(length);
        try
        {
            Mix(notes, mix, description.Loop, allowParallel);
            BlockDc(mix.Span, description.Loop);
            if (!description.Loop) FadeEdges(mix.Span);
            if (description.Loudness is { } loudness) Level(mix.Span, loudness, description.Peak, description.Loop);
            else ScaleToPeak(mix.Span, description.Peak);
            return new RenderedSound(description.Name, Quantise(mix.Span), description.Loop, role: description.Role);
        }
        finally
        {
            mix.Dispose();
        }
    }

    private sealed unsafe class MixBuffer(int length) : IDisposable
    {
        private double* _samples = (double*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), sizeof(double));

        public int Length { get; } = length;

        public Span<double> Span => _samples == null ? throw new ObjectDisposedException(nameof(MixBuffer)) : new(_samples, Length);

        public void Dispose()
        {
            NativeMemory.Free(_samples);
            _samples = null;
        }
    }

    private static void Validate(SoundDescription d)
    {
        string Fail(string why) => $"sound '{d.Name}': {why}";
        if (d.Tones.Count == 0) throw new ArgumentException(Fail("has no tones"));
        if (d.Loop && !(d.Length > 0)) throw new ArgumentException(Fail("a loop needs a length"));
        if (!(d.Peak > 0 && d.Peak < 1)) throw new ArgumentException(Fail("peak must lie strictly between 0 and 1"));
        if (d.Loudness is { } l && !(l < 0)) throw new ArgumentException(Fail("loudness must be below 0 LUFS"));
        foreach (var t in d.Tones)
        {
            if (t.Wave != Waveform.Noise && !(t.Freq > 0)) throw new ArgumentException(Fail("a pitched tone needs a frequency"));
            if (t.To is { } to && !(to > 0)) throw new ArgumentException(Fail("glide target must be positive"));
            if (!(t.Hold > 0)) throw new ArgumentException(Fail("hold must be positive"));
            if (double.IsPositiveInfinity(t.Hold) && !(d.Length > 0)) throw new ArgumentException(Fail("a whole-length tone needs the clip's length"));
            if (t.Repeat < 1) throw new ArgumentException(Fail("repeat must be at least 1"));
            if (t.Repeat > 1 && !(t.Every > 0)) throw new ArgumentException(Fail("repeats need a spacing"));
            if (t.Poles is < 1 or > MaxPoles) throw new ArgumentException(Fail($"poles must be 1 to {MaxPoles}"));
            if (t.At < 0) throw new ArgumentException(Fail("a tone cannot start before the clip"));
        }
    }

    private static List<Note> Expand(SoundDescription d)
    {
        var notes = new List<Note>();
        for (int ti = 0; ti < d.Tones.Count; ti++)
        {
            var t = d.Tones[ti];
            var rng = new Rng(Mix64((ulong)d.Seed, (ulong)(uint)t.JitterSeed + 1));
            for (int r = 0; r < t.Repeat; r++)
            {
                // Always draw all three, so tones sharing a jitter seed stay in step whatever they jitter.
                double timeJ = rng.Signed(), pitchJ = rng.Signed(), gainJ = rng.Signed();
                double semis = (t.Steps is { Length: > 0 } steps ? steps[r % steps.Length] : t.StepSemitones * r) + t.PitchJitter * pitchJ;
                double gain = t.Volume * Math.Pow(t.StepGain, r) * (1 + t.GainJitter * gainJ);
                double start = Math.Max(0, t.At + r * t.Every + t.Jitter * timeJ);
                bool whole = double.IsPositiveInfinity(t.Hold);
                double hold = whole ? Math.Max(MinEdge, d.Length - start - (d.Loop ? 0 : Math.Max(t.Env.Release, MinEdge))) : t.Hold;
                notes.Add(new Note(t, start, hold, Math.Pow(2, semis / 12), gain, Mix64((ulong)d.Seed, ((ulong)ti << 20) + (ulong)r + 7), whole && d.Loop));
            }
        }
        return notes;
    }

    private static int ClipSamples(SoundDescription d, List<Note> notes)
    {
        if (d.Length > 0) return (int)Math.Round(d.Length * SampleRate);
        double end = 0;
        foreach (var n in notes) end = Math.Max(end, n.Start + n.Hold + Math.Max(n.Tone.Env.Release, MinEdge));
        return (int)Math.Ceiling((end + OneShotTail) * SampleRate);
    }

    private static void Mix(List<Note> notes, MixBuffer mix, bool loop, bool allowParallel)
    {
        int length = mix.Length;
        long work = 0, longest = 1;
        foreach (var n in notes)
        {
            long samples = NoteSamples(n, length);
            work += samples;
            longest = Math.Max(longest, samples);
        }
        // Each worker owns a stretch of the clip and adds every note that reaches it, in note order: the sums are
        // the same as a single thread's, so the result doesn't depend on scheduling. A worker also computes the part
        // of a note before its stretch, so stretches much shorter than the longest note would only waste time.
        int parts = (int)Math.Min(Math.Min(Environment.ProcessorCount, 16), 2 * length / longest);
        if (!allowParallel || work < ParallelThreshold || parts < 2)
        {
            foreach (var n in notes) RenderNote(n, mix.Span, loop, 0, length);
            return;
        }
        Parallel.For(0, parts, p =>
        {
            int lo = (int)((long)length * p / parts), hi = (int)((long)length * (p + 1) / parts);
            foreach (var n in notes) RenderNote(n, mix.Span, loop, lo, hi);
        });
    }

    private static long NoteSamples(Note n, int clipLength) =>
        n.Drone ? clipLength : (long)((n.Hold + Math.Max(n.Tone.Env.Release, MinEdge)) * SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderNote(Note n, Span<double> mix, bool loop, int lo, int hi)
    {
        var t = n.Tone;
        int clip = mix.Length;
        const double sr = SampleRate;
        double loopSeconds = clip / sr;

        double freq = t.Freq * n.PitchMul;
        double vibHz = t.VibratoHz, tremHz = t.TremoloHz;
        if (n.Drone)
        {
            // A drone must repeat exactly over the loop: whole cycles of the wave and of its modulations.
            freq = Snap(freq, loopSeconds);
            vibHz = Snap(vibHz, loopSeconds);
            tremHz = Snap(tremHz, loopSeconds);
        }

        int holdN = Math.Max(1, (int)Math.Round(n.Hold * sr));
        int attackN = Math.Max(1, (int)Math.Round(Math.Max(t.Env.Attack, MinEdge) * sr));
        int releaseN = Math.Max(1, (int)Math.Round(Math.Max(t.Env.Release, MinEdge) * sr));
        double decayMul = Math.Exp(-6.9 / (Math.Max(t.Env.Decay, MinEdge) * sr));
        double sustain = Math.Clamp(t.Env.Sustain, 0, 1);

        bool noise = t.Wave == Waveform.Noise;
        // A partial above the band folds back down as an unrelated whistle; leave it out.
        if (!noise && Math.Max(freq, (t.To ?? t.Freq) * n.PitchMul) * (1 + t.VibratoCents / 1200) > 0.45 * sr) return;
        int first, last;
        int seamFade = 0;
        if (n.Drone)
        {
            first = -(int)(DronePreroll * sr);
            seamFade = noise ? Math.Min((int)(NoiseSeamFade * sr), clip / 4) : 0;
            last = clip + seamFade;
        }
        else
        {
            first = 0;
            last = holdN + releaseN;
        }
        int offset = n.Drone ? 0 : (int)Math.Round(n.Start * sr);

        // Stop once the last sample inside [lo, hi) (or its wrapped copy) has been made; skip notes that never reach it.
        int end = last;
        if (!loop) end = Math.Min(last, hi - offset);
        else
        {
            long lastIndex = (long)offset + last - 1;
            long wraps = lastIndex >= lo ? (lastIndex - lo) / clip : -1;
            end = (int)Math.Min(last, hi + wraps * clip - offset);
        }
        if (end <= 0) return;

        double glideMul = 1;
        int glideN = t.Glide > 0 ? Math.Max(1, (int)Math.Round(t.Glide * sr)) : holdN;
        if (!n.Drone && t.To is { } to) glideMul = Math.Exp(Math.Log(to * n.PitchMul / freq) / glideN);
        double lpTo = t.LowPassTo ?? t.LowPass;
        bool lpSweep = t.LowPass > 0 && t.LowPassTo is not null && !n.Drone;

        double phase = n.Drone ? Frac(freq * first / sr) : 0;
        double f = freq;
        double decay = 1;
        double releaseFrom = 0;
        double lpA = OnePole(t.LowPass), hpA = OnePole(t.HighPass);
        int poles = t.Poles;
        Span<double> lp = stackalloc double[MaxPoles];
        Span<double> hpLow = stackalloc double[MaxPoles];
        double vibDepth = t.VibratoCents / 1200 * Math.Log(2);
        var rng = new Rng(n.Seed);
        double gain = n.Gain;
        const double invSr = 1.0 / sr;
        var wave = t.Wave;
        double duty = t.Duty;
        double squareMean = 2 * duty - 1;
        double tremDepth = tremHz > 0 ? t.TremoloDepth * 0.5 : 0;
        bool drone = n.Drone;
        double invAttack = 1.0 / attackN, invRelease = 1.0 / releaseN;

        for (int k = first; k < end; k++)
        {
            double time = k * invSr;

            double env;
            if (drone) env = 1;
            else if (k < holdN)
            {
                double body = sustain + (1 - sustain) * decay;
                if (k < attackN) env = body * k * invAttack;
                else { env = body; decay *= decayMul; }
                releaseFrom = env;
            }
            else
            {
                double u = 1 - (k - holdN) * invRelease;
                env = releaseFrom * u * u;
            }

            double fNow = f;
            if (vibDepth != 0)
            {
                // Linear in the deviation (a few cents, so as good as exponential), which keeps the average pitch
                // and so lets a drone's phase come round exactly at the seam.
                fNow *= 1 + vibDepth * Sine(vibHz * time);
            }
            double dt = fNow * invSr;

            double v;
            switch (wave)
            {
                case Waveform.Sine: v = Sine(phase); break;
                case Waveform.Square:
                    // less its mean, which a pulse away from half duty carries and the envelope would turn into thumps
                    v = (phase < duty ? 1 : -1) - squareMean;
                    v += PolyBlep(phase, dt) - PolyBlep(Frac(phase - duty + 1), dt);
                    break;
                case Waveform.Saw: v = 2 * phase - 1 - PolyBlep(phase, dt); break;
                case Waveform.Triangle: v = 4 * Math.Abs(phase - 0.5) - 1; break;
                default: v = rng.Signed(); break;
            }
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
            if (k >= 0 && k < glideN) f *= glideMul;

            if (lpA > 0)
            {
                if (lpSweep && (k & 15) == 0)
                    lpA = OnePole(t.LowPass * Math.Pow(lpTo / t.LowPass, Math.Min(1.0, (double)Math.Max(k, 0) / holdN)));
                for (int p = 0; p < poles; p++)
                {
                    lp[p] += lpA * (v - lp[p]);
                    v = lp[p];
                }
            }
            if (hpA > 0)
            {
                for (int p = 0; p < poles; p++)
                {
                    hpLow[p] += hpA * (v - hpLow[p]);
                    v -= hpLow[p];
                }
            }
            if (tremDepth > 0) v *= 1 - tremDepth * (1 - Sine(tremHz * time + 0.25));

            if (k < 0) continue;
            double w = 1;
            if (seamFade > 0)
            {
                if (k < seamFade) w = Math.Sin(0.5 * Math.PI * k / seamFade);
                else if (k >= clip) w = Math.Cos(0.5 * Math.PI * (k - clip) / seamFade);
            }
            int at = offset + k;
            if (at >= clip)
            {
                if (!loop) break;
                at %= clip;
            }
            if (at >= lo && at < hi) mix[at] += v * env * gain * w;
        }
    }

    private static void FadeEdges(Span<double> mix)
    {
        int fin = Math.Min(mix.Length / 2, (int)(ClipFadeIn * SampleRate));
        int fout = Math.Min(mix.Length / 2, (int)(ClipFadeOut * SampleRate));
        for (int i = 0; i < fin; i++) mix[i] *= (double)i / fin;
        for (int i = 0; i < fout; i++) mix[mix.Length - 1 - i] *= (double)i / fout;
    }

    // Whatever DC is left (noise through a low-pass, a sine cut short) goes through a one-pole high-pass well under
    // the lowest note. A loop's filter first runs over its end, so the seam sees the filter's steady state.
    private static void BlockDc(Span<double> mix, bool loop)
    {
        double r = Math.Exp(-2 * Math.PI * DcCutoff / SampleRate);
        double previous = 0, y = 0;
        if (loop)
        {
            foreach (double x in mix[^Preroll(mix.Length)..])
            {
                y = x - previous + r * y;
                previous = x;
            }
        }
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i];
            y = x - previous + r * y;
            previous = x;
            mix[i] = y;
        }
    }

    // Long enough for the filters here to forget where they started.
    private static int Preroll(int length) => Math.Min(length, SampleRate / 4);

    private static void ScaleToPeak(Span<double> mix, double peakTarget)
    {
        double peak = Peak(mix);
        if (peak == 0 || double.IsNaN(peak)) return;
        double scale = peakTarget / peak;
        foreach (ref double x in mix) x *= scale;
    }

    // To the loudness asked for, then peaks above the ceiling are limited; limiting takes a little loudness away, so
    // the level is raised again a few times.
    private static void Level(Span<double> mix, double loudness, double ceiling, bool loop)
    {
        double now = LoudnessMeter.Loudest(mix, SampleRate, loop);
        if (now <= LoudnessMeter.Silence) return;
        MixBuffer? gain = null;
        try
        {
            for (int round = 1; ; round++)
            {
                double scale = Math.Pow(10, (loudness - now) / 20);
                foreach (ref double x in mix) x *= scale;
                if (Peak(mix) <= ceiling) return;
                gain ??= new MixBuffer(mix.Length);
                Limit(mix, gain.Span, ceiling, loop);
                now = LoudnessMeter.Loudest(mix, SampleRate, loop);
                if (round == LevelRounds || Math.Abs(loudness - now) < 0.05) return;
            }
        }
        finally
        {
            gain?.Dispose();
        }
    }

    // A gain that dips under each peak just enough to bring it to the ceiling: it falls ahead of the peak over about
    // the attack (the clip is all here, so the limiter can look ahead) and recovers over about the release.
    private static void Limit(Span<double> mix, Span<double> gain, double ceiling, bool loop)
    {
        for (int i = 0; i < mix.Length; i++)
        {
            double a = Math.Abs(mix[i]);
            gain[i] = a > ceiling ? ceiling / a : 1;
        }
        Smooth(gain, 1 - Math.Exp(-1 / (LimiterRelease * SampleRate)), loop, forward: true);
        Smooth(gain, 1 - Math.Exp(-1 / (LimiterAttack * SampleRate)), loop, forward: false);
        for (int i = 0; i < mix.Length; i++) mix[i] *= gain[i];
    }

    // Each step the gain may climb back towards 1 by rate, never above what the sample itself allows.
    private static void Smooth(Span<double> gain, double rate, bool loop, bool forward)
    {
        int n = gain.Length;
        double g = 1;
        if (loop)
        {
            for (int j = n - Preroll(n); j < n; j++) g = Math.Min(gain[forward ? j : n - 1 - j], g + (1 - g) * rate);
        }
        for (int j = 0; j < n; j++)
        {
            int i = forward ? j : n - 1 - j;
            g = Math.Min(gain[i], g + (1 - g) * rate);
            gain[i] = g;
        }
    }

    private static double Peak(ReadOnlySpan<double> mix)
    {
        double peak = 0;
        foreach (double x in mix) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    private static short[] Quantise(ReadOnlySpan<double> mix)
    {
        // kept for the whole run: made where long-lived buffers go, not where every frame's garbage is counted
        var pcm = GC.AllocateArray<short>(mix.Length, pinned: true);
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i];
            if (!double.IsNaN(x)) pcm[i] = (short)Math.Round(Math.Clamp(x, -1, 1) * short.MaxValue);
        }
        return pcm;
    }

    private static double Snap(double hz, double seconds) => hz <= 0 ? hz : Math.Max(1, Math.Round(hz * seconds)) / seconds;

    private static double OnePole(double cutoff) => cutoff > 0 ? 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, SampleRate * 0.45) / SampleRate) : 0;

    private static double Frac(double x) => x - Math.Floor(x);

    // Table sine, by far the cheapest part of a tone this way; its error stays below 16-bit resolution.
    private const int SineSize = 4096;
    private static readonly double[] SineTable = Enumerable.Range(0, SineSize + 1).Select(i => Math.Sin(2 * Math.PI * i / SineSize)).ToArray();

    /// <summary>sin(2π·cycles).</summary>
    private static double Sine(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * SineSize;
        int i = (int)x;
        double a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static ulong Mix64(ulong a, ulong b)
    {
        ulong z = a * 0x9E3779B97F4A7C15UL + b + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private struct Rng
    {
        private ulong _s;
        public Rng(ulong seed) => _s = seed == 0 ? 0x2545F4914F6CDD1DUL : seed;

        public double Signed()
        {
            _s ^= _s << 13;
            _s ^= _s >> 7;
            _s ^= _s << 17;
            return (_s >> 11) * (2.0 / (1UL << 53)) - 1;
        }
    }
}
