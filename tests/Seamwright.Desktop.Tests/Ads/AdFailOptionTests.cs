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
}
