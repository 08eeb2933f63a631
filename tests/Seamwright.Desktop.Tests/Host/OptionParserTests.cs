/*
 * Checks the command line as a contract: what OptionParser.Parse stores for good arguments, which
 * ones it refuses with a UsageException, and which names the usage text must hold. Parsing needs
 * no window or game, so each case is an argument array and a look at the result. The refusal table
 * and the table of accepted window sizes belong together, as they hold the two sides of the same
 * bounds.
 */
using Seamwright.Desktop.CommandLine;

namespace Seamwright.Desktop.Tests.Host;

public class OptionParserTests
{
    [Fact]
    public void Every_option_of_the_contract_is_read()
    {
        // Both spellings of a value are covered, "--fixed-step=30" and "--seed 7". The repeated
        // --state must keep its order and split at the equals sign, leaving the comma in "2,1" to
        // the value.
        var o = OptionParser.Parse(new[]
        {
            "--headless", "--fixed-step=30", "--seed", "7", "--scene", "1.MainScene", "--level", "3",
            "--state", "ItemSelectionScene.selectedItemNumber=1", "--state", "TailorShopDemandScene.arrayOfCharacterNumberUsed=2,1",
            "--pref", "Coins=150", "--autoplay", "--input-script", "in.txt", "--exit-after-frames", "120", "--exit-after", "2.5",
            "--inspect", "out.json", "--prefs-file", "p.json", "--log-file", "log.txt", "--offline",
            "--promo-url", "http://127.0.0.1:8080", "--store-url", "https://store.example", "--frame-stats", "--window", "1600x900", "--fullscreen",
        });
        // Parsed apart from the long list because --storm together with --input-script is refused,
        // as a row of the table below shows.
        var storm = OptionParser.Parse(new[] { "--storm", "12.5", "--autoplay" });
        Assert.Equal(12.5, storm.StormSeconds);
        Assert.True(o.Headless);
        Assert.Equal(30, o.FixedStepHz);
        Assert.Equal(7, o.Seed);
        Assert.Equal("1.MainScene", o.Scene);
        Assert.Equal(3, o.Level);
        Assert.Equal(new[] { ("ItemSelectionScene.selectedItemNumber", "1"), ("TailorShopDemandScene.arrayOfCharacterNumberUsed", "2,1") }, o.States);
        Assert.Equal(new[] { ("Coins", 150) }, o.Prefs);
        Assert.True(o.Autoplay && o.Offline && o.FrameStats && o.Fullscreen);
        Assert.Equal("in.txt", o.InputScript);
        Assert.Equal(120, o.ExitAfterFrames);
        Assert.Equal(2.5, o.ExitAfterSeconds);
        Assert.Equal("http://127.0.0.1:8080", o.PromoUrl);
        Assert.Equal("https://store.example", o.StoreUrl);
        Assert.Equal((1600, 900), (o.WindowWidth!.Value, o.WindowHeight!.Value));
    }

    [Fact]
    public void A_bare_fixed_step_means_60_hz()
    {
        // Bare and absent must stay distinguishable: 60 for the option without a number, null when
        // it is not given.
        Assert.Equal(60, OptionParser.Parse(new[] { "--fixed-step" }).FixedStepHz);
        Assert.Null(OptionParser.Parse(Array.Empty<string>()).FixedStepHz);
    }

    /// <summary>
    /// The rows cover unknown names, missing or unreadable values, numbers out of range and options
    /// that exclude or need one another. Zero, negative zero, NaN and infinity are no durations.
    /// For windows, 320x180 has too short a side, 16385x4000 too long a one, and 270x16384 is
    /// stretched about 61 to 1, while 16384x2048 at 8 to 1 is accepted further down. A tour is
    /// refused without --autoplay, and with --headless too.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--seed")]
    [InlineData("--fixed-step=0")]
    [InlineData("--exit-after-frames", "-1")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "nan")]
    [InlineData("--exit-after", "-NaN")]
    [InlineData("--exit-after", "Infinity")]
    [InlineData("--exit-after", "1e999")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--exit-after", "-0")]
    [InlineData("--exit-after=0")]
    [InlineData("--storm", "0")]
    [InlineData("--storm", "-3")]
    [InlineData("--storm", "1", "--input-script", "in.txt")]
    [InlineData("--storm", "nan")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "64x64")]
    [InlineData("--window", "16384x64")]
    [InlineData("--window", "100x16384")]
    [InlineData("--window", "320x180")]
    [InlineData("--window", "270x16384")]
    [InlineData("--window", "16385x4000")]
    [InlineData("--window", "+640x360")]
    [InlineData("--state", "noDotField=1")]
    [InlineData("--state", "Class.field")]
    [InlineData("--pref", "Coins=lots")]
    [InlineData("--promo-url", "ftp://example.invalid")]
    [InlineData("--promo-url", "http://127.0.0.1/with/path")]
    [InlineData("--headless=yes")]
    [InlineData("stray")]
    [InlineData("--gallery", "--scene", "1.MainScene")]
    [InlineData("--tour", "shots")]
    [InlineData("--tour", "shots", "--autoplay", "--headless")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        // The reason has to fit on one line, so a message built from several lines would fail
        // here.
        Assert.DoesNotContain('\n', e.Message);
    }

    // where the built-in player still finishes a level, short side and stretch at their bounds
    [Theory]
    [InlineData("270x2160", 270, 2160)]
    [InlineData("2160x270", 2160, 270)]
    [InlineData("500x2000", 500, 2000)]
    [InlineData("16384x2048", 16384, 2048)]
    public void Window_sizes_within_the_bounds_are_taken(string size, int width, int height)
    {
        // 270 is the short side in the first two rows and 2160 is eight times that, so both the
        // smallest side and the widest stretch are met exactly, lying and standing.
        var o = OptionParser.Parse(new[] { "--window", size });
        Assert.Equal((width, height), (o.WindowWidth!.Value, o.WindowHeight!.Value));
    }

    [Fact]
    public void The_usage_lists_every_option()
    {
        // The names are written out by hand, so a new option is checked against the usage once it
        // is added here.
        foreach (var option in new[] { "--headless", "--fixed-step", "--seed", "--scene", "--level", "--state", "--pref", "--autoplay", "--input-script",
                     "--exit-after-frames", "--exit-after", "--screenshot", "--inspect", "--prefs-file", "--log-file", "--offline", "--promo-url",
                     "--store-url", "--frame-stats", "--window", "--fullscreen", "--gallery", "--storm", "--help" })
            Assert.Contains(option, OptionParser.Usage);
    }
}
