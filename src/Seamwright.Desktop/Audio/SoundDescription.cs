namespace Seamwright.Desktop.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>What a sound is for, which sets how loud it is beside the others.</summary>
public enum SoundRole { Effect, Warning, Music }

/// <summary>
/// Attack and release are linear/quadratic ramps in seconds; decay is the time the level takes to fall
/// (exponentially, by 60 dB of the distance) from the peak towards <see cref="Sustain"/>.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Pluck = new(0.002, 0.25, 0, 0.03);
    public static readonly Envelope Tap = new(0.001, 0.05, 0, 0.01);
    public static readonly Envelope Organ = new(0.01, 0.1, 1, 0.05);
    public static readonly Envelope Pad = new(0.25, 0.8, 0.6, 0.4);
    public static readonly Envelope Flat = new(0, 0.1, 1, 0);
}

/// <summary>
/// One voice of a sound. With <see cref="Repeat"/> above one it stands for a train of copies
/// <see cref="Every"/> seconds apart, each shifted in pitch and gain by the step settings.
/// </summary>
public sealed record Tone
{
    /// <summary>Hold that lasts to the end of the clip; in a loop such a tone is a seamless drone over all of it, whatever its start.</summary>
    public const double Whole = double.PositiveInfinity;

    public Waveform Wave { get; init; } = Waveform.Sine;
    public double At { get; init; }
    /// <summary>How long the note is held before its release starts, in seconds.</summary>
    public double Hold { get; init; } = 0.1;
    public double Freq { get; init; } = 440;
    /// <summary>Glide target, reached (exponentially) after <see cref="Glide"/> seconds.</summary>
    public double? To { get; init; }
    /// <summary>Glide time; 0 glides over the whole hold.</summary>
    public double Glide { get; init; }
    public Envelope Env { get; init; } = Envelope.Pluck;
    public double Volume { get; init; } = 0.5;
    public double Duty { get; init; } = 0.5;

    public double VibratoHz { get; init; }
    public double VibratoCents { get; init; }
    public double TremoloHz { get; init; }
    public double TremoloDepth { get; init; }

    /// <summary>One-pole low-pass cutoff in Hz; 0 leaves the tone unfiltered.</summary>
    public double LowPass { get; init; }
    /// <summary>Low-pass cutoff reached at the end of the hold (a sweep), when set.</summary>
    public double? LowPassTo { get; init; }
    /// <summary>One-pole high-pass cutoff in Hz; 0 leaves the tone unfiltered.</summary>
    public double HighPass { get; init; }
    /// <summary>How many one-pole stages each filter has (1 to 4): more poles, a steeper and gentler-sounding slope.</summary>
    public int Poles { get; init; } = 1;

    public int Repeat { get; init; } = 1;
    public double Every { get; init; }
    public double StepSemitones { get; init; }
    /// <summary>Semitone offsets for successive repeats (cycled); overrides <see cref="StepSemitones"/>.</summary>
    public double[]? Steps { get; init; }
    public double StepGain { get; init; } = 1;
    /// <summary>Random shift of each repeat's start, up to this many seconds either way.</summary>
    public double Jitter { get; init; }
    public double PitchJitter { get; init; }
    public double GainJitter { get; init; }
    /// <summary>Tones with the same jitter seed get the same random shifts, so layers of one event stay together.</summary>
    public int JitterSeed { get; init; }
}

/// <summary>
/// A named sound made of layered tones. A loop has a fixed <see cref="Length"/> and whatever rings past its end
/// wraps round to its start; a one-shot without a length lasts until its last tone has died away.
/// The mix is scaled so that its loudest sample sits at <see cref="Peak"/> of full scale, or, given a
/// <see cref="Loudness"/>, so that it reads that loudness with its peaks limited under <see cref="Peak"/>.
/// </summary>
public sealed record SoundDescription(string Name, IReadOnlyList<Tone> Tones)
{
    public double Length { get; init; }
    public bool Loop { get; init; }
    public double Peak { get; init; } = 0.8;
    public int Seed { get; init; } = 1;
    public SoundRole Role { get; init; } = SoundRole.Effect;
    /// <summary>Short-term loudness in LUFS (see <see cref="LoudnessMeter"/>) that the clip is mixed to; none scales by the peak alone.</summary>
    public double? Loudness { get; init; }
}
