/*
 * Measures the calculator keys as they appear on the screen, in windows from tall to very wide.
 * The theory opens the till at a given size, while the last test resizes a running till and then
 * types through the pointer. Both hand their fixture to KeysAreLargeAndInView, which lays out the
 * interface and checks each button's rectangle.
 */
using Seamwright.Engine;
using Seamwright.Game.Register;

namespace Seamwright.Game.Tests.Register;

/// <summary>Every key of the till's calculator is large enough for a small finger, and in the window, at every shape.</summary>
public class CalculatorShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1024, 768 }, { 1440, 1080 }, { 1280, 800 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 1080 }, { 1080, 1920 },
    };

    private static void KeysAreLargeAndInView(TillFixture t, int width, int height)
    {
        var h = t.H;
        // The layout is brought up to date first, since the rectangles read below depend on it.
        h.Runtime.Ui.Layout();
        var buttons = new List<Button>();
        t.Till.calculator.GetComponentsInChildren(buttons);
        Assert.Equal(13, buttons.Count); // ten digits, clear, plus and equals
        // The limit follows the shorter side: 53.76 px in a 1024x768 window, 75.6 px in both
        // 1920x1080 and 1080x1920.
        float least = 0.07f * Math.Min(width, height);
        foreach (var key in buttons)
        {
            var r = h.Runtime.Ui.ScreenRect(key.Owner.Require<UIRect>());
            Assert.True(MathF.Min(r.Width, r.Height) >= least, $"{key.Owner.Name} is {r.Width:0}x{r.Height:0} px in a {width}x{height} window, under {least:0}");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{key.Owner.Name} at {r} leaves the {width}x{height} window");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_key_is_at_least_seven_percent_of_the_short_side_and_inside_the_window(int width, int height) =>
        KeysAreLargeAndInView(new TillFixture(width: width, height: height), width, height);

    [Fact]
    public void A_window_turned_four_by_three_during_a_visit_grows_the_keys_and_they_still_type_where_they_show()
    {
        var t = new TillFixture();
        // Keys are ignored until an item is there, so typing would show nothing without this wait.
        t.H.Until(() => t.Item != null, 3, "the shirt on the belt");
        t.H.Runtime.Resize(1024, 768);
        t.H.Frames(2);
        KeysAreLargeAndInView(t, 1024, 768);
        // clicked through the pointer at each key's new place on the screen
        t.Keys("C47");
        Assert.Equal("47", t.Display);

        t.H.Runtime.Resize(1920, 1080);
        t.H.Frames(2);
        t.H.Runtime.Ui.Layout();
        var one = t.H.Runtime.Ui.ScreenRect(t.H.Get<UIRect>("Button (1)"));
        // Back at the first size the key is 90 px wide, so the growth for the narrower window does
        // not stick.
        Assert.Equal(90, one.Width, 1);
    }
}
