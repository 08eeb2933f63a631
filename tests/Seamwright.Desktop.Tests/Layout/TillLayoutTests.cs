/*
 * Loads the cash register scene in a GameHarness at several window sizes and checks where things
 * land on screen. One test waits for an item to reach the counter, then compares the pixel
 * rectangles of sprites and UI elements with the calculator, the window and the display's glass.
 * The other measures five calculator keys in tall windows. Both run a UI layout pass before they
 * read rectangles, and the two helpers at the end decide what counts as covered or contained.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Register;

namespace Seamwright.Desktop.Tests.Layout;

/// <summary>What the child reads or reaches at the till is in clear view at every shape: not under the calculator, inside the window.</summary>
[Collection("game statics")]
public class TillLayoutTests
{
    public static TheoryData<int, int> Shapes => new() { { 1920, 1080 }, { 1280, 800 }, { 1024, 768 }, { 1440, 1080 }, { 2560, 1080 }, { 3840, 1080 }, { 1080, 1920 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_price_tag_the_item_and_the_belt_lie_clear_of_the_calculator_and_the_total_inside_its_glass(int width, int height)
    {
        var h = new GameHarness(GameSetup.RegisterScenes, assets: RealArt.Assets, screenWidth: width, screenHeight: height);
        GameSetup.ApplyLevel(1);
        h.Load("8.CashRegisterScene");
        var till = h.Get<CashRegisterScene>("CashRegisterScene");
        // An item must exist and the belt's animator must be off, so that the rectangles below are
        // read at rest and not halfway through the belt's run.
        h.Until(() => till.currentItemToDrag != null && !till.converyBeltAnimator.Enabled, 8, "an item on the counter");
        h.Runtime.Ui.Layout();
        var calc = h.Runtime.Ui.ScreenRect(h.Get<UIRect>("calculator"));
        var window = new RectF(0, 0, width, height);

        var item = till.currentItemToDrag!;
        foreach (var o in new[] { item, item.GetChild(0), till.converyBeltAnimator.Owner })
        {
            var r = h.Runtime.Ui.ScreenRect(o.Require<SpriteRenderer>().Bounds);
            Assert.False(Overlap(r, calc), $"{o.Name} at {r} is under the calculator at {calc}");
            Assert.True(Inside(r, window), $"{o.Name} at {r} leaves the {width}x{height} window");
        }
        // the reminder on the counter front, beside the calculator as it grows
        var bubble = h.Runtime.Ui.ScreenRect(h.Get<UIRect>("HintBubble"));
        Assert.False(Overlap(bubble, calc), $"the reminder at {bubble} is under the calculator at {calc}");

        // the glass of the display: its art's inner rectangle, 20 px in from the sides and 18 px from top and bottom
        var display = h.Runtime.Ui.ScreenRect(h.Get<UIRect>("Display"));
        // The art is scaled by width alone, so the display has to keep its proportions. A display
        // drawn 280 wide gives k = 0.5 and a glass of 260 by 54.5, set in by 10 and 9.
        float k = display.Width / 560f;
        var glass = new RectF(display.X + 20 * k, display.Y + 18 * k, 520 * k, 109 * k);
        foreach (var name in new[] { "TotelAreaText", "UserAreaText" })
        {
            var r = h.Runtime.Ui.ScreenRect(h.Get<UIRect>(name));
            Assert.True(Inside(r, glass), $"{name} at {r} runs out of the display's glass {glass}");
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1200, 1920)]
    public void In_a_tall_window_the_calculator_keys_are_at_least_seven_percent_of_its_width(int width, int height)
    {
        var h = new GameHarness(GameSetup.RegisterScenes, assets: RealArt.Assets, screenWidth: width, screenHeight: height);
        GameSetup.ApplyLevel(1);
        h.Load("8.CashRegisterScene").Frames(2);
        h.Runtime.Ui.Layout();
        var window = new RectF(0, 0, width, height);
        foreach (var key in new[] { "Button (1)", "Button (5)", "Button (9)", "Button (Plus)", "Button (Clear)" })
        {
            var r = h.Runtime.Ui.ScreenRect(h.Get<UIRect>(key));
            // The smaller side counts, so a wide but flat key fails too; at 1080 wide the limit is
            // 75.6 px.
            Assert.True(MathF.Min(r.Width, r.Height) >= 0.07f * width, $"{key} is {r.Width:0}x{r.Height:0} px in a {width}x{height} window");
            Assert.True(Inside(r, window), $"{key} at {r} leaves the window");
        }
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, one ending at x = 100 and one
    /// starting there, do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: against a window at 0, a left edge at
    /// -0.4 passes and -0.6 fails.
    /// </summary>
    private static bool Inside(RectF r, RectF outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;
}
