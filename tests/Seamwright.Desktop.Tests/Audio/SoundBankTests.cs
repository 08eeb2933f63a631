/*
 * Holds the rendered sound bank to what a listener would notice: clip names and lengths, clean
 * loop seams, countable beats, balanced loudness, no offset or rumble, and a tune that moves. One
 * table of clips drives the tests that run per clip, so a new sound needs a row there. The
 * measuring is done by Signal on the raw samples and by LoudnessMeter for perceived level.
 */
using Seamwright.Desktop.Audio;

namespace Seamwright.Desktop.Tests.Audio;

/// <summary>
/// Rendering happens once per test class that takes this as its fixture, and the tests of that
/// class share the result, so they must only read the samples.
/// </summary>
public sealed class RenderedBank
{
    public SoundBank Bank { get; } = SoundBank.Render();
}

public class SoundBankTests : IClassFixture<RenderedBank>
{
    private const int Rate = Synthesizer.SampleRate;
    private readonly SoundBank _bank;

    public SoundBankTests(RenderedBank fixture) => _bank = fixture.Bank;

    // name, loops, shortest and longest length in seconds
    public static TheoryData<string, bool, double, double> Clips => new()
    {
        { "buttonClick", false, 0.03, 0.15 },
        { "hitPSEffect", false, 0.5, 1.6 },
        { "shutter", false, 0.2, 0.5 },
        { "tapeSound", false, 0.3, 1.0 },
        { "calkSound", true, 0.8, 0.8 },
        { "scissorSnip", false, 0.15, 0.5 },
        { "scissorLoop", true, 0.5, 0.5 },
        { "clothRoll", false, 0.2, 0.8 },
        { "spraySound", true, 0.8, 0.8 },
        { "steamSound", true, 2.0, 2.0 },
        { "pressingSound", true, 1.2, 1.2 },
        { "sewingMachine", true, 1.0, 1.0 },
        { "footsteps", true, 1.0, 1.0 },
        { "coins", false, 0.3, 1.2 },
        { "noteSound", false, 0.1, 0.5 },
        { "cheer1", false, 0.4, 1.5 },
        { "cheer2", false, 0.4, 1.5 },
        { "cheer3", false, 0.4, 1.5 },
        { "letsPlay", false, 0.5, 1.5 },
        { "iWantThis", false, 0.25, 0.8 },
        { "timerWarning", true, 1.0, 1.0 },
        { "levelWin", false, 1.2, 3.0 },
        { "headShake", false, 0.3, 0.8 },
        { "goodnight", false, 8.0, 12.0 },
        { "musicLoop", true, 8.0, 16.0 },
    };

    [Fact]
    public void The_bank_holds_exactly_the_game_clips_sorted_by_name()
    {
        // Ordinal order compares character codes, so the expected list does not depend on the
        // machine's culture.
        var expected = ClipNames().Order(StringComparer.Ordinal).ToList();

        Assert.Equal(expected, _bank.ClipNames);
        Assert.Null(_bank.FindClip("nope"));
        // Lookup is case-sensitive: a name with the wrong capital finds nothing.
        Assert.Null(_bank.FindClip("ButtonClick"));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_sounds_for_its_length_without_clipping(string name, bool loops, double shortest, double longest)
    {
        var clip = _bank.FindClip(name);
        Assert.NotNull(clip);
        var sound = Assert.IsType<RenderedSound>(clip.BackendHandle);
        var s = sound.Samples;

        Assert.Equal(loops, sound.Loop);
        Assert.Equal(s.Length / (double)Rate, clip.Length, 1e-4);
        Assert.InRange(clip.Length, shortest - 1e-6, longest + 1e-6);
        Assert.InRange(Signal.Peak(s), 0.1, Signal.MostPeak);
        Assert.True(Signal.Rms(s) > 0.01, $"{name} is nearly silent: rms {Signal.Rms(s):F4}");
    }

    public static TheoryData<string> Names => new(ClipNames());

    /// <summary>
    /// Takes the names from the first column of the table, so the name list cannot drift from the
    /// clip list.
    /// </summary>
    private static IEnumerable<string> ClipNames() => ((IEnumerable<object[]>)Clips).Select(row => (string)row[0]);

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_join_without_a_click_and_one_shots_start_and_end_at_rest(string name)
    {
        var sound = _bank.FindSound(name)!;
        var s = sound.Samples;
        if (sound.Loop)
        {
            // Ratios are against the largest step and bend near the seam, so at most 1 means the
            // join is no rougher than the sound around it.
            var (step, bend) = Signal.SeamRatios(s);
            Assert.True(step <= 1 && bend <= 1, $"{name}: seam step {step:F2}, bend {bend:F2} times the largest inside the clip");
        }
        else
        {
            // A one-shot starts from and returns to silence, so a first or last sample off zero
            // would be heard as a click.
            Assert.Equal(0, s[0]);
            Assert.Equal(0, s[^1]);
        }
    }

    [Theory]
    [InlineData("sewingMachine", 12, 12)]
    [InlineData("footsteps", 2, 2)]
    [InlineData("timerWarning", 2, 2)]
    [InlineData("scissorSnip", 2, 2)]
    [InlineData("scissorLoop", 2, 2)]
    [InlineData("coins", 6, 8)]
    [InlineData("tapeSound", 15, 23)]
    public void Rhythmic_clips_have_their_beats(string name, int fewest, int most)
    {
        var sound = _bank.FindSound(name)!;
        // The loop flag matters for the count: a beat still loud at the end of a loop is not
        // counted again at its start.
        Assert.InRange(Signal.Onsets(sound.Samples, Rate, sound.Loop), fewest, most);
    }

    private double Loudness(string name)
    {
        var sound = _bank.FindSound(name)!;
        return LoudnessMeter.Loudest(sound.Samples, Rate, sound.Loop);
    }

    [Fact]
    public void Effects_sit_together_with_the_music_a_step_under_them_and_the_warning_over_them()
    {
        // Music and warning are left out because they are meant to sit apart from the effects: the
        // music 8 to 10 dB below each of them, the warning at least as loud as the loudest.
        var effects = _bank.ClipNames.Where(n => n is not ("musicLoop" or "timerWarning")).ToDictionary(n => n, Loudness);
        double music = Loudness("musicLoop"), warning = Loudness("timerWarning");

        // each within 1.5 dB of one target, so any two within 3 dB of each other
        foreach (var (name, lufs) in effects)
        {
            Assert.InRange(lufs, SoundBank.EffectLoudness - 1.5, SoundBank.EffectLoudness + 1.5);
            Assert.InRange(lufs - music, 8, 10);
            Assert.True(warning >= lufs, $"the timer's warning ({warning:F1} LUFS) is quieter than {name} ({lufs:F1})");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void No_clip_sits_off_zero_or_thumps_below_hearing(string name)
    {
        var s = _bank.FindSound(name)!.Samples;

        // The mean is a share of full scale, so 0.002 allows an offset of about 65 steps of a
        // 16-bit sample.
        Assert.InRange(Signal.Mean(s), -0.002, 0.002);
        Assert.True(Signal.SubBassDb(s) < -25, $"{name}: below 20 Hz only {Signal.SubBassDb(s):F0} dB under the whole");
    }

    [Fact]
    public void The_music_moves_through_many_notes()
    {
        var music = _bank.FindSound("musicLoop")!.Samples;

        // The loudest semitone of the melody's octaves in each quarter second: a tune, not a drone or a single chord.
        var semitones = Enumerable.Range(0, 25).Select(i => Score.Hz("C5") * Math.Pow(2, i / 12.0)).ToArray();
        int window = Rate / 4;
        // Each quarter second is reduced to the index of its strongest semitone, 0 for C5 up to 24
        // for C7, so the checks below work on a list of small numbers.
        var tune = Chunks(music, window).Select(c => Array.IndexOf(semitones, semitones.MaxBy(hz => Signal.Power(c, Rate, hz)))).ToList();
        // Pairs each step with the next and counts the pairs that differ: 0, 0, 4, 7 gives two
        // changes.
        int changes = tune.Zip(tune.Skip(1)).Count(p => p.First != p.Second);

        Assert.True(tune.Distinct().Count() >= 7, $"melody uses only {tune.Distinct().Count()} notes");
        Assert.True(changes >= tune.Count / 3, $"melody changes note {changes} times in {tune.Count} steps");
        // Major key: the notes it dwells on fit C major.
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        // The remainder by 12 folds both octaves onto one scale: index 16 becomes 4, an E, which
        // is in C major. A tenth of the steps may fall outside it.
        Assert.True(tune.Count(i => major.Contains(i % 12)) >= tune.Count * 0.9, "the tune strays from its major key");
    }

    private static IEnumerable<short[]> Chunks(short[] s, int size)
    {
        // A remainder shorter than the window is dropped, so the powers compared come from equal
        // lengths.
        for (int at = 0; at + size <= s.Length; at += size) yield return s[at..(at + size)];
    }
}
