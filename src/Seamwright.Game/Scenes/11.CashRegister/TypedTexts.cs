namespace Seamwright.Game.Register;

/// <summary>
/// The texts the calculator's keys make, one key at a time. Each text is made once and kept with what each key makes
/// of it, so that typing a text again, or one prepared as the scene starts, makes no new string. Texts longer than a
/// price sum are not kept: a child hammering the keys gets a new string per key, and no growing table.
/// </summary>
public sealed class TypedTexts
{
    private const string Keys = "0123456789+";
    private const int LongestKept = 24;
    private readonly Dictionary<string, string?[]> _next = new(64, StringComparer.Ordinal);

    /// <summary><paramref name="text"/> followed by <paramref name="key"/>.</summary>
    public string Append(string text, string key) => key.Length == 1 ? Append(text, key[0]) : text + key;

    /// <summary><paramref name="text"/> followed by <paramref name="key"/>.</summary>
    public string Append(string text, char key)
    {
        int k = Keys.IndexOf(key);
        if (k < 0 || text.Length >= LongestKept) return text + key;
        if (!_next.TryGetValue(text, out var next))
        {
            next = new string?[Keys.Length];
            _next.Add(text, next);
        }
        return next[k] ??= text + key;
    }

    /// <summary>Makes the texts that typing <paramref name="typed"/> after <paramref name="from"/> shows; returns the last.</summary>
    public string Prepare(string from, string typed)
    {
        var text = from;
        foreach (char c in typed) text = Append(text, c);
        return text;
    }
}
