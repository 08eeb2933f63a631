using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Seamwright.Game.Flow;

/// <summary>
/// The game's words in the player's language: the texts for the grown-ups (privacy, consent, the grown-ups' question,
/// the exit and rate-us boxes, the grown-ups' corner) and the few words drawn for the child (titles, the loading line,
/// the till's total, the house adverts), where numbers stay numbers. Each language is one JSON file of keys to texts
/// built into the game; a text a language lacks is taken from English.
/// </summary>
public static class GrownUpTexts
{
    /// <summary>The languages there are, by code.</summary>
    public static readonly string[] Languages = ["en", "de", "fr", "es", "it", "pt-BR"];

    private static readonly Dictionary<string, string> English = Load("en") ?? new();
    private static Dictionary<string, string> _chosen = English;

    /// <summary>The code of the language in use.</summary>
    public static string Language { get; private set; } = "en";

    /// <summary>Uses the language <paramref name="code"/> (one of <see cref="Languages"/>); false, and English, for any other.</summary>
    public static bool Use(string code)
    {
        var texts = Array.IndexOf(Languages, code) >= 0 ? Load(code) : null;
        _chosen = texts ?? English;
        Language = texts != null ? code : "en";
        return texts != null;
    }

    /// <summary>The text under <paramref name="key"/>, from English when the language lacks it, else the key itself.</summary>
    public static string Get(string key) =>
        _chosen.TryGetValue(key, out var t) ? t : English.TryGetValue(key, out var e) ? e : key;

    /// <summary>The text under <paramref name="key"/> with its {0}, {1} … filled in.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>Every key English has, for checks that each language fits.</summary>
    public static IEnumerable<string> Keys => English.Keys;

    /// <summary>The texts of one language as its file gives them, or null for a language there is not.</summary>
    public static IReadOnlyDictionary<string, string>? TextsOf(string code) => Array.IndexOf(Languages, code) >= 0 ? Load(code) : null;

    /// <summary>
    /// The language of a locale setting such as "de_DE.UTF-8", "pt_BR" or "fr": one of <see cref="Languages"/>, or
    /// null. Portuguese of anywhere reads as Brazilian Portuguese, the one there is; "C" and "POSIX" name none.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var l = locale.Trim();
        int cut = l.IndexOfAny(['.', '@']);
        if (cut >= 0) l = l[..cut];
        var parts = l.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "pt") return "pt-BR";
        foreach (var code in Languages)
            if (code == lang) return code;
        return null;
    }

    /// <summary>
    /// The language the system asks for: the first of LC_ALL, LC_MESSAGES and LANG that is set and not empty decides,
    /// as the C library reads them; English when it names none of ours.
    /// </summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = variable(name);
            if (string.IsNullOrEmpty(v)) continue;
            return FromLocale(v) ?? "en";
        }
        return "en";
    }

    private static Dictionary<string, string>? Load(string code)
    {
        using var stream = typeof(GrownUpTexts).Assembly.GetManifestResourceStream("lang." + code + ".json");
        if (stream == null) return null;
        // read as a document: the packaged game is trimmed and has no reflection-based serializer
        using var doc = JsonDocument.Parse(stream);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.EnumerateObject())
            if (entry.Value.ValueKind == JsonValueKind.String) texts[entry.Name] = entry.Value.GetString()!;
        return texts;
    }
}
