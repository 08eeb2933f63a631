/*
 * Checks how OptionParser reads --lang and --pictures-dir: a language is matched whatever its case
 * and stored in its listed spelling, and an unknown, empty or missing value ends in a
 * UsageException.
 */
using Seamwright.Desktop.CommandLine;

namespace Seamwright.Desktop.Tests.Host;

public class GrownUpOptionTests
{
    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("EN", "en")]
    public void Lang_takes_a_language_there_is(string given, string code)
    {
        var o = OptionParser.Parse(new[] { "--lang", given, "--pictures-dir", "shots" });
        Assert.Equal(code, o.Lang);
        Assert.Equal("shots", o.PicturesDir);
    }

    [Theory]
    [InlineData("--lang", "nl")]
    [InlineData("--lang", "")]
    [InlineData("--lang")]
    [InlineData("--pictures-dir", "")]
    [InlineData("--pictures-dir")]
    public void Bad_values_are_refused_and_the_languages_named(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(args));
        // Only the unknown language has to list the codes; the other rows need just the exception.
        if (args is ["--lang", "nl"]) Assert.Contains("en, de, fr, es, it, pt-BR", e.Message);
        Assert.Contains("--lang", OptionParser.Usage);
        Assert.Contains("--pictures-dir", OptionParser.Usage);
    }
}
