using Seamwright.Desktop.Audio;

namespace Seamwright.Desktop.Tests.Audio;

public class LoudnessMeterTests
{
    private const int Rate = Synthesizer.SampleRate;

    private static double[] Sine(double hz, double dbfs, double seconds, double at = 0, double clip = 0)
    {
        var s = new double[(int)(Math.Max(clip, at + seconds) * Rate)];
        double amplitude = Math.Pow(10, dbfs / 20);
        for (int i = (int)(at * Rate); i < (int)((at + seconds) * Rate); i++) s[i] = amplitude * Math.Sin(2 * Math.PI * hz * i / Rate);
        return s;
    }

    // A mono clip counts on both speakers: the reference tone reads its own level in LUFS.
    [Theory]
    [InlineData(997, -20, -20.0)]
    [InlineData(1000, -20, -20.0)]
    [InlineData(1000, -3, -3.0)]
    [InlineData(1000, -45, -45.0)]
    public void A_one_kilohertz_sine_reads_its_level(double hz, double dbfs, double lufs)
    {
        Assert.Equal(lufs, LoudnessMeter.Loudest(Sine(hz, dbfs, 2), Rate, loop: false), 1);
    }

    [Fact]
    public void The_weighting_follows_the_ear()
    {
        double Reading(double hz) => LoudnessMeter.Loudest(Sine(hz, -20, 2), Rate, loop: false);
        double mid = Reading(1000);

        Assert.InRange(Reading(20) - mid, -16, -11); // the high-pass: a rumble counts for little
        Assert.InRange(Reading(100) - mid, -2, -0.5);
        Assert.InRange(Reading(10000) - mid, 3, 3.7); // the shelf: the head lifts the highs by 4 dB, 1 kHz already by 0.7
    }

    [Fact]
    public void Only_the_loudest_400_milliseconds_count_and_a_short_sound_is_heard_in_silence()
    {
        // 100 ms of tone in a 400 ms window is a quarter of its energy, 6 dB down
        Assert.Equal(-26.0, LoudnessMeter.Loudest(Sine(1000, -20, 0.1, at: 0.3, clip: 2), Rate, loop: false), 0.2);
        Assert.Equal(-26.0, LoudnessMeter.Loudest(Sine(1000, -20, 0.1), Rate, loop: false), 0.2);
        // a quiet second and a loud half second: the loud part is what is heard
        var both = Sine(1000, -40, 1, clip: 2);
        var loud = Sine(1000, -15, 0.5, at: 1.2, clip: 2);
        for (int i = 0; i < both.Length; i++) both[i] += loud[i];
        Assert.Equal(-15.0, LoudnessMeter.Loudest(both, Rate, loop: false), 0.2);
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Loudest(new double[Rate], Rate, loop: false));
    }

    [Fact]
    public void A_loops_window_runs_across_its_seam()
    {
        // 200 ms of tone at each end of a loop: heard in a row, 400 ms of it
        var ends = Sine(1000, -20, 0.2, clip: 1);
        var tail = Sine(1000, -20, 0.2, at: 0.8, clip: 1);
        for (int i = 0; i < ends.Length; i++) ends[i] += tail[i];

        Assert.Equal(-20.0, LoudnessMeter.Loudest(ends, Rate, loop: true), 0.3);
        Assert.Equal(-23.0, LoudnessMeter.Loudest(ends, Rate, loop: false), 0.3);
    }
}
