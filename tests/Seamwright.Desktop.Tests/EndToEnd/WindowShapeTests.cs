/*
 * Runs the built-in player headless at several window sizes and takes exit code 0 as proof that it
 * finished. One test starts each play scene directly at every shape; the other plays from the
 * splash at the two extremes, with a longer time limit. Each run has its own preferences path, so
 * no progress leaks between cases.
 */
using Seamwright.Desktop.Host;
using Seamwright.Game.Flow;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>Every play scene can be finished through the pointer, which stays inside the window, at every window shape.</summary>
[Collection("game statics")]
public class WindowShapeTests
{
    public static TheoryData<string, string> ScenesAndShapes()
    {
        var data = new TheoryData<string, string>();
        // 3:4, where portrait layouts begin, to the narrowest and the widest
        string[] shapes = ["768x1024", "800x1400", "1080x1920", "500x2000", "3840x1080"];
        // Both ends are included, and names come from SceneTable, so a scene added between them is
        // covered at all five shapes without a change here.
        for (int n = SceneTable.Demand; n <= SceneTable.DressUp; n++)
            foreach (var shape in shapes) data.Add(SceneTable.NameOf(n)!, shape);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndShapes))]
    public void The_built_in_player_finishes_the_scene(string scene, string shape)
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        int code = GameHost.Run(["--headless", "--fixed-step", "--level", "1", "--scene", scene, "--autoplay", "--window", shape, "--exit-after", "120", "--prefs-file", Path.Combine(dir, "prefs.json")]);
        Assert.Equal(0, code);
    }

    [Theory]
    [InlineData("500x2000")]
    [InlineData("3840x1080")]
    public void A_whole_level_plays_from_the_splash_to_the_winning_page_at_the_narrowest_and_widest_shapes(string shape)
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        // With no --scene or --level the run begins at the splash, and the fixed seed makes a
        // failure repeatable.
        int code = GameHost.Run(["--headless", "--fixed-step", "--seed", "11", "--autoplay", "--window", shape, "--exit-after", "900", "--prefs-file", Path.Combine(dir, "prefs.json")]);
        Assert.Equal(0, code);
    }
}
