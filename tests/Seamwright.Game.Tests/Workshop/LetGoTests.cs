/*
 * Checks that the chalk, scissors, collar and spray return to their resting place after a drag,
 * and that this place lies inside the window below the banner band. BringIn opens the scene that
 * owns the tool at a given window size and hands back the harness, the object and its expected
 * rest while the slide-in still runs. The tests then let time pass or grab the tool, and compare
 * its position with that rest and its screen rectangle with the window.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Orders;
using Seamwright.Game.Tests.Workshop.Cutting;
using Seamwright.Game.Tests.Workshop.Ironing;
using Seamwright.Game.Workshop;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Workshop;

/// <summary>Whatever a child lets go goes back to its resting place, and every resting place is in view at any window shape.</summary>
public class LetGoTests
{
    // the band the advert banner can take at the top of the window, at its tallest
    private const float BannerBand = 120;

    private sealed record Tool(GameHarness H, SceneObject Item, Vector3 Rest);

    /// <summary>Opens the scene at the window size and presses the button that brings the tool in; the tool is then sliding in.</summary>
    private static Tool BringIn(string tool, int width, int height)
    {
        GameHarness h;
        switch (tool)
        {
            case "chalk":
            {
                h = CuttingFixture.Game(0);
                // The size is set before the scene loads, so the scene starts in the window shape
                // under test; the collar case passes it to the harness constructor instead.
                h.Runtime.Resize(width, height);
                h.Load(CuttingFixture.Roll);
                var roll = h.Get<ClothRollCuttingScene>("ClothRollCuttingScene");
                h.Tap(new Vector2(roll.clothRoll.Position.X, roll.clothRoll.Position.Y));
                h.Until(() => roll.calkButton.ActiveInHierarchy, 3f, "the chalk button");
                h.Click("calkButton");
                return new Tool(h, roll.calk, CuttingTools.ChalkRest);
            }
            case "scissors":
            {
                h = CuttingFixture.Game(0);
                h.Runtime.Resize(width, height);
                h.Load(CuttingFixture.Cut);
                var cut = h.Get<ClothCuttingScene>("ClothCuttingScene");
                // straight to the scissors' turn
                cut.calk.SetActive(false);
                // The points are copied to the second list before the first is cleared; in the
                // other order there would be nothing left to copy.
                cut.arrayOfSelectedPointsOnClothTemp.AddRange(cut.arrayOfSelectedPointsOnCloth);
                cut.arrayOfSelectedPointsOnCloth.Clear();
                cut.calkButton.SetActive(false);
                cut.scissorButton.SetActive(true);
                h.Frames(1).Click("scissorButton");
                return new Tool(h, cut.scissor, CuttingTools.ScissorsRest);
            }
            case "collar":
            {
                h = new GameHarness(GameSetup.RegisterScenes, assets: new GeneratedAssets(), screenWidth: width, screenHeight: height);
                // These statics outlive a test, so the garment choice is set here, before the
                // load, and not left to whatever ran earlier.
                ItemSelectionScene.selectedItemNumber = 0;
                D.userDemandShirtType = 0;
                h.Load("7.4.ClothStitichingScene").Frames(2);
                h.Click("colarButton");
                return new Tool(h, h.Get<ClothStitchingScene>("ClothStitchingScene").colar, ClothStitchingScene.CollarRest);
            }
            // Any name other than the three above lands here, "spray" among them.
            default:
            {
                h = IroningFixture.Run(0);
                h.Runtime.Resize(width, height);
                var s = h.Open();
                h.Click("SprayButton");
                return new Tool(h, s.spray, ClothIroningScene.SprayInPlace);
            }
        }
    }

    private static RectF OnScreen(GameHarness h, SceneObject o)
    {
        // Some tools carry their sprite on the first child, so that one is measured when the
        // object has none itself.
        var sprite = o.GetComponent<SpriteRenderer>() ?? o.GetChild(0).Require<SpriteRenderer>();
        return h.Runtime.Ui.ScreenRect(sprite.Bounds);
    }

    private static void AssertInTheSafeArea(GameHarness h, SceneObject o)
    {
        var r = OnScreen(h, o);
        var s = h.Runtime.Screen;
        // Screen y grows downwards from the top edge: in a window 1080 high the rectangle must lie
        // between y 120 and y 1080.
        Assert.True(r.X >= 0 && r.X + r.Width <= s.Width && r.Y >= BannerBand && r.Y + r.Height <= s.Height,
            $"{o.Name} rests at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0} in a {s.Width}x{s.Height} window");
    }

    public static TheoryData<string> Tools => new() { "chalk", "scissors", "collar", "spray" };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_tool_grabbed_while_it_slides_in_and_let_go_at_the_edge_ends_at_its_resting_place_in_view(string tool)
    {
        var (h, item, rest) = BringIn(tool, 1920, 1080);
        // the child grabs the tool the moment it shows at the window's edge, drags it back off and holds on
        h.Until(() => OnScreen(h, item).X < 1920 - 60, 2f, "the tool at the edge");
        // Guards the premise of the test: were the tool already home, the grab would not interrupt
        // the slide.
        Assert.True(Vector3.Distance(item.Position, rest) > 0.3f, "the tool is still on its way in");
        var at = h.ScreenCentre(item);
        // The centre may still lie beyond the right edge, so x is capped at 1919, the last pixel
        // column of a window 1920 wide.
        h.PressScreen(new Vector2(MathF.Min(at.X, 1919), at.Y));
        // The pointer stays on the edge column while y runs from 540 to 629, so each move goes to
        // a new point.
        for (int i = 0; i < 90; i++) h.MoveScreen(new Vector2(1919, 540 + i));
        h.Release().Seconds(1.2f);
        Assert.True(Vector3.Distance(item.Position, rest) < 1e-3f, $"{tool} at {item.Position}, its place is {rest}");
        AssertInTheSafeArea(h, item);

        // taken at rest and let go in the far corner: home again
        var home = h.ScreenCentre(item);
        h.PressScreen(home);
        // Ten even steps; the last has i / 10 = 1 and so ends exactly on the corner pixel.
        for (int i = 1; i <= 10; i++) h.MoveScreen(Vector2.Lerp(home, new Vector2(1919, 1079), i / 10f));
        h.Release().Seconds(0.3f);
        Assert.True(Vector3.Distance(item.Position, rest) < 1e-3f);
    }

    /// <summary>
    /// Crosses the four tools with seven shapes, 28 cases in all; 500x2000 is 1:4 and so narrower
    /// still than 9:16.
    /// </summary>
    public static TheoryData<string, int, int> ToolsAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        (int, int)[] shapes = [(1920, 1080), (1440, 1080), (2520, 1080), (800, 1400), (1080, 1920), (500, 2000), (3840, 1080)];
        foreach (var tool in new[] { "chalk", "scissors", "collar", "spray" })
            foreach (var (w, h) in shapes) data.Add(tool, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ToolsAndShapes))]
    public void Every_tool_comes_to_rest_in_view_below_the_advert_band_from_9_16_to_32_9(string tool, int width, int height)
    {
        var (h, item, rest) = BringIn(tool, width, height);
        // Nobody touches the tool here, so the slide-in alone must bring it home within this time.
        h.Seconds(1.2f);
        Assert.True(Vector3.Distance(item.Position, rest) < 1e-3f);
        AssertInTheSafeArea(h, item);
        // and a press where it shows takes it
        h.PressScreen(h.ScreenCentre(item));
        // Each tool belongs to a different scene object, and the drag component there tells which
        // item the press took; the last branch is the scissors.
        Assert.Same(item, h.Find(tool == "collar" ? "ClothStitchingScene" : tool == "spray" ? "ClothIroningScene" : tool == "chalk" ? "ClothRollCuttingScene" : "ClothCuttingScene")
            .Require<Seamwright.Game.Flow.TouchDragScene>().SelectedItem);
    }
}
