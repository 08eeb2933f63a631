/*
 * Renders small sound descriptions through Synthesizer.Render and judges the samples by
 * measurement instead of against stored audio: zero crossings tell the pitch, peak and loudness
 * the level, power at one frequency a stray partial. Signal and LoudnessMeter take these measures.
 * The tests share only the sample rate and one description, and need no order among themselves.
 * The last test covers descriptions that Render must refuse with an exception.
 */
using Seamwright.Desktop.Audio;

namespace Seamwright.Desktop.Tests.Audio;

public class SynthesizerTests
{
    private const int Rate = Synthesizer.SampleRate;

    /// <summary>
    /// Mixes noise with jitter in timing, gain and pitch, so a render that drew on anything besides
    /// the description and its seed would differ from one call to the next.
    /// </summary>
    private static readonly SoundDescription Busy = new("busy",
    [
        new Tone { Wave = Waveform.Noise, LowPass = 3000, Repeat = 6, Every = 0.05, Jitter = 0.01, GainJitter = 0.3, Hold = 0.03 },
        new Tone { Wave = Waveform.Square, Freq = 300, To = 600, Hold = 0.2, VibratoHz = 6, VibratoCents = 30, PitchJitter = 1 },
    ]);

    [Fact]
    public void Same_description_gives_the_same_samples_and_the_seed_changes_the_noise()
    {
        var a = Synthesizer.Render(Busy).Samples;
        var b = Synthesizer.Render(Busy).Samples;
        var other = Synthesizer.Render(Busy with { Seed = 2 }).Samples;

        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
    }

    [Fact]
    public void Splitting_a_long_clip_across_threads_changes_no_sample()
    {
        var music = SoundBank.Descriptions.Single(d => d.Name == "musicLoop");
        // Eight tones held through a 2 s loop: noise at even i, saw at odd i (51, 53, 55 and 57
        // Hz).
        var drones = new SoundDescription("drones",
            [.. Enumerable.Range(0, 8).Select(i => new Tone { Wave = i % 2 == 0 ? Waveform.Noise : Waveform.Saw, Freq = 50 + i, LowPass = 500, Hold = Tone.Whole })])
        { Length = 2, Loop = true };
        // The comparison has no tolerance. Floating-point sums depend on their order, so a
        // parallel render has to add up in a way that gives exactly the sequential result.
        foreach (var d in new[] { music, music with { Loop = false, Length = 0 }, drones })
            Assert.Equal(Synthesizer.Render(d, allowParallel: false).Samples, Synthesizer.Render(d).Samples);
    }

    [Theory]
    [InlineData(Waveform.Sine, 441)]
    [InlineData(Waveform.Triangle, 441)]
    [InlineData(Waveform.Square, 441)]
    [InlineData(Waveform.Saw, 441)]
    [InlineData(Waveform.Sine, 3000)]
    public void A_pitched_tone_sounds_at_its_frequency(Waveform wave, double hz)
    {
        // The flat envelope and 1 s hold keep the tone sounding through the counted second. At 441
        // Hz that means 882 crossings, and the 1% margin accepts about 873 to 891.
        var s = Synthesizer.Render(new SoundDescription("tone", [new Tone { Wave = wave, Freq = hz, Hold = 1, Env = Envelope.Flat }])).Samples;

        // Two zero crossings per cycle over the held second.
        Assert.InRange(Signal.ZeroCrossings(s.AsSpan(0, Rate)), 2 * hz * 0.99, 2 * hz * 1.01);
    }

    [Fact]
    public void A_glide_ends_at_its_target_and_stays_there()
    {
        var s = Synthesizer.Render(new SoundDescription("glide",
            [new Tone { Freq = 300, To = 600, Glide = 0.5, Hold = 1, Env = Envelope.Flat }])).Samples;

        // After 0.05 s only a tenth of the 0.5 s glide has passed, so the pitch is still near 300
        // Hz: 27 to 34 crossings are accepted.
        Assert.InRange(Signal.ZeroCrossings(s.AsSpan(0, Rate / 20)), 2 * 300 / 20.0 - 3, 2 * 320 / 20.0 + 2);
        // Over half a second, two crossings per cycle make the count equal to the frequency, hence
        // 600 without a factor.
        Assert.InRange(Signal.ZeroCrossings(s.AsSpan(Rate / 2, Rate / 2)), 600 * 0.99, 600 * 1.01);
    }

    [Fact]
    public void Repeats_follow_their_steps_and_one_shots_last_until_the_last_repeat_has_died()
    {
        var d = new SoundDescription("arpeggio",
            [new Tone { Freq = 440, Repeat = 3, Every = 0.3, Steps = [0, 12, 7], Hold = 0.2, Env = new(0.001, 1, 1, 0.05) }]);
        var s = Synthesizer.Render(d).Samples;

        // The third repeat starts at 2 × 0.3 = 0.6 s, holds for 0.2 s and releases for 0.05 s, so
        // the clip lasts 0.85 s with at most 10 ms to spare.
        Assert.InRange(s.Length / (double)Rate, 0.6 + 0.2 + 0.05, 0.6 + 0.2 + 0.05 + 0.01);
        // Steps count semitones from Freq: 12 doubles 440 to 880 Hz, and 7 gives about 659 Hz.
        double[] expected = [440, 880, 440 * Math.Pow(2, 7 / 12.0)];
        for (int r = 0; r < 3; r++)
        {
            // Counting starts 20 ms into each note and stops at 170 ms, inside the 200 ms hold, so
            // neither attack nor release disturbs the pitch.
            int from = (int)((0.3 * r + 0.02) * Rate), length = (int)(0.15 * Rate);
            Assert.InRange(Signal.ZeroCrossings(s.AsSpan(from, length)), 2 * expected[r] * 0.15 * 0.97, 2 * expected[r] * 0.15 * 1.03);
        }
        // Silent between the end of one note's release and the next note.
        Assert.Equal(0, Signal.Peak(s.AsSpan((int)(0.26 * Rate), (int)(0.03 * Rate))));
    }

    [Fact]
    public void A_loop_wraps_what_rings_past_its_end_round_to_its_start()
    {
        // The note runs from 0.45 s to 0.65 s with its release, which leaves 0.15 s beyond the end
        // of the 0.5 s loop.
        var note = new Tone { Freq = 500, At = 0.45, Hold = 0.15, Env = new(0.005, 0.1, 0.5, 0.05) };
        var loop = Synthesizer.Render(new SoundDescription("wrap", [note]) { Length = 0.5, Loop = true }).Samples;
        var once = Synthesizer.Render(new SoundDescription("once", [note]) { Length = 0.7 }).Samples;

        Assert.Equal(Rate / 2, loop.Length);
        int tail = (int)(0.15 * Rate);
        // Nothing else sounds at the start of the loop, so the wrapped tail must match the
        // one-shot from 0.5 s on, to within one sample step.
        for (int i = 0; i < tail; i++) Assert.InRange(loop[i] - once[Rate / 2 + i], -1, 1);
        Assert.Equal(0, Signal.Peak(loop.AsSpan(tail + 100, (int)(0.2 * Rate))));
    }

    [Fact]
    public void Whole_length_tones_in_a_loop_join_without_a_click()
    {
        // 101.3 Hz doesn't fit the loop a whole number of times; a naive render would jump at the seam.
        var loop = Synthesizer.Render(new SoundDescription("drone",
        [
            new Tone { Freq = 101.3, Hold = Tone.Whole, VibratoHz = 4.4, VibratoCents = 20, TremoloHz = 2.3, TremoloDepth = 0.4 },
            new Tone { Wave = Waveform.Noise, LowPass = 400, Poles = 2, Hold = Tone.Whole },
        ])
        { Length = 0.75, Loop = true }).Samples;

        // Both ratios compare the seam with the largest change inside the loop, so up to 1 the
        // join is no rougher than the sound itself.
        var (step, bend) = Signal.SeamRatios(loop);
        Assert.True(step <= 1 && bend <= 1, $"seam step {step:F2}, bend {bend:F2} times the largest inside");

        // Checks the measure itself: 0.75 s holds 75.975 cycles of 101.3 Hz, so this plain sine
        // breaks off before a full cycle. If SeamRatios could not see that, the assertion above
        // would prove nothing.
        var naive = new short[loop.Length];
        for (int i = 0; i < naive.Length; i++) naive[i] = (short)(16000 * Math.Sin(2 * Math.PI * 101.3 * i / Rate));
        Assert.True(Signal.SeamRatios(naive).step > 5, "the seam measure must see a plain phase jump");
    }

    [Fact]
    public void Filters_shape_the_noise()
    {
        // Averages the step between neighbouring samples and divides by the RMS level, so that
        // filters which also change the loudness can be compared. More high frequencies give a
        // larger result. Wave, Hold and Env are overridden here; callers choose only the filter.
        double Roughness(Tone t)
        {
            var s = Synthesizer.Render(new SoundDescription("noise", [t with { Wave = Waveform.Noise, Hold = 0.5, Env = Envelope.Flat }])).Samples;
            double diff = 0;
            for (int i = 1; i < s.Length; i++) diff += Math.Abs(s[i] - s[i - 1]);
            return diff / s.Length / (Signal.Rms(s) * Signal.FullScale);
        }

        double white = Roughness(new Tone()), dull = Roughness(new Tone { LowPass = 1000 }), duller = Roughness(new Tone { LowPass = 1000, Poles = 3 });
        double hiss = Roughness(new Tone { HighPass = 8000 });
        Assert.True(duller < dull && dull < white / 2 && hiss > white, $"white {white:F3}, low-pass {dull:F3}, 3-pole {duller:F3}, high-pass {hiss:F3}");
    }

    [Fact]
    public void Nothing_clips_however_loud_the_layers_and_one_shots_start_and_end_at_rest()
    {
        var loud = new SoundDescription("loud",
            [.. Enumerable.Range(0, 8).Select(i => new Tone { Wave = Waveform.Square, Freq = 200 + i, Volume = 5, Hold = 0.2, Env = Envelope.Flat })])
        { Peak = 0.9 };
        var s = Synthesizer.Render(loud).Samples;

        // The lower bound matters too: eight layers at volume 5 must be brought down to the
        // ceiling, not far below it.
        Assert.InRange(Signal.Peak(s), 0.89, 0.9);
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void A_pulse_away_from_half_duty_carries_no_DC_and_no_thump_at_its_edges(double duty)
    {
        // A plain pulse between -1 and 1 averages 2 × duty - 1, which is -0.8 at a duty of 0.1.
        // Under an envelope that offset would rise and fall with the note and be heard as a thump.
        var s = Synthesizer.Render(new SoundDescription("pulse",
            [new Tone { Wave = Waveform.Square, Duty = duty, Freq = 220, Hold = 0.3, Env = new(0.002, 0.2, 0.6, 0.01) }])).Samples;

        Assert.InRange(Signal.Mean(s), -0.001, 0.001);
        Assert.True(Signal.SubBassDb(s) < -40, $"duty {duty}: below 20 Hz only {Signal.SubBassDb(s):F0} dB under the whole");
    }

    [Theory]
    [InlineData(-20, false)] // a held tone: scaled, never limited
    [InlineData(-20, true)]
    [InlineData(-9, false)] // a click that loud: its peaks are limited and it still gets there
    public void A_clip_is_mixed_to_its_loudness_under_its_ceiling(double lufs, bool loop)
    {
        var tone = new SoundDescription("held", [new Tone { Freq = 600, Hold = 0.6, Env = Envelope.Organ, Volume = 3 }]);
        var click = new SoundDescription("click", [new Tone { Freq = 900, To = 300, Hold = 0.02, Env = Envelope.Tap }, new Tone { Wave = Waveform.Noise, At = 0.1, Hold = 0.2, Env = Envelope.Pad, Volume = 0.05 }]);
        // Only -9 is above -10 and picks the click; both -20 cases use the held tone. A loop must
        // state its length, while 0 lets a one-shot take its length from its tones.
        var d = (lufs > -10 ? click : tone) with { Loudness = lufs, Peak = 0.8, Loop = loop, Length = loop ? 1 : 0 };
        var sound = Synthesizer.Render(d);

        Assert.Equal(lufs, LoudnessMeter.Loudest(sound.Samples, Rate, loop), 0.1);
        Assert.InRange(Signal.Peak(sound.Samples), 0.1, 0.8);
    }

    [Fact]
    public void A_partial_above_the_band_is_left_out_rather_than_folded_back()
    {
        var s = Synthesizer.Render(new SoundDescription("high",
            [new Tone { Freq = 1000, Hold = 0.2 }, new Tone { Freq = 21000, Hold = 0.2, Volume = 1 }])).Samples;

        // In sampled audio a tone at Rate - 21000 cannot be told from one at 21000, so this
        // reading finds the partial if it was rendered at all. The limit of 1e-4 in power is 40 dB
        // down.
        double band = Signal.Power(s, Rate, 1000), folded = Signal.Power(s, Rate, Rate - 21000);
        Assert.True(folded < band * 1e-4, $"folded {folded:E2} against {band:E2}");
    }

    /// <summary>
    /// Each entry is named after the rule it breaks, such as a loop without a length or repeats
    /// without an interval.
    /// </summary>
    public static TheoryData<SoundDescription> Invalid => new()
    {
        new SoundDescription("empty", []),
        new SoundDescription("loop", [new Tone()]) { Loop = true },
        new SoundDescription("whole", [new Tone { Hold = Tone.Whole }]),
        new SoundDescription("peak", [new Tone()]) { Peak = 1 },
        new SoundDescription("loudness", [new Tone()]) { Loudness = 0 },
        new SoundDescription("repeat", [new Tone { Repeat = 3 }]),
        new SoundDescription("freq", [new Tone { Freq = 0 }]),
        new SoundDescription("poles", [new Tone { Poles = 9 }]),
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void A_description_that_cannot_sound_is_refused_by_name(SoundDescription d)
    {
        var e = Assert.Throws<ArgumentException>(() => Synthesizer.Render(d));
        Assert.Contains($"'{d.Name}'", e.Message);
    }
}
