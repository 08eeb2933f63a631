/*
 * Pins down the small text notation for tunes: note names become frequencies, and a line of notes
 * and beats becomes a list of timed tones.
 */
using Seamwright.Desktop.Audio;

namespace Seamwright.Desktop.Tests.Audio;

public class ScoreTests
{
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#5", 554.365)]
    [InlineData("Bb3", 233.082)]
    [InlineData("B3", 246.942)]
    [InlineData("C5", 523.251)]
    [InlineData("A0", 27.5)]
    public void Note_names_give_equal_tempered_frequencies(string note, double hz) => Assert.Equal(hz, Score.Hz(note), 0.01);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    [InlineData("a4")]
    public void A_misspelled_note_is_refused(string note) => Assert.Throws<FormatException>(() => Score.Hz(note));

    [Fact]
    public void A_score_becomes_timed_copies_of_the_instrument()
    {
        // To is set only to show that the copies drop it, while Wave and Volume carry over.
        var instrument = new Tone { Wave = Waveform.Triangle, Volume = 0.3, To = 999 };
        var tones = Score.Play("E5:1 | -:0.5 C5+G5:2", instrument, beatSeconds: 0.5, at: 1, legato: 0.8).ToList();

        Assert.Equal(3, tones.Count);
        Assert.All(tones, t => Assert.Equal((Waveform.Triangle, 0.3, (double?)null), (t.Wave, t.Volume, t.To)));
        Assert.Equal((1.0, 0.4, Score.Hz("E5")), (tones[0].At, tones[0].Hold, tones[0].Freq));
        // The note and the rest before it take 1.5 beats of 0.5 s, so the chord starts at 1 + 0.75
        // = 1.75 s. Its two beats last 1 s, held for 0.8 of that.
        Assert.Equal((1.75, 0.8, Score.Hz("C5")), (tones[1].At, tones[1].Hold, tones[1].Freq));
        Assert.Equal((1.75, Score.Hz("G5")), (tones[2].At, tones[2].Freq));
        Assert.Equal(3.5, Score.Beats("E5:1 | -:0.5 C5+G5:2"));
        Assert.Throws<FormatException>(() => Score.Play("E5", instrument, 0.5).ToList());
    }
}
