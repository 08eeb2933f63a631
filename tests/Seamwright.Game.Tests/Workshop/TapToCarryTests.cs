/*
 * Checks that a tool can be carried with the pointer button up, using the spray and the built-in
 * player in the ironing scene. SprayIn opens the scene with the EasyDrag preference on or off and
 * brings the spray to its place; the tests then compare what the input reports, Carrying and
 * RawPointerHeld, with the scene's SelectedItem. A tap that carries must leave the tool selected
 * after the button is up, until the next tap releases it.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game.Tests.Workshop.Ironing;
using Seamwright.Game.Workshop;
using static Seamwright.Game.Tests.Workshop.Ironing.IroningFixture;

namespace Seamwright.Game.Tests.Workshop;

/// <summary>Tap-to-carry, shown with the spray: a tap picks it up, it works while carried with the button up, a tap puts it home.</summary>
public class TapToCarryTests
{
    /// <summary>
    /// The preference is set before the scene opens, and the 1.2 s wait lets the spray finish
    /// sliding in, so a tap at its position finds it at rest.
    /// </summary>
    private static (GameHarness H, ClothIroningScene S) SprayIn(bool easyDrag)
    {
        var h = IroningFixture.Run(0);
        if (easyDrag) h.Prefs.SetInt("EasyDrag", 1);
        var s = h.Open();
        h.Click("SprayButton").Seconds(1.2f);
        return (h, s);
    }

    /// <summary>
    /// The highest lift among the object's own renderers and its children's, so 0 means that no
    /// part is raised.
    /// </summary>
    private static float Lift(SceneObject o)
    {
        var renderers = new List<WorldRenderer>();
        o.GetComponentsInChildren(renderers);
        return renderers.Max(r => r.Lift);
    }

    [Fact]
    public void A_tap_picks_the_spray_up_it_sprays_carried_with_the_button_up_lifted_and_the_next_tap_puts_it_home()
    {
        var (h, s) = SprayIn(easyDrag: true);
        var input = h.Runtime.Input;
        h.Tap(Xy(s.spray.Position)).Frames(1);
        Assert.Same(s.spray, s.SelectedItem);
        // Carrying alone would not tell a tap from a held press, so the button is checked to be up
        // as well.
        Assert.True(input.Carrying && !input.RawPointerHeld);
        Assert.True(Lift(s.spray) > 0, "a carried tool floats over its shadow");

        int before = s.DropsToSpray.Count;
        var drop = s.DropsToSpray[0];
        h.Move(Xy(drop.Position));
        h.Until(() => !s.DropsToSpray.Contains(drop), 2f, "the drop under the carried spray");
        Assert.True(s.DropsToSpray.Count < before);

        // the put-down is the release: home, flat, and no press reached anything under it
        h.Tap(Xy(drop.Position)).Frames(1);
        Assert.Null(s.SelectedItem);
        Assert.False(input.Carrying);
        Assert.Equal(0, Lift(s.spray));
        Assert.True(Vector3.Distance(s.spray.Position, ClothIroningScene.SprayInPlace) < 1e-3f);
    }

    [Theory]
    [InlineData(false, false, false)] // a plain tap lets go as ever
    [InlineData(false, true, true)]   // a switch's tap carries whatever the setting
    [InlineData(true, false, true)]
    public void Whether_a_tap_carries(bool easyDrag, bool switchTap, bool carried)
    {
        var (h, s) = SprayIn(easyDrag);
        var input = h.Runtime.Input;
        // CarryTap takes no position, so the pointer is moved onto the spray and given a frame
        // first.
        if (switchTap)
        {
            input.Move(h.ToScreen(Xy(s.spray.Position)));
            h.Frames(1);
            input.CarryTap();
            h.Frames(3);
        }
        else h.Tap(Xy(s.spray.Position)).Frames(1);
        Assert.Equal(carried, input.Carrying);
        Assert.Equal(carried, s.SelectedItem == s.spray);
    }

    [Fact]
    public void Under_tap_to_carry_a_drag_let_go_far_from_where_it_began_is_a_release()
    {
        var (h, s) = SprayIn(easyDrag: true);
        // The drag ends three units from its start, whereas a tap releases where it pressed; that
        // distance makes this an ordinary release although EasyDrag is on.
        h.Drag(Xy(s.spray.Position), Xy(s.spray.Position) + new Vector2(-3, 0));
        Assert.False(h.Runtime.Input.Carrying);
        Assert.Null(s.SelectedItem);
    }

    [Fact]
    public void Under_tap_to_carry_the_built_in_player_never_holds_the_button_while_it_moves_and_finishes_the_ironing()
    {
        var h = IroningFixture.Run(1, cut: 1);
        h.Prefs.SetInt("EasyDrag", 1);
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        h.Open();
        var input = h.Runtime.Input;
        var was = input.PointerPosition;
        bool wasHeld = false;
        int carriedFrames = 0;
        // The driver acts in the condition, before each frame. The position and button state of
        // the previous call are kept for comparison, so a jump on the frame of a new press is
        // allowed, but a move between two held frames fails.
        h.Until(() =>
        {
            driver.BeforeFrame();
            // a press lands where it is aimed; held on from the frame before, the pointer must not move
            Assert.False(wasHeld && input.RawPointerHeld && input.PointerPosition != was, "the button is held over a move");
            was = input.PointerPosition;
            wasHeld = input.RawPointerHeld;
            if (input.Carrying) carriedFrames++;
            return h.Runtime.Scenes.PendingLoad == Seamwright.Game.Flow.SceneTable.LoadingSceneName;
        }, 120f, "the ironing done");
        // More than 60 frames is over a second of carrying, which rules out a run that finished
        // without it.
        Assert.True(carriedFrames > 60, "spray and iron were carried");
    }
}
