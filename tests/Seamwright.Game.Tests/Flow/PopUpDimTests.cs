using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

/// <summary>A pop-up's dim covers the whole window at every shape, also while the pop-up grows in, and takes a press anywhere.</summary>
public class PopUpDimTests
{
    public static TheoryData<string, string, int, int> PopUpsAndShapes()
    {
        var data = new TheoryData<string, string, int, int>();
        (string Scene, string Page)[] popUps =
        [
            (Menu, "consentPanel"), (Menu, "privacypolicypage"), (Menu, "exitBox"), (Menu, "grownUpsCorner"),
            ("3.TailorShopDemandScene", "startingPage"), ("4.CharacterMeasuringScene", "rateUsBox"),
            ("5.CustomerItemSelectionScene", "losingPage"), ("9.CharacterDressUpScene", "winningPage"),
        ];
        (int, int)[] shapes = [(2560, 1080), (3840, 1080), (1080, 1920)];
        foreach (var (scene, page) in popUps)
            foreach (var (w, h) in shapes) data.Add(scene, page, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(PopUpsAndShapes))]
    public void The_dim_covers_the_window_and_takes_a_press_in_its_corners_while_the_pop_up_grows_in(string scene, string pageName, int width, int height)
    {
        // the consent question asked only where it is the pop-up under test
        var h = Run(pageName == "consentPanel" ? "" : "ConsentSet=1,PrivacyCheck=1", width, height);
        GameSetup.ApplyLevel(1);
        h.Load(scene).Frames(2);
        var page = h.Find(pageName);
        page.SetActive(true);
        // a page a quarter grown, as the winning page is a quarter of a second into its tween
        page.LocalScale = new Vector3(0.25f, 0.25f, 1);
        h.Runtime.Ui.Layout();

        var dim = FindDim(page) ?? throw new InvalidOperationException($"{pageName} has no dim");
        // the exit pop-up shows its dim itself
        dim.Owner.SetActive(true);
        var r = h.Runtime.Ui.ScreenRect(dim.Rect);
        Assert.True(r.X <= 0 && r.Y <= 0 && r.X + r.Width >= width && r.Y + r.Height >= height, $"{dim.Owner.Path} covers {r} of {width}x{height}");
        foreach (var corner in new[] { new Vector2(1, 1), new Vector2(width - 2, 1), new Vector2(1, height - 2), new Vector2(width - 2, height - 2) })
        {
            var hit = h.Runtime.Ui.Raycast(corner);
            Assert.True(hit != null && IsUnder(hit.Owner, page), $"a press at {corner} reaches {hit?.Owner.Path ?? "nothing"}");
        }
    }

    private static Image? FindDim(SceneObject o)
    {
        if (o.GetComponent<Image>() is { Rect.CoversScreen: true } img) return img;
        for (int i = 0; i < o.ChildCount; i++)
            if (FindDim(o.GetChild(i)) is { } d) return d;
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject page)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == page) return true;
        return false;
    }
}
