/*
 * Pins how the command line takes the advert units that are to fail. The option parser is called
 * directly for both accepted forms and for the refusals, and each unknown unit also goes through
 * the whole host, where the refusal must come out as an exit code.
 */
using Seamwright.Desktop.CommandLine;

namespace Seamwright.Desktop.Tests.Ads;

public class AdFailOptionTests
{
    [Fact]
    public void Ad_fail_is_repeatable_in_both_forms_and_needs_a_unit()
    {
        var o = OptionParser.Parse(new[] { "--ad-fail", "test-interstitial-1", "--ad-fail=test-banner" });
        Assert.Equal(new[] { "test-interstitial-1", "test-banner" }, o.AdFailUnits);
        Assert.Throws<UsageException>(() => OptionParser.Parse(new[] { "--ad-fail" }));
        Assert.Throws<UsageException>(() => OptionParser.Parse(new[] { "--ad-fail=" }));
        Assert.Contains("--ad-fail UNIT", OptionParser.Usage);
    }

    [Theory]
    [InlineData("test-banner2")]
    [InlineData("Test-Banner")]
    [InlineData("banner")]
    public void An_unknown_unit_is_refused_naming_the_units_there_are(string unit)
    {
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(new[] { "--ad-fail", unit }));
        Assert.Contains($"'{unit}'", e.Message);
        foreach (var known in new[] { "test-banner", "test-interstitial-1", "test-interstitial-2", "test-interstitial-3", "test-rewarded" })
            Assert.Contains(known, e.Message);
        // Through the host the same refusal ends in exit code 2. The one-frame limit would keep
        // the run short if the unit were accepted.
        Assert.Equal(2, Seamwright.Desktop.Host.GameHost.Run(new[] { "--headless", "--fixed-step", "--exit-after-frames", "1", "--ad-fail", unit,
            "--prefs-file", Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), "prefs.json") }));
    }
}
