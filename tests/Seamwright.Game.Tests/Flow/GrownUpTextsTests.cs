/*
 * Tests the table of grown-up texts and the choice of its language. The first test passes
 * environment values to FromEnvironment through a lookup, so the settings of the machine play no
 * part. The others read whole tables with TextsOf and compare each language with English: same
 * keys, same blanks and a wording of its own, except for the keys listed in MaySayTheSame.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Seamwright.Game.Flow;

namespace Seamwright.Game.Tests.Flow;

public class GrownUpTextsTests
{
    /// <summary>
    /// An empty value counts as unset and the search goes on, but "C" or an unsupported language
    /// such as nl_NL ends it with English, even if a later variable names German. The encoding and
    /// the part after "@" are ignored, and pt_PT takes the Brazilian texts.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "en_GB.UTF-8", "de")]
    [InlineData("", "fr_FR.UTF-8", "en_GB.UTF-8", "fr")]
    [InlineData(null, null, "es_ES.UTF-8", "es")]
    [InlineData(null, null, "it_IT@euro", "it")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT", "pt-BR")]
    [InlineData("C", "de_DE", "de_DE", "en")]
    [InlineData("nl_NL.UTF-8", "de_DE", null, "en")]
    [InlineData(null, null, null, "en")]
    public void The_language_follows_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, GrownUpTexts.FromEnvironment(n => env[n]));
    }

    // words some languages share with English ("Privacy", "six", "zero", "Total", "Level", "Oh no!")
    private static bool MaySayTheSame(string key) =>
        key is "privacy.title" or "corner.privacy" or "till.total" or "level" or "lose.title" || key.StartsWith("number.", StringComparison.Ordinal);

    [Fact]
    public void Every_language_translates_every_text_and_keeps_its_blanks()
    {
        var english = GrownUpTexts.TextsOf("en")!;
        Assert.Equal(english.Keys.Order(), GrownUpTexts.Keys.Order());
        foreach (var code in GrownUpTexts.Languages.Where(c => c != "en"))
        {
            var texts = GrownUpTexts.TextsOf(code)!;
            foreach (var (key, text) in english)
            {
                Assert.True(texts.TryGetValue(key, out var translated), $"{code} lacks {key}");
                Assert.False(string.IsNullOrWhiteSpace(translated));
                Assert.Equal(Blanks(text), Blanks(translated));
                if (!MaySayTheSame(key))
                    Assert.True(translated != text, $"{code} leaves {key} in English");
            }
            // The loop above finds missing keys; this finds keys that English does not have.
            Assert.Empty(texts.Keys.Except(english.Keys));
        }
        var de = GrownUpTexts.TextsOf("de")!;
        Assert.Equal("Was ist sieben plus fünf?", string.Format(CultureInfo.InvariantCulture, de["gate.question"], de["number.7"], de["number.5"]));
    }

    [Fact]
    public void An_unknown_language_or_text_falls_back()
    {
        Assert.Null(GrownUpTexts.TextsOf("xx"));
        Assert.Equal("no.such.text", GrownUpTexts.Get("no.such.text"));
    }

    /// <summary>
    /// The blanks are sorted because a translation may change their order: "{1} and {0}" matches
    /// "{0} and {1}". Repeated blanks stay in the list, so dropping one of two is noticed.
    /// </summary>
    private static string[] Blanks(string text) => Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order().ToArray();
}
