using System.Globalization;

namespace Seamwright.Desktop.Audio;

/// <summary>Note names and a one-line score notation, so that tunes in the bank read like tunes.</summary>
public static class Score
{
    private static readonly int[] Naturals = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G, semitones above C

    /// <summary>Equal-tempered frequency of a note such as "A4" (440 Hz), "C#5" or "Bb3".</summary>
    public static double Hz(string note)
    {
        if (note.Length < 2 || note[0] is < 'A' or > 'G') throw new FormatException($"not a note: '{note}'");
        int semis = Naturals[note[0] - 'A'];
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"not a note: '{note}'");
        int midi = (octave + 1) * 12 + semis;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Turns "E5:1 G5:0.5 C5+E5+G5:2 -:1" (note or notes joined by '+', a colon and a length in beats; '-' rests;
    /// '|' bar lines are ignored) into copies of <paramref name="instrument"/>, starting at <paramref name="at"/> seconds.
    /// Each note is held for <paramref name="legato"/> of its length, so its release doesn't smear into the next.
    /// </summary>
    public static IEnumerable<Tone> Play(string score, Tone instrument, double beatSeconds, double at = 0, double legato = 0.85)
    {
        double beats = 0;
        foreach (string token in score.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            int colon = token.IndexOf(':');
            if (colon <= 0 || !double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double length) || length <= 0)
                throw new FormatException($"score token needs NOTE:BEATS, got '{token}'");
            string pitches = token[..colon];
            if (pitches != "-")
            {
                foreach (string note in pitches.Split('+'))
                    yield return instrument with { At = at + beats * beatSeconds, Hold = length * beatSeconds * legato, Freq = Hz(note), To = null };
            }
            beats += length;
        }
    }

    /// <summary>The total length of a score in beats.</summary>
    public static double Beats(string score)
    {
        double beats = 0;
        foreach (string token in score.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon > 0) beats += double.Parse(token.AsSpan(colon + 1), CultureInfo.InvariantCulture);
        }
        return beats;
    }
}
