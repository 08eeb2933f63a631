using System.Text.Json;
using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>Garments made and saved, then the game quit: the next start loses no customer for them.</summary>
[Collection("game statics")]
public class CarriedOrderTests
{
    [Fact]
    public void Three_garments_made_before_quitting_do_not_decide_the_next_starts_first_customer()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(dir, "prefs.json");
        // each garment sewn in a run of its own, the game left at its Next button
        for (int kind = 0; kind < 3; kind++)
        {
            int made = GameHost.Run(["--headless", "--fixed-step", "--level", "1", "--scene", "7.4.ClothStitichingScene", "--state", $"ItemSelectionScene.selectedItemNumber={kind}",
                "--state", "TailorShopDemandScene.userDemandSkirtTexture=2", "--state", "TailorShopDemandScene.userDemandTieTexture=3",
                "--autoplay", "--exit-after", "60", "--prefs-file", prefs]);
            Assert.Equal(0, made);
        }
        var store = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.Equal([1, 1, 1], new[] { "ShirtDone", "SkirtDone", "TieDone" }.Select(k => store.GetValueOrDefault(k)));

        // the next start plays level 1 from the splash to its winning page
        var log = Path.Combine(dir, "log.txt");
        int code = GameHost.Run(["--headless", "--fixed-step", "--seed", "11", "--autoplay", "--level", "1", "--exit-after", "900", "--prefs-file", prefs, "--log-file", log]);
        Assert.Equal(0, code);
        Assert.Equal(3, File.ReadAllLines(log).Count(l => l == "Everything is done"));
    }
}
