/*
 * Plays the ironing scene headless from a timed input script and judges it by the inspect file and
 * log the run leaves. The first run burns the cloth and tells where the refresh button is; the
 * second replays the same input from the start and then presses that spot. Run gives each its own
 * files by name, preferences included, so the second does not inherit the first one's store.
 */
using System.Text.Json;
using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>An iron held still on the cloth, played from an input script as a tester would: it burns, and refresh starts again.</summary>
[Collection("game statics")]
public class IroningBurnTests
{
    // spray every drop, bring the iron in, iron a little, then hold it still on the shirt
    private const string HoldStill = """
        1.00 press 1730 410
        1.05 release
        2.30 pressw 3.26 -0.17
        2.50 movew 0.64 1.0
        3.10 movew -0.76 -0.34
        3.70 movew 0.6 -1.7
        4.30 movew -1.7 1.14
        4.90 movew 1.76 1.14
        5.50 release
        7.00 press 1730 410
        7.05 release
        8.30 pressw 3.15 -0.3
        8.50 movew 1.5 -0.3
        8.70 movew 0 -0.3
        """;

    [Fact]
    public void An_iron_held_still_burns_the_cloth_and_refresh_reloads_the_ironing_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);

        // The last move is at 8.70 with no release after it, so the iron rests on the cloth until
        // the run ends at 13.
        var burnt = Run(dir, "burnt", HoldStill, exitAfter: 13);
        Assert.Equal("7.3.ClothIroningScene", burnt.GetProperty("scene").GetString());
        var refresh = Object(burnt, "refreshButton");
        Assert.True(refresh.GetProperty("activeInHierarchy").GetBoolean());
        Assert.False(Object(burnt, "nextButton").GetProperty("activeInHierarchy").GetBoolean());

        // lift the finger, then press the refresh button where the inspect file says it is
        var rect = refresh.GetProperty("screenRect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // screenRect is read as x, y, width, height, so this is the button's centre. The times
        // continue after the first script's last line, and the invariant culture keeps the numbers
        // in the form the script uses.
        string press = FormattableString.Invariant($"13.50 release\n14.00 press {rect[0] + rect[2] / 2:0} {rect[1] + rect[3] / 2:0}\n14.05 release\n");
        // Stops one second after the press, while the loading scene is still up.
        var again = Run(dir, "again", HoldStill + "\n" + press, exitAfter: 15);
        Assert.Equal("LoadingScene", again.GetProperty("scene").GetString());
        Assert.Equal(8, again.GetProperty("state").GetProperty("LoadingScene.SceneNumber").GetInt32());
        Assert.Contains("LAST SCENE WAS 7.3.ClothIroningScene", File.ReadAllLines(Path.Combine(dir, "again.log")));
    }

    private static JsonElement Run(string dir, string name, string script, int exitAfter)
    {
        var scriptFile = Path.Combine(dir, name + ".txt");
        // Does not create folders, so the caller makes dir first.
        File.WriteAllText(scriptFile, script);
        var inspect = Path.Combine(dir, name + ".json");
        int code = GameHost.Run(new[]
        {
            "--headless", "--fixed-step", "--scene", "7.3.ClothIroningScene", "--state", "ItemSelectionScene.selectedItemNumber=0",
            "--input-script", scriptFile, "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--inspect", inspect, "--prefs-file", Path.Combine(dir, name + "-prefs.json"), "--log-file", Path.Combine(dir, name + ".log"),
        });
        Assert.Equal(0, code);
        // The document is left undisposed because the returned element reads from it.
        return JsonDocument.Parse(File.ReadAllText(inspect)).RootElement;
    }

    /// <summary>
    /// Takes the first object of that name and throws if there is none.
    /// </summary>
    private static JsonElement Object(JsonElement inspect, string name) =>
        inspect.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);
}
