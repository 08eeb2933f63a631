using Seamwright.Desktop.Ads;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Host;
using Seamwright.Game.Flow;

namespace Seamwright.Desktop.Tests.Host;

/// <summary>
/// What a parent reads against what this build does: its adverts are the house's own, drawn by the game, and its
/// analytics a file on this machine, so no text in any language may speak of an advertising partner or a device
/// identifier, and the privacy page says when the network is used at all.
/// </summary>
[Collection("raylib window")]
public class ParentTextsTests
{
    // words for a third party that chooses or counts adverts, and for an identifier of the device, per language
    public static TheoryData<string, string[]> Untrue => new()
    {
        { "en", ["partner", "identifier", "personalised", "personalized"] },
        { "de", ["partner", "kennung", "personalisiert"] },
        { "fr", ["partenaire", "identifiant", "personnalis"] },
        { "es", ["socio", "identificador", "personaliz"] },
        { "it", ["partner", "identificativo", "personalizz"] },
        { "pt-BR", ["parceiro", "identificador", "personaliz"] },
    };

    [Fact]
    public void The_build_shows_house_adverts_and_keeps_its_analytics_in_a_local_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        using var host = HostServices.Build(OptionParser.Parse(["--headless", "--prefs-file", Path.Combine(dir, "prefs.json")]));
        Assert.IsType<HouseAdService>(host.Services.Advertising);
        Assert.IsType<AnalyticsFile>(host.Services.Analytics);
        Assert.Null(host.Options.PromoUrl);
    }

    [Theory]
    [MemberData(nameof(Untrue))]
    public void No_text_names_an_advertising_partner_or_a_device_identifier_and_the_privacy_page_says_when_the_network_is_used(string language, string[] words)
    {
        var texts = GrownUpTexts.TextsOf(language)!;
        foreach (var (key, text) in texts)
            foreach (var word in words)
                Assert.False(text.Contains(word, StringComparison.OrdinalIgnoreCase), $"{language} '{key}' says \"{word}\": {text}");
        Assert.Contains("--promo-url", texts["privacy.policy"]);
        // the adverts are named as the house's own, for this game
        Assert.Contains("Seamwright", texts["privacy.policy"]);
    }
}
