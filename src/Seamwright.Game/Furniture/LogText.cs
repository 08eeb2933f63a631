using System.Globalization;
using System.Text;

namespace Seamwright.Game.Shared;

/// <summary>
/// Text from outside the game (a server's answer, an advert service's message) as it may go into the log: line breaks
/// and other control characters are written as escapes (\n, \r, \t, \u0007 …), so such text stays on its own line
/// and can never pass for a line of the game's own.
/// </summary>
public static class LogText
{
    /// <summary><paramref name="text"/> with its control characters escaped; the same string when it has none.</summary>
    public static string Escaped(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !Breaks(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!Breaks(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    // control characters, and the separators some readers take for line ends
    private static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
