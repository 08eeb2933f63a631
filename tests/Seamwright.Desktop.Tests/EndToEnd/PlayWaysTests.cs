/*
 * Plays the game headless with input other than ordinary dragging and judges each run by its exit
 * code and by what it leaves on disk. One test writes a timed key script for a single scene and
 * looks in the log for the request to move on; the other plays a level with EasyDrag set and reads
 * the preferences file. Each run gets a fresh folder, so no saved progress carries over. The
 * shared collection keeps these tests from running alongside others that use the game's static
 * state.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>Every scene played the other ways a child plays: two switches (Tab and Space) and tap-to-carry.</summary>
[Collection("game statics")]
public class PlayWaysTests
{
    /// <summary>
    /// Pairs a scene with the extra arguments it needs when started directly, without the scenes
    /// that would normally set that state.
    /// </summary>
    public static TheoryData<string, string[]> Scenes => new()
    {
        { "3.TailorShopDemandScene", [] },
        { "4.CharacterMeasuringScene", [] },
        { "5.CustomerItemSelectionScene", [] },
        { "6.TextureSelectionScene", ["--state", "ItemSelectionScene.selectedItemNumber=1"] },
        { "7.1.ClothRollCuttingScene", [] },
        { "7.2.ClothCuttingScene", ["--state", "ItemSelectionScene.selectedItemNumber=2"] },
        { "7.3.ClothIroningScene", ["--state", "ItemSelectionScene.selectedItemNumber=1"] },
        { "7.4.ClothStitichingScene", [] },
        { "8.CashRegisterScene", [] },
        // a customer still waits, so the dress-up goes on to the next one
        { "9.CharacterDressUpScene", ["--state", "TailorShopDemandScene.arrayOfCharacterNumberUsed=2"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Tab_and_Space_alternating_every_0_4_seconds_finish_the_scene_within_five_minutes(string scene, string[] state)
    {
        var dir = Dir();
        var script = new StringBuilder();
        // Writes lines such as "0.4 key tab" and "0.8 key space"; the 750th falls at 300 s, when
        // the run ends. The invariant culture keeps the decimal point whatever the machine's
        // locale.
        for (int i = 0; i < 750; i++)
            script.Append(CultureInfo.InvariantCulture, $"{0.4 * (i + 1):0.0} key {(i % 2 == 0 ? "tab" : "space")}\n");
        File.WriteAllText(Path.Combine(dir, "keys.txt"), script.ToString());
        var log = Path.Combine(dir, "log.txt");
        int code = GameHost.Run(["--headless", "--fixed-step", "--seed", "3", "--scene", scene, "--level", "1", .. state,
            "--input-script", Path.Combine(dir, "keys.txt"), "--exit-after", "300", "--prefs-file", Path.Combine(dir, "prefs.json"), "--log-file", log]);
        Assert.Equal(0, code);
        // the scene asked the loading screen for the next one
        Assert.Contains("LAST SCENE WAS " + scene, File.ReadAllLines(log));
    }

    [Fact]
    public void Under_tap_to_carry_the_built_in_player_plays_level_one_from_the_splash_to_the_winning_page()
    {
        var dir = Dir();
        var prefs = Path.Combine(dir, "prefs.json");
        int code = GameHost.Run(["--headless", "--fixed-step", "--seed", "5", "--pref", "EasyDrag=1", "--autoplay", "--exit-after", "900",
            "--prefs-file", prefs, "--log-file", Path.Combine(dir, "log.txt")]);
        Assert.Equal(0, code);
        // The file must be a flat map of integers, and the indexer throws if a key was not saved.
        var store = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.Equal(1, store["EasyDrag"]);
        Assert.Equal(1, store["Level1Tick"]);
    }

    private static string Dir()
    {
        // The folder is created here because the key script is written into it before the game
        // starts.
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
