/*
 * Describes each sound effect and tune as layers of tones, renders them in parallel, and keeps the
 * results in a lookup by name. The static list of descriptions is built once, when the type is
 * initialised, with small helpers that expand chords, arpeggios and one-line scores into tones.
 * That list then passes through a levelling step that sets loudness and peak. Rendering hands each
 * description to the synthesizer and gives the finished array to the private constructor, which
 * wraps each sound in a clip. After that the bank offers only lookups, so a clip can be found only
 * once a render call has returned.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Seamwright.Engine.Rendering;
using static Seamwright.Desktop.Audio.Score;

namespace Seamwright.Desktop.Audio;

/// <summary>
/// Every sound of the game, described here and rendered once at start-up. Each clip's
/// <see cref="SoundClip.BackendHandle"/> holds its <see cref="RenderedSound"/> for the audio backend.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// Keyed by the exact, case-sensitive clip name. It is filled in the constructor and only read
    /// afterwards.
    /// </summary>
    private readonly Dictionary<string, SoundClip> _clips;

    /// <summary>
    /// Private, so a bank comes into being only through Render, when its sounds are already
    /// finished.
    /// </summary>
    private SoundBank(IEnumerable<RenderedSound> sounds, TimeSpan renderTime)
    {
        _clips = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        // Add throws on a repeated key where the indexer would silently replace the earlier sound,
        // so two descriptions with the same name make the whole bank fail to build.
        foreach (var s in sounds) _clips.Add(s.Name, new SoundClip(s.Name, s.Length) { BackendHandle = s });
        // Sorted by character code, so the order doesn't change with the machine's culture or with
        // the order of the descriptions. The array is a snapshot taken after the dictionary is
        // full.
        ClipNames = _clips.Keys.Order(StringComparer.Ordinal).ToArray();
        RenderTime = renderTime;
    }

    public IReadOnlyList<string> ClipNames { get; }

    /// <summary>
    /// Wall-clock time of the parallel render, not the sum of the time each worker spent.
    /// </summary>
    public TimeSpan RenderTime { get; }

    /// <summary>
    /// Returns null for a name the bank doesn't hold, so a caller has to be ready for a missing
    /// clip. "Coins" doesn't find "coins".
    /// </summary>
    public SoundClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// Goes through the clip to the handle the constructor stored there. The result is null for an
    /// unknown name, and also when the handle holds something other than a RenderedSound.
    /// </summary>
    public RenderedSound? FindSound(string name) => FindClip(name)?.BackendHandle as RenderedSound;

    /// <summary>
    /// Reading Descriptions builds the static list if that hasn't happened yet. A misspelt note or
    /// a malformed score in it therefore surfaces here as a type initialisation error, before any
    /// sound is rendered.
    /// </summary>
    public static SoundBank Render() => Render(Descriptions);

    /// <summary>
    /// Renders the given descriptions as they are: the levelling is applied only to the built-in
    /// list, so a caller passing its own must set loudness and peak itself.
    /// </summary>
    public static SoundBank Render(IReadOnlyList<SoundDescription> descriptions)
    {
        // Started after the descriptions exist and read before the dictionary is filled, so it
        // covers the sorting and the synthesis only.
        var clock = Stopwatch.StartNew();
        // One slot per description. Each worker writes only the slot of the index it was given, so
        // no lock is needed, and the sounds end up in description order whichever finishes first.
        var rendered = new RenderedSound[descriptions.Count];
        // Longest first, so the music loop isn't the straggler; no buffering, so workers take them in that order.
        var order = Enumerable.Range(0, descriptions.Count).OrderByDescending(i => descriptions[i].Length).ToArray();
        // Blocks until each slot is filled, which is what lets the next line read the array. If a
        // render throws, the failure comes out of this call as an AggregateException and no bank
        // is made.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering),
            i => rendered[i] = Synthesizer.Render(descriptions[i]));
        return new SoundBank(rendered, clock.Elapsed);
    }

    /// <summary>Short-term loudness (LUFS) of every effect; the music sits well under it, so rewards and taps stand out of it.</summary>
    public const double EffectLoudness = -20;
    /// <summary>
    /// Tied to the effect level, so moving that moves the music too: −20 − 9 gives −29 LUFS. The
    /// warning level follows in the same way and comes to −19.
    /// </summary>
    public const double MusicLoudness = EffectLoudness - 9;
    /// <summary>A warning must not drown in the effects around it.</summary>
    public const double WarningLoudness = EffectLoudness + 1;
    /// <summary>Peaks are limited under this share of full scale (−1 dBFS).</summary>
    public const double Ceiling = 0.89;

    /// <summary>
    /// Any role other than music or warning falls through to the effect level, so a role added
    /// later is treated as an effect until it gets its own arm.
    /// </summary>
    public static double LoudnessOf(SoundRole role) => role switch
    {
        SoundRole.Music => MusicLoudness,
        SoundRole.Warning => WarningLoudness,
        _ => EffectLoudness,
    };

    /// <summary>
    /// Each loop's Length is a whole number of its repeat periods, so the rhythm carries on evenly
    /// over the seam: calkSound has 4 strokes 0.2 s apart in 0.8 s, and sewingMachine 12 stitches
    /// of 1/12 s in 1.0 s. Steady layers follow the same rule, as with steamSound, whose 1.5 Hz
    /// tremolo makes exactly 3 cycles in 2.0 s. Change Repeat, Every or such a frequency and Length
    /// has to be checked with it.
    /// </summary>
    public static IReadOnlyList<SoundDescription> Descriptions { get; } = Levelled(
    [
        new("buttonClick",
        [
            new Tone { Freq = 880, To = 330, Hold = 0.03, Env = new(0.001, 0.05, 0, 0.02), Volume = 0.8 },
            new Tone { Wave = Waveform.Triangle, Freq = 1760, To = 900, Hold = 0.01, Env = new(0.0015, 0.015, 0, 0.01), Volume = 0.2 },
        ]),

        // the camera: the shutter's two clicks (open, close) over a short whirr of the film
        new("shutter",
        [
            new Tone { Wave = Waveform.Noise, HighPass = 2500, Hold = 0.006, Env = new(0.0005, 0.02, 0, 0.01), Volume = 0.7 },
            new Tone { Wave = Waveform.Square, Freq = 1500, To = 600, Hold = 0.01, Env = Envelope.Tap, Volume = 0.25, LowPass = 5000 },
            new Tone { Wave = Waveform.Noise, HighPass = 1800, At = 0.07, Hold = 0.008, Env = new(0.0005, 0.03, 0, 0.015), Volume = 0.8 },
            new Tone { Wave = Waveform.Square, Freq = 1100, To = 400, At = 0.07, Hold = 0.012, Env = Envelope.Tap, Volume = 0.3, LowPass = 4000 },
            new Tone { Wave = Waveform.Saw, Freq = 180, To = 320, At = 0.1, Hold = 0.22, Env = new(0.02, 0.1, 0.6, 0.05), LowPass = 1400, Volume = 0.12, TremoloHz = 40, TremoloDepth = 0.7 },
        ]),

        new("hitPSEffect",
        [
            .. Arpeggio(Bell(Hz("C6"), at: 0, volume: 0.5, ring: 0.6), [0, 4, 7, 12, 16, 19, 24], 0.06),
            new Tone { Wave = Waveform.Noise, HighPass = 7000, Hold = 0.4, Env = new(0.05, 0.3, 0.3, 0.3), Volume = 0.05, TremoloHz = 18, TremoloDepth = 0.8 },
            new Tone { Freq = Hz("G7"), At = 0.42, Repeat = 4, Every = 0.08, Steps = [0, 5, 2, 7], Hold = 0.02, Env = new(0.001, 0.2, 0, 0.1), Volume = 0.1 },
        ]),

        new("tapeSound",
        [
            new Tone { Wave = Waveform.Square, Freq = 700, Repeat = 22, Every = 0.024, StepSemitones = 0.55, Jitter = 0.002,
                Hold = 0.004, Env = new(0.0005, 0.008, 0, 0.004), Volume = 0.3, LowPass = 5000 },
            new Tone { Wave = Waveform.Noise, HighPass = 2500, Repeat = 22, Every = 0.024, Jitter = 0.002, GainJitter = 0.3,
                Hold = 0.003, Env = new(0.0005, 0.006, 0, 0.003), Volume = 0.5 },
            new Tone { Wave = Waveform.Saw, Freq = 110, To = 260, Hold = 0.5, Env = new(0.03, 0.3, 0.7, 0.06), LowPass = 900, Volume = 0.15 },
            new Tone { Freq = 1200, To = 900, At = 0.54, Hold = 0.01, Env = new(0.001, 0.05, 0, 0.03), Volume = 0.4 },
            new Tone { Wave = Waveform.Noise, HighPass = 1500, At = 0.54, Hold = 0.004, Env = Envelope.Tap, Volume = 0.4 },
        ]),

        new("calkSound",
        [
            new Tone { Wave = Waveform.Noise, HighPass = 1500, LowPass = 4500, Poles = 2, Repeat = 4, Every = 0.2, Jitter = 0.008, GainJitter = 0.2,
                Hold = 0.13, Env = new(0.025, 0.2, 0.7, 0.04), Volume = 0.5, TremoloHz = 35, TremoloDepth = 0.6 },
            new Tone { Wave = Waveform.Noise, HighPass = 200, LowPass = 900, Repeat = 4, Every = 0.2, Jitter = 0.008, GainJitter = 0.2,
                Hold = 0.13, Env = new(0.025, 0.2, 0.7, 0.04), Volume = 0.25 },
        ]) { Length = 0.8, Loop = true },

        new("scissorSnip", Snips(at: 0, spacing: 0.17)),
        new("scissorLoop", Snips(at: 0, spacing: 0.25)) { Length = 0.5, Loop = true },

        new("clothRoll",
        [
            new Tone { Wave = Waveform.Noise, LowPass = 300, LowPassTo = 2500, HighPass = 100, Hold = 0.22, Env = new(0.12, 0.3, 0.8, 0.18), Volume = 0.6 },
            new Tone { Wave = Waveform.Noise, LowPass = 1200, At = 0.25, Hold = 0.03, Env = new(0.002, 0.06, 0, 0.03), Volume = 0.5,
                Repeat = 2, Every = 0.08, StepGain = 0.6 },
            new Tone { Freq = 140, To = 70, At = 0.25, Hold = 0.04, Env = new(0.002, 0.08, 0, 0.03), Volume = 0.5, Repeat = 2, Every = 0.08, StepGain = 0.6 },
        ]),

        new("spraySound",
        [
            new Tone { Wave = Waveform.Noise, HighPass = 2500, LowPass = 9000, Poles = 2, Repeat = 2, Every = 0.4, GainJitter = 0.1,
                Hold = 0.22, Env = new(0.008, 0.15, 0.55, 0.06), Volume = 0.6 },
            new Tone { Wave = Waveform.Noise, HighPass = 6000, Repeat = 2, Every = 0.4, Hold = 0.02, Env = new(0.002, 0.03, 0, 0.02), Volume = 0.3 },
        ]) { Length = 0.8, Loop = true },

        new("steamSound",
        [
            new Tone { Wave = Waveform.Noise, HighPass = 2000, LowPass = 7000, Poles = 2, Hold = Tone.Whole, Volume = 0.35, TremoloHz = 1.5, TremoloDepth = 0.35 },
            new Tone { Wave = Waveform.Noise, HighPass = 150, LowPass = 600, Hold = Tone.Whole, Volume = 0.2 },
            new Tone { Freq = 100, Hold = Tone.Whole, Volume = 0.18 },
            new Tone { Freq = 200, Hold = Tone.Whole, Volume = 0.06 },
            new Tone { Wave = Waveform.Noise, HighPass = 1500, LowPass = 6000, At = 0.2, Hold = 0.3, Env = new(0.08, 0.4, 0.5, 0.3), Volume = 0.25 },
        ]) { Length = 2.0, Loop = true },

        new("pressingSound",
        [
            new Tone { Freq = 110, To = 60, Hold = 0.05, Env = new(0.003, 0.12, 0, 0.05), Volume = 0.5, Repeat = 2, Every = 0.6 },
            new Tone { Wave = Waveform.Noise, LowPass = 900, LowPassTo = 1600, HighPass = 120, At = 0.05, Hold = 0.35,
                Env = new(0.08, 0.3, 0.7, 0.15), Volume = 0.35, Repeat = 2, Every = 0.6 },
            new Tone { Freq = 80, Hold = Tone.Whole, Volume = 0.08 },
        ]) { Length = 1.2, Loop = true },

        new("sewingMachine",
        [
            new Tone { Wave = Waveform.Noise, HighPass = 1800, LowPass = 7000, Repeat = 12, Every = 1.0 / 12, GainJitter = 0.15,
                Hold = 0.004, Env = new(0.0005, 0.012, 0, 0.006), Volume = 0.5 },
            new Tone { Wave = Waveform.Square, Freq = 180, Duty = 0.3, LowPass = 1500, Repeat = 12, Every = 1.0 / 12, Steps = [0, -3],
                Hold = 0.01, Env = new(0.001, 0.025, 0, 0.01), Volume = 0.3 },
            new Tone { Wave = Waveform.Triangle, Freq = 1400, At = 1.0 / 24, Repeat = 12, Every = 1.0 / 12,
                Hold = 0.003, Env = new(0.0005, 0.01, 0, 0.004), Volume = 0.12 },
            new Tone { Wave = Waveform.Saw, Freq = 60, LowPass = 500, Hold = Tone.Whole, Volume = 0.22, TremoloHz = 12, TremoloDepth = 0.35 },
            new Tone { Freq = 120, Hold = Tone.Whole, Volume = 0.1 },
        ]) { Length = 1.0, Loop = true },

        new("footsteps",
        [
            new Tone { Freq = 420, To = 220, Hold = 0.03, Env = new(0.002, 0.06, 0, 0.03), Volume = 0.5, Repeat = 2, Every = 0.5, Steps = [0, 2] },
            new Tone { Freq = 160, To = 90, Hold = 0.03, Env = new(0.002, 0.06, 0, 0.03), Volume = 0.35, Repeat = 2, Every = 0.5 },
            new Tone { Wave = Waveform.Noise, LowPass = 2200, HighPass = 300, Poles = 2, Hold = 0.02, Env = new(0.002, 0.04, 0, 0.03), Volume = 0.5, Repeat = 2, Every = 0.5 },
            new Tone { Freq = 1200, To = 1500, At = 0.012, Hold = 0.025, Env = new(0.004, 0.05, 0, 0.03), Volume = 0.1, Repeat = 2, Every = 0.5, Steps = [0, 3] },
        ]) { Length = 1.0, Loop = true },

        new("coins",
        [
            .. CoinClinks(count: 8, every: 0.065),
        ]),

        new("noteSound",
        [
            new Tone { Wave = Waveform.Noise, HighPass = 2500, LowPass = 9000, Hold = 0.004, Env = new(0.0005, 0.02, 0, 0.01), Volume = 0.6 },
            new Tone { Wave = Waveform.Noise, HighPass = 900, LowPass = 5000, At = 0.02, Repeat = 5, Every = 0.04, Jitter = 0.01, JitterSeed = 1,
                Hold = 0.02, Env = new(0.004, 0.04, 0.2, 0.03), Volume = 0.35, StepGain = 0.8, GainJitter = 0.3 },
            new Tone { Wave = Waveform.Noise, LowPass = 700, Hold = 0.06, Env = new(0.01, 0.08, 0, 0.04), Volume = 0.25 },
        ]),

        new("cheer1",
        [
            .. Chord(["C5", "E5", "G5"], new Tone { Wave = Waveform.Square, Duty = 0.25, LowPass = 3500, Hold = 0.55, Glide = 0.25,
                Env = new(0.02, 0.3, 0.7, 0.2), VibratoHz = 6, VibratoCents = 25, Volume = 0.22 }, glideSemitones: 5),
            new Tone { Freq = 1000, To = 2000, Hold = 0.3, Env = new(0.03, 0.3, 0.8, 0.1), VibratoHz = 8, VibratoCents = 40, Volume = 0.2 },
            new Tone { Freq = Hz("C7"), At = 0.3, Repeat = 4, Every = 0.05, Steps = [0, 4, 7, 12], Hold = 0.05, Env = new(0.001, 0.3, 0, 0.1), Volume = 0.15 },
        ]),

        new("cheer2",
        [
            .. Chord(["G4", "B4", "D5"], Brass with { Hold = 0.1 }),
            .. Chord(["C5", "E5", "G5", "C6"], Brass with { At = 0.15, Hold = 0.5 }),
            new Tone { Freq = 1500, To = 2500, At = 0.15, Hold = 0.25, Env = new(0.02, 0.3, 0.7, 0.1), VibratoHz = 7, VibratoCents = 30, Volume = 0.15 },
        ]),

        new("cheer3",
        [
            new Tone { Freq = 800, To = 1600, Hold = 0.2, Env = new(0.02, 0.3, 0.8, 0.05), VibratoHz = 7, VibratoCents = 30, Volume = 0.35 },
            new Tone { Freq = 1000, To = 2000, At = 0.28, Hold = 0.3, Env = new(0.02, 0.3, 0.8, 0.12), VibratoHz = 7, VibratoCents = 30, Volume = 0.35 },
            .. Chord(["F5", "A5", "C6"], new Tone { Wave = Waveform.Triangle, At = 0.25, Hold = 0.4, Env = new(0.04, 0.4, 0.5, 0.2), Volume = 0.18 }),
            new Tone { Freq = Hz("F7"), At = 0.4, Repeat = 3, Every = 0.07, Steps = [0, 4, 7], Hold = 0.03, Env = new(0.001, 0.25, 0, 0.1), Volume = 0.1 },
        ]),

        new("letsPlay",
        [
            .. Play("C5:1 E5:1 G5:1 C6:4", new Tone { Wave = Waveform.Square, Duty = 0.25, LowPass = 4000, Env = new(0.005, 0.2, 0.5, 0.1), Volume = 0.3 }, 0.14),
            .. Play("C4:1 E4:1 G4:1 C5:4", new Tone { Wave = Waveform.Triangle, Env = new(0.005, 0.3, 0.5, 0.1), Volume = 0.25 }, 0.14),
            .. Play("C3:3 C3+G3:4", new Tone { Wave = Waveform.Triangle, Env = new(0.005, 0.3, 0.4, 0.1), Volume = 0.3 }, 0.14),
        ]),

        new("iWantThis",
        [
            new Tone { Wave = Waveform.Triangle, Freq = 520, To = 600, Hold = 0.22, Env = new(0.03, 0.2, 0.8, 0.06), LowPass = 1200,
                VibratoHz = 5, VibratoCents = 20, Volume = 0.5 },
            new Tone { Wave = Waveform.Square, Duty = 0.2, Freq = 520, To = 600, Hold = 0.22, Env = new(0.03, 0.2, 0.8, 0.06), LowPass = 900, Volume = 0.15 },
            new Tone { Wave = Waveform.Triangle, Freq = 700, To = 880, At = 0.3, Hold = 0.1, Env = new(0.01, 0.1, 0.7, 0.05), LowPass = 1400, Volume = 0.5 },
            new Tone { Wave = Waveform.Square, Duty = 0.2, Freq = 700, To = 880, At = 0.3, Hold = 0.1, Env = new(0.01, 0.1, 0.7, 0.05), LowPass = 1000, Volume = 0.15 },
        ]),

        new("timerWarning",
        [
            // beeps, not ticks: long enough to be heard over the effects around them without being limited flat
            new Tone { Freq = 1320, Repeat = 2, Every = 0.5, Steps = [0, -7], Hold = 0.06, Env = new(0.001, 0.12, 0.3, 0.04), Volume = 0.5 },
            new Tone { Wave = Waveform.Triangle, Freq = 2640, Repeat = 2, Every = 0.5, Steps = [0, -7], Hold = 0.03, Env = new(0.001, 0.04, 0, 0.02), Volume = 0.15 },
            new Tone { Wave = Waveform.Noise, HighPass = 3000, Repeat = 2, Every = 0.5, Hold = 0.003, Env = Envelope.Tap, Volume = 0.1 },
        ]) { Length = 1.0, Loop = true, Role = SoundRole.Warning },

        new("levelWin",
        [
            .. Play("G4:1 C5:1 E5:1 G5:3 E5:1 G5:1 C6:8", Brass, 0.12),
            .. Play("G3:1 C4:1 E4:1 G4:3 E4:1 G4:1 C5:8", Brass with { Wave = Waveform.Square, LowPass = 2000, Volume = 0.12, VibratoCents = 0 }, 0.12),
            .. Chord(["C5", "E5", "G5"], Brass with { At = 0.96, Hold = 0.9, Env = new(0.05, 0.6, 0.6, 0.4), Volume = 0.12 }),
            .. Play("C3:6 G2:2 C3:8", new Tone { Wave = Waveform.Triangle, Env = new(0.005, 0.4, 0.4, 0.15), Volume = 0.4 }, 0.12),
            new Tone { Wave = Waveform.Noise, HighPass = 5000, At = 0.96, Hold = 0.05, Env = new(0.002, 0.8, 0, 0.4), Volume = 0.12 },
            .. Arpeggio(Bell(Hz("C7"), at: 1.1, volume: 0.12, ring: 0.4), [0, 4, 7, 12], 0.07),
        ]),

        // a customer's friendly "uh-uh": two soft hums, the second lower, nothing that sounds like a mistake buzzer
        new("headShake",
        [
            new Tone { Wave = Waveform.Triangle, Freq = Hz("E4"), To = Hz("D4"), Hold = 0.16, Env = new(0.03, 0.1, 0.8, 0.08), LowPass = 1400,
                VibratoHz = 6, VibratoCents = 15, Volume = 0.45 },
            new Tone { Wave = Waveform.Triangle, Freq = Hz("C4"), To = Hz("A3"), At = 0.26, Hold = 0.22, Env = new(0.03, 0.12, 0.8, 0.12), LowPass = 1400,
                VibratoHz = 6, VibratoCents = 15, Volume = 0.45 },
        ]) { Peak = 0.6 },

        Goodnight(),
        MusicLoop(),
    ]);

    /// <summary>
    /// Loudness is derived from the role alone, so a new sound gets its level by setting Role. The
    /// with expression yields a changed copy and leaves the other settings, such as tones, length
    /// and seed, as they were.
    /// </summary>
    private static SoundDescription[] Levelled(SoundDescription[] descriptions) =>
        [.. descriptions.Select(d => d with { Loudness = LoudnessOf(d.Role), Peak = Ceiling })];

    // the shop closing for the night: a slow music box over soft low chords, quiet enough to end a day on
    private static SoundDescription Goodnight()
    {
        // Seconds per beat, which is 100 beats a minute. The melody's four bars of 4 beats make 16
        // beats, or 9.6 s before the last notes die away.
        const double beat = 0.6;
        // The bar lines are only for the reader, but they need a space on both sides: Play skips a
        // token that is exactly "|", and one stuck to a note would break the parsing.
        const string melody = "G5:1 E5:1 C5:2 | A5:1 G5:1 E5:2 | F5:1 D5:1 B4:2 | C5:4";
        var box = new Tone { Wave = Waveform.Sine, Env = new(0.002, 0.9, 0, 0.5), Volume = 0.28 };
        // The same note shape, far quieter, for a second pass over the melody one octave up. The
        // octave can't be set here, because Play overwrites Freq for each note; it is doubled on
        // the tones that Play returns.
        var boxOctave = box with { Volume = 0.06 };
        // Plays one three-note chord per 4-beat bar, so its score must also add up to 16 beats to
        // stay with the melody. At a legato of 0.95 each chord is held for 4 × 0.6 × 0.95 = 2.28 s
        // of its 2.4 s.
        var pad = new Tone { Wave = Waveform.Triangle, LowPass = 900, Env = new(0.4, 1.0, 0.6, 0.8), Volume = 0.1 };
        return new SoundDescription("goodnight",
        [
            .. Play(melody, box, beat),
            .. Play(melody, boxOctave, beat).Select(t => t with { Freq = t.Freq * 2 }),
            .. Play("C3+G3+E4:4 F3+C4+A4:4 G3+D4+B4:4 C3+G3+E4:4", pad, beat, legato: 0.95),
        ])
        { Peak = 0.5 };
    }

    /// <summary>
    /// Computed on each read rather than stored. The list of descriptions uses it during static
    /// initialisation, and a static field declared down here would still be unset at that moment.
    /// Users supply the pitch, and override what differs through a with expression.
    /// </summary>
    private static Tone Brass => new()
    {
        Wave = Waveform.Saw, LowPass = 2800, Env = new(0.02, 0.3, 0.7, 0.15), VibratoHz = 5.5, VibratoCents = 15, Volume = 0.25,
    };

    /// <summary>
    /// Gives one copy of the instrument per note, all with the same start, hold and envelope, so
    /// they sound together. A glide moves each note by the same number of semitones, which keeps
    /// the chord's shape.
    /// </summary>
    private static IEnumerable<Tone> Chord(string[] notes, Tone instrument, double glideSemitones = 0)
    {
        foreach (string note in notes)
        {
            double hz = Hz(note);
            // Twelve semitones double the frequency, so a glide of 5 takes C5 from 523 Hz to 523 ×
            // 2^(5/12), about 698 Hz, which is F5. Without a glide, To is cleared even if the
            // instrument had one.
            yield return instrument with { Freq = hz, To = glideSemitones != 0 ? hz * Math.Pow(2, glideSemitones / 12) : null };
        }
    }

    /// <summary>
    /// Repeat is taken from the number of steps, so each layer goes through the list exactly once.
    /// The seven steps of hitPSEffect at 0.06 s put the last strike 0.36 s after the first. Each
    /// layer keeps its own start, pitch and envelope, so a bell's partials move up together.
    /// </summary>
    private static IEnumerable<Tone> Arpeggio(Tone[] layers, double[] steps, double every) =>
        layers.Select(t => t with { Repeat = steps.Length, Every = every, Steps = steps, StepGain = 0.95 });

    // Struck-metal partials: the inharmonic ones die away first.
    private static Tone[] Bell(double hz, double at, double volume, double ring) =>
    [
        new Tone { Freq = hz, At = at, Hold = ring, Env = new(0.001, ring, 0, ring / 3), Volume = volume },
        new Tone { Freq = hz * 2.76, At = at, Hold = ring / 3, Env = new(0.001, ring / 4, 0, ring / 6), Volume = volume * 0.35 },
        new Tone { Freq = hz * 5.4, At = at, Hold = ring / 6, Env = new(0.001, ring / 10, 0, ring / 12), Volume = volume * 0.12 },
    ];

    /// <summary>
    /// Builds one coin from three pitched layers and a noise click, then lets the repeat settings
    /// turn it into a shower of them. With 8 coins 0.065 s apart, the last is due at about 0.455 s.
    /// </summary>
    private static IEnumerable<Tone> CoinClinks(int count, double every)
    {
        // The timing and pitch scatter shared by the four layers, kept in one place so they stay
        // alike. Jitter scales with the spacing, 0.013 s for a spacing of 0.065, so changing the
        // tempo keeps the same looseness.
        var clink = new Tone { Repeat = count, Every = every, Jitter = every * 0.2, PitchJitter = 1.0, StepGain = 0.88 };
        yield return clink with { Freq = 2637, Hold = 0.02, Env = new(0.0005, 0.25, 0, 0.1), Volume = 0.4 };
        // The upper layers sit at 1.5 and 2.7 times the base pitch, about 3956 and 7120 Hz, and
        // have shorter holds and envelope times than the base.
        yield return clink with { Freq = 2637 * 1.5, Hold = 0.015, Env = new(0.0005, 0.15, 0, 0.06), Volume = 0.2 };
        yield return clink with { Freq = 2637 * 2.7, Hold = 0.01, Env = new(0.0005, 0.06, 0, 0.03), Volume = 0.15 };
        yield return clink with { Wave = Waveform.Noise, HighPass = 5000, Hold = 0.002, Env = Envelope.Tap, Volume = 0.3 };
    }

    /// <summary>
    /// Two snips, the second 1.5 semitones higher. The one-shot and the loop share this recipe and
    /// differ in spacing; the loop's Length of 0.5 s is twice its spacing of 0.25, so the two have
    /// to be changed together.
    /// </summary>
    private static Tone[] Snips(double at, double spacing)
    {
        // Layers that start later have to write at + 0.05 in full, because a with expression
        // replaces At rather than adding to it. The first layer keeps the plain start and is the
        // scrape that leads into the click 0.05 s on.
        var snip = new Tone { At = at, Repeat = 2, Every = spacing, Steps = [0, 1.5] };
        return
        [
            snip with { Wave = Waveform.Noise, HighPass = 2500, LowPass = 9000, Hold = 0.05, Env = new(0.01, 0.05, 0.4, 0.02), Volume = 0.25 },
            snip with { Wave = Waveform.Noise, HighPass = 4000, At = at + 0.05, Hold = 0.003, Env = new(0.0005, 0.012, 0, 0.005), Volume = 0.7 },
            snip with { Freq = 3800, At = at + 0.05, Hold = 0.01, Env = new(0.0005, 0.05, 0, 0.02), Volume = 0.2 },
            snip with { Freq = 5200, At = at + 0.05, Hold = 0.01, Env = new(0.0005, 0.04, 0, 0.02), Volume = 0.1 },
        ];
    }

    // Eight bars at 120 bpm in C major, I-vi-IV-V twice; it ends on G so the seam leads back home.
    private static SoundDescription MusicLoop()
    {
        const double beat = 0.5;
        // Eight bars of 4 beats, 32 in all, and the length of the whole loop is measured from this
        // string. The trailing " | " before the line break also keeps the last note of one half
        // apart from the first of the next.
        const string melody =
            "E5:1 G5:1 C6:1 G5:1 | A5:1.5 G5:0.5 E5:2 | F5:1 A5:1 C6:1 A5:1 | G5:1 B5:0.5 A5:0.5 G5:2 | " +
            "E5:0.5 F5:0.5 G5:1 E5:1 C5:1 | A4:1 C5:1 E5:1 A5:1 | A5:1 G5:1 F5:1 A5:1 | G5:1.5 F5:0.5 D5:1 B4:1";
        // Must come to the same 32 beats as the melody. Each bar rocks between root and fifth,
        // except that the last one ends on B2, a semitone under the C3 that opens the loop again.
        const string bass =
            "C3:1.5 G3:0.5 C3:1 G3:1 | A2:1.5 E3:0.5 A2:1 E3:1 | F2:1.5 C3:0.5 F2:1 C3:1 | G2:1.5 D3:0.5 G2:1 D3:1 | " +
            "C3:1.5 G3:0.5 C3:1 G3:1 | A2:1.5 E3:0.5 A2:1 E3:1 | F2:1.5 C3:0.5 F2:1 C3:1 | G2:1.5 D3:0.5 G2:1 B2:1";
        // One chord per bar, used twice over through bar % 4. The F and G chords are written with
        // their root on top, so the voices move only a little from bar to bar.
        string[] chords = ["C4+E4+G4", "A3+C4+E4", "A3+C4+F4", "B3+D4+G4"];
        // Rests on beats 1 and 3 and the chord on 2 and 4, which answers the low thump placed on 1
        // and 3. Bar 5 has index 4, and 4 % 4 brings back the C chord.
        string plucks = string.Join(" | ", Enumerable.Range(0, 8).Select(bar => $"-:1 {chords[bar % 4]}:1 -:1 {chords[bar % 4]}:1"));
        // The space in the join matters, since Play splits the score on spaces; without it two
        // chords would run into one token.
        string pads = string.Join(" ", Enumerable.Range(0, 8).Select(bar => $"{chords[bar % 4]}:4"));
        // 32 beats × 0.5 s = 16 s. The other parts aren't measured, so they have to be kept to
        // this length by hand, including the 32 noise ticks one beat apart and the 16 thumps two
        // beats apart in the list below.
        double length = Beats(melody) * beat;

        var lead = new Tone { Wave = Waveform.Triangle, LowPass = 3000, Env = new(0.01, 0.4, 0.6, 0.08), VibratoHz = 5, VibratoCents = 8, Volume = 0.35 };
        // Doubles the lead note for note at a fifth of its volume, so it colours the tune rather
        // than being heard as a second voice.
        var leadEdge = new Tone { Wave = Waveform.Square, Duty = 0.25, LowPass = 1800, Env = new(0.01, 0.3, 0.5, 0.08), Volume = 0.07 };
        var bassTone = new Tone { Wave = Waveform.Triangle, LowPass = 1200, Env = new(0.005, 0.5, 0.3, 0.08), Volume = 0.45 };
        // Played at a legato of 0.6, so a one-beat chord is held for 0.5 × 0.6 = 0.3 s and leaves
        // a gap before the next beat.
        var pluck = new Tone { Wave = Waveform.Triangle, Env = new(0.003, 0.3, 0, 0.08), Volume = 0.12 };
        var pad = new Tone { Env = new(0.3, 1.0, 0.7, 0.5), Volume = 0.05 };

        return new SoundDescription("musicLoop",
        [
            .. Play(melody, lead, beat),
            .. Play(melody, leadEdge, beat),
            .. Play(bass, bassTone, beat, legato: 0.9),
            .. Play(plucks, pluck, beat, legato: 0.6),
            .. Play(pads, pad, beat, legato: 0.95),
            new Tone { Wave = Waveform.Noise, HighPass = 7000, At = beat / 2, Repeat = 32, Every = beat, GainJitter = 0.2,
                Hold = 0.005, Env = new(0.001, 0.03, 0, 0.01), Volume = 0.06 },
            new Tone { Freq = 110, To = 50, Repeat = 16, Every = 2 * beat, Hold = 0.06, Env = new(0.002, 0.12, 0, 0.05), Volume = 0.3 },
        ])
        { Length = length, Loop = true, Seed = 7, Role = SoundRole.Music };
    }
}
