/*
 * Loads each scene from MainMenu to Final at five screen sizes and looks for interface elements
 * whose top edge lies inside the advert band. Preferences and level are set before the scene
 * loads, and three seconds then pass before anything is measured. Walk goes through the object
 * tree and gathers offenders in a list, so one failure names them all.
 */
using Seamwright.Desktop.Ads;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Flow;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>The band the advert banner takes at the top of the window covers no timer, title or button.</summary>
[Collection("game statics")]
public class AdvertBandTests
{
    private static readonly string[] Kept = ["CustomerTimer", "Clock", "Title", "TitleRibbon"];

    public static TheoryData<string, int, int> ScenesAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        (int, int)[] shapes = [(1920, 1080), (1920, 1200), (1440, 1080), (2520, 1080), (1280, 720)];
        for (int n = SceneTable.MainMenu; n <= SceneTable.Final; n++)
            foreach (var (w, h) in shapes) data.Add(SceneTable.NameOf(n)!, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndShapes))]
    public void Timers_titles_and_buttons_sit_below_the_advert_band(string scene, int width, int height)
    {
        var h = new GameHarness(GameSetup.RegisterScenes, assets: new GeneratedAssets(), screenWidth: width, screenHeight: height);
        h.Prefs.SetInt("PrivacyCheck", 1);
        GameSetup.ApplyLevel(1);
        h.Load(scene).Seconds(3);
        float band = HouseAdLayer.BannerHeight(height);

        var covered = new List<string>();
        void Walk(SceneObject o)
        {
            // Returning here skips the children as well, since nothing below an inactive object is
            // active.
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<UIRect>() is { } rect && (o.GetComponent<Button>() != null || Kept.Contains(o.Name)))
            {
                var r = h.Runtime.Ui.ScreenRect(rect);
                // Y grows downwards, so r.Y is the top edge; rectangles no more than a pixel wide
                // or high are ignored.
                if (r.Width > 1 && r.Height > 1 && r.Y < band) covered.Add($"{o.Path} (top {r.Y:0} px)");
            }
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var root in h.Runtime.Scenes.Active.Roots) Walk(root);
        Assert.True(covered.Count == 0, $"under the {band:0} px band: " + string.Join(", ", covered));
    }
}
