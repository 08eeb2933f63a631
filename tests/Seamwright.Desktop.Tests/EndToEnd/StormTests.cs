using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>
/// A small child at the screen, then the built-in player: whatever a storm of taps, drags, holds and back keys leaves
/// behind, the player finishes the scene through the pointer alone. A storm that ends the run with an exception or
/// leaves a scene the player cannot finish fails here. The longer run over many seeds is tools/storm.sh.
/// </summary>
[Collection("game statics")]
public class StormTests
{
    public static TheoryData<string> Scenes => new()
    {
        "3.TailorShopDemandScene", "4.CharacterMeasuringScene", "5.CustomerItemSelectionScene", "6.TextureSelectionScene",
        "7.1.ClothRollCuttingScene", "7.2.ClothCuttingScene", "7.3.ClothIroningScene", "7.4.ClothStitichingScene",
        "8.CashRegisterScene", "9.CharacterDressUpScene",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void After_a_storm_the_built_in_player_finishes_the_scene(string scene)
    {
        var failed = new List<string>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
            int code = GameHost.Run(new[]
            {
                "--headless", "--fixed-step", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", scene,
                "--level", "1", "--storm", "20", "--autoplay", "--exit-after", "900", "--prefs-file", Path.Combine(dir, "prefs.json"),
                // a storm in the dress-up presses the camera: its photos stay out of the machine's Pictures folder
                "--pictures-dir", Path.Combine(dir, "pictures"),
            });
            if (code != GameHost.ExitDone) failed.Add($"seed {seed}: exit {code}");
        }
        Assert.Empty(failed);
    }
}
