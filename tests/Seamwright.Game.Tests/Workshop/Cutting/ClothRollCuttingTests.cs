/*
 * Plays the scene in which a cloth roll is tapped open, a line of dots is chalked on the sheet and
 * the scissors cut along it. Open loads the scene, and ChalkReady takes it to where the chalk can
 * be gripped. The chalk takes dots from the front of arrayOfDots and adds them to arrayOfDotsTemp,
 * which the scissors then empty; a pass is over when its list is empty. The lists survive a
 * release, so a pass can be resumed, and the colours of arrayOfPoints show the stage reached.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Workshop;
using static Seamwright.Game.Tests.Workshop.Cutting.CuttingFixture;

namespace Seamwright.Game.Tests.Workshop.Cutting;

public class ClothRollCuttingTests
{
    private static readonly Vector3 ChalkPlace = CuttingTools.ChalkRest, ScissorsPlace = CuttingTools.ScissorsRest;

    private static (GameHarness h, ClothRollCuttingScene s) Open(int kind = 0, int skirtFabric = 0, int tieFabric = 0)
    {
        var h = CuttingFixture.Game(kind, skirtFabric: skirtFabric, tieFabric: tieFabric).Load(Roll);
        return (h, h.Get<ClothRollCuttingScene>("ClothRollCuttingScene"));
    }

    private static void Tap(GameHarness h, Vector3 world) => h.Tap(new Vector2(world.X, world.Y));

    /// <summary>Opens the roll, brings the chalk on and waits until both have settled.</summary>
    private static void ChalkReady(GameHarness h, ClothRollCuttingScene s)
    {
        // The chalk button appears some time after the roll is tapped, so the tap must come first
        // and the click has to wait for the button.
        Tap(h, s.clothRoll.Position);
        h.Until(() => s.calkButton.ActiveInHierarchy, 3f, "the chalk button");
        h.Click("calkButton");
        Settle(h, s.calk, ChalkPlace);
    }

    private static void ChalkAll(GameHarness h, ClothRollCuttingScene s)
    {
        var grip = Grab(h, s.calk);
        while (s.arrayOfDots.Count > 0) MoveTool(h, s.calk, grip, s.arrayOfDots[0].Owner.Position);
        h.Release();
    }

    /// <summary>
    /// Both fabrics are passed in each row, so a mix-up would show: the skirt must take 4 and the
    /// tie 5.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 5, "roll@fabric_3", "sheet@fabric_3")]
    [InlineData(1, 4, 5, "roll@fabric_4", "sheet@fabric_4")]
    [InlineData(2, 4, 5, "roll@fabric_5", "sheet@fabric_5")]
    public void The_roll_and_sheet_take_the_chosen_fabric_and_a_shirt_keeps_the_scenes_own(int kind, int skirtFabric, int tieFabric, string roll, string sheet)
    {
        // shirt design 0 is made in fabric 3, whatever fabrics were chosen for the skirt and the tie
        var (h, s) = Open(kind, skirtFabric, tieFabric);
        Assert.Equal(roll, s.clothRoll.Require<SpriteRenderer>().Sprite!.Name);
        Assert.Equal(sheet, s.clothSheet.Require<Image>().Sprite!.Name);
    }

    [Fact]
    public void At_start_the_hint_bobs_over_the_roll_and_the_promotion_is_asked_for()
    {
        var (h, s) = Open();
        Assert.True(s.indicator!.ActiveInHierarchy);
        Assert.Equal(130f, s.indicator.RotationZ, 3);
        // one frame into its bob from (-2.03, -0.42)
        Assert.Equal(-2.03f, s.indicator.Position.X, 3);
        Assert.InRange(s.indicator.Position.Y, -0.42f, -0.38f);
        h.Until(() => s.indicator.Position.Y > -0.08f, 0.5f, "the hint's bob up to -0.07");
        Assert.Contains("inside the function", h.Log);
        Assert.False(s.calkButton.ActiveInHierarchy);
        Assert.False(s.nextButton.ActiveInHierarchy);
    }

    [Fact]
    public void Tapping_the_roll_unrolls_the_sheet_once_and_lights_the_end_points()
    {
        var (h, s) = Open();
        Tap(h, s.clothRoll.Position);
        Assert.True(s.rollOpened);
        Assert.False(s.indicator!.ActiveInHierarchy);
        Assert.Single(h.Audio.Played, "clothRoll");

        // After one second the roll has stopped and the sheet is fully filled; the end points may
        // still be fading in, which the further 0.35 s covers.
        h.Seconds(1f);
        Assert.Equal(ClothRollCuttingSceneLayout.RollOpenX, s.clothRoll.Position.X, 3);
        Assert.Equal(1f, s.clothSheet.Require<Image>().FillAmount);
        Assert.True(s.calkButton.ActiveInHierarchy);
        Assert.All(s.arrayOfPoints, p => Assert.True(p.Owner.GetChild(0).ActiveInHierarchy));
        Assert.Contains("hitPSEffect", h.Audio.Played);
        h.Seconds(0.35f);
        Assert.All(s.arrayOfPoints, p => Assert.Equal(Color.White, p.Color));

        // the roll has moved away from under the press; a tap where it is now does nothing more
        Tap(h, s.clothRoll.Position);
        Assert.Single(h.Audio.Played, "clothRoll");
    }

    [Fact]
    public void A_press_that_opens_the_roll_also_picks_up_a_tool_under_it_and_both_tools_give_the_chalk()
    {
        var (h, s) = Open();
        // Position is the tool's origin, not the middle of its picture, so the offset between them
        // is taken off to put the picture over the roll. If the picture's centre lies (0.5, 1)
        // from the origin and the roll is at (-2, 0), the chalk goes to (-2.5, -1).
        s.calk.Position = s.clothRoll.Position - (s.calk.Require<SpriteRenderer>().Bounds.Center - s.calk.Position);
        s.scissor.Position = s.clothRoll.Position;
        h.Press(new Vector2(s.clothRoll.Position.X, s.clothRoll.Position.Y));
        Assert.True(s.rollOpened);
        Assert.Same(s.calk, s.SelectedItem);
        Assert.True(s.Stop);
        // The order goes from 30 at rest to 130 while held. The scissors lie under the same press,
        // and their disabled animator shows that they were not picked up.
        Assert.Equal(130, s.calk.Require<SpriteRenderer>().SortingOrder);
        Assert.False(s.scissor.Require<Animator>().Enabled);
    }

    [Fact]
    public void The_chalk_takes_only_the_front_dot_and_one_dot_per_frame()
    {
        var (h, s) = Open();
        ChalkReady(h, s);
        var dots = s.arrayOfDots.ToList();
        var grip = Grab(h, s.calk);

        // onto the third dot from the side: the first is still waiting, so nothing is chalked
        MoveTool(h, s.calk, grip, dots[2].Owner.Position + new Vector3(1.5f, 0, 0));
        // Coming in from 1.5 to the side in a single frame keeps the chalk from sweeping over the
        // first dot on its way.
        MoveTool(h, s.calk, grip, dots[2].Owner.Position, 1);
        Assert.Equal(ClothRollCuttingSceneLayout.DotCount, s.arrayOfDots.Count);
        Assert.Empty(s.arrayOfDotsTemp);
        Assert.NotEqual(Color.Green, s.arrayOfPoints[0].Color);

        // held over the first dot, which also touches the second: the first goes in this frame, the second in the next
        MoveTool(h, s.calk, grip, dots[0].Owner.Position, 1);
        Assert.Equal(new[] { dots[0] }, s.arrayOfDotsTemp);
        Assert.Equal(Color.White, dots[0].Color);
        Assert.Equal(Color.Green, s.arrayOfPoints[0].Color);
        Assert.NotEqual(Color.Green, s.arrayOfPoints[1].Color);
        h.Frames(1);
        Assert.Equal(new[] { dots[0], dots[1] }, s.arrayOfDotsTemp);
        // A third frame adds nothing, since the chalk held here reaches the first two dots but not
        // the third.
        h.Frames(1);
        Assert.Equal(2, s.arrayOfDotsTemp.Count);
    }

    [Fact]
    public void Letting_go_part_way_puts_the_chalk_back_restarts_the_hint_and_keeps_the_dots()
    {
        var (h, s) = Open();
        ChalkReady(h, s);
        // the hint is half-way up its bob when the chalk is picked up and the bob pauses
        h.Seconds(0.25f);
        var grip = Grab(h, s.calk);
        Assert.False(s.indicator!.ActiveInHierarchy);
        while (s.arrayOfDotsTemp.Count < 3) MoveTool(h, s.calk, grip, s.arrayOfDots[0].Owner.Position, 1);
        h.Release();

        Assert.Null(s.SelectedItem);
        Assert.False(s.Stop);
        Assert.Equal(ChalkPlace, s.calk.Position);
        Assert.Equal(30, s.calk.Require<SpriteRenderer>().SortingOrder);
        Assert.Null(SoundManager.instance!.loopSource.Clip);
        // shown again with the bob started over: one frame up from (2.56, -2.83)
        Assert.True(s.indicator.ActiveInHierarchy);
        Assert.Equal(2.56f, s.indicator.Position.X, 3);
        Assert.InRange(s.indicator.Position.Y, -2.83f, -2.45f);
        Assert.Equal(3, s.arrayOfDotsTemp.Count);
        // No dot is lost or counted twice: the two lists together still hold DotCount.
        Assert.Equal(ClothRollCuttingSceneLayout.DotCount - 3, s.arrayOfDots.Count);

        // the next pick-up goes on with the fourth dot
        grip = Grab(h, s.calk);
        MoveTool(h, s.calk, grip, s.arrayOfDots[0].Owner.Position + new Vector3(1.5f, 0, 0));
        MoveTool(h, s.calk, grip, s.arrayOfDots[0].Owner.Position, 1);
        Assert.Equal(4, s.arrayOfDotsTemp.Count);
    }

    [Fact]
    public void The_whole_line_chalked_then_cut_walks_the_end_points_through_their_colours()
    {
        var (h, s) = Open();
        ChalkReady(h, s);
        var dots = s.arrayOfDots.ToList();
        var grip = Grab(h, s.calk);
        while (s.arrayOfDots.Count > 0) MoveTool(h, s.calk, grip, s.arrayOfDots[0].Owner.Position);

        Assert.Single(h.Log, "All dots are filled");
        // The scene lets the chalk go at the last dot, while the pointer is still down. Releasing
        // a held chalk would put it back at its rest, which is why its position is checked after
        // the release below.
        Assert.Null(s.SelectedItem);
        Assert.False(s.Stop);
        Assert.Equal(dots, s.arrayOfDotsTemp);
        Assert.All(s.arrayOfPoints, p => Assert.Equal(Color.Green, p.Color));
        // the physical release after the chalk has gone does nothing
        h.Release();
        Assert.NotEqual(ChalkPlace, s.calk.Position);
        h.Seconds(1.05f);
        Assert.Equal(ClothRollCuttingScene.ToolExitPoint, s.calk.Position);
        Assert.True(s.scissorButton.ActiveInHierarchy);
        // The end points run from white to green for the chalk, back to white, to green for the
        // cut and at last to clear, so the same markers serve both passes.
        Assert.All(s.arrayOfPoints, p => Assert.Equal(Color.White, p.Color));

        h.Click("scissorButton");
        Settle(h, s.scissor, ScissorsPlace);
        grip = Grab(h, s.scissor);
        Assert.True(s.scissor.Require<Animator>().Enabled);
        Assert.Equal("scissorLoop", SoundManager.instance!.loopSource.Clip?.Name);
        // Cutting the first dot turns it from white to clear and its end point green; the other
        // end point stays white until the cut gets there.
        MoveTool(h, s.scissor, grip, dots[0].Owner.Position);
        Assert.Equal(Color.Clear, dots[0].Color);
        Assert.Equal(Color.Green, s.arrayOfPoints[0].Color);
        Assert.Equal(Color.White, s.arrayOfPoints[1].Color);
        while (s.arrayOfDotsTemp.Count > 0) MoveTool(h, s.scissor, grip, s.arrayOfDotsTemp[0].Owner.Position);

        Assert.Equal(new[] { "All dots are filled", "All dots are removed" }, h.Log.Where(l => l.StartsWith("All dots")));
        Assert.All(dots, d => Assert.Equal(Color.Clear, d.Color));
        Assert.Equal(Color.Green, s.arrayOfPoints[1].Color);
        h.Release();
        // The ending takes two waits of about a second. By the first the end points have faded and
        // their children are hidden, by the second the roll is at x = 10.3 and the next button
        // shows. Checking the button between them keeps it from appearing early.
        h.Seconds(1.05f);
        Assert.All(s.arrayOfPoints, p => Assert.Equal(Color.Clear, p.Color));
        Assert.All(s.arrayOfPoints, p => Assert.False(p.Owner.GetChild(0).ActiveInHierarchy));
        Assert.False(s.nextButton.ActiveInHierarchy);
        h.Seconds(1.05f);
        Assert.Equal(10.3f, s.clothRoll.Position.X, 3);
        Assert.True(s.nextButton.ActiveInHierarchy);
    }

    [Fact]
    public void The_scissors_cut_nothing_before_the_chalk_and_turn_back_when_let_go()
    {
        var (h, s) = Open();
        Tap(h, s.clothRoll.Position);
        h.Seconds(1.1f);
        // Called directly because the scissors button is shown after the chalk pass, which this
        // test leaves out.
        s.ComeScissorToFront();
        Settle(h, s.scissor, ScissorsPlace);
        var grip = Grab(h, s.scissor);
        h.Seconds(0.5f);
        Assert.Equal(-39.4f, s.scissor.RotationZ, 1);
        MoveTool(h, s.scissor, grip, s.arrayOfDots[0].Owner.Position);
        // Cutting works through arrayOfDotsTemp, which is empty without chalk, so passing over a
        // dot in arrayOfDots leaves it as it was.
        Assert.Equal(ClothRollCuttingSceneLayout.DotCount, s.arrayOfDots.Count);
        Assert.NotEqual(Color.Clear, s.arrayOfDots[0].Color);

        h.Release();
        Assert.False(s.scissor.Require<Animator>().Enabled);
        Assert.Equal(ScissorsPlace, s.scissor.Position);
        h.Seconds(0.25f);
        Assert.Equal(0f, s.scissor.RotationZ, 2);
    }

    /// <summary>
    /// The log lines are compared in order, which shows that the cut came after the chalk and that
    /// each pass was finished once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_built_in_player_finishes_the_scene_for_each_garment(int kind)
    {
        var h = CuttingFixture.Game(kind, shirt: 2, cut: 1, skirtFabric: 3, tieFabric: 1).Load(Roll);
        Autoplay(h, () => h.SceneName == SceneTable.LoadingSceneName);
        Assert.Equal(new[] { "All dots are filled", "All dots are removed" }, h.Log.Where(l => l.StartsWith("All dots")));
        Assert.Equal(SceneTable.Cutting, LoadingScene.SceneNumber);
    }

    [Fact]
    public void The_built_in_player_closes_the_promotion_that_holds_the_scene_still_and_plays_on()
    {
        var h = CuttingFixture.Game(0);
        var promotion = GameManager.Instance;
        // The promotion has to be filled in before the scene is loaded, as the popup is expected
        // to be showing straight after the load.
        promotion.boolyesno = "true";
        promotion.link = "https://play.google.com/store/apps/details?id=com.fennaroo.other";
        promotion.texture = new Texture("promo", 1120, 630, new Vector2(0.5f, 0.5f));
        h.Load(Roll);
        var popup = h.Get<ShowImage>(ShowImage.CanvasName);
        Assert.True(popup.Showing);

        bool paused = false;
        Autoplay(h, () =>
        {
            // The stop condition doubles as a probe: the flag stays set once time has stood still,
            // so the later assertion rules out a run that the promotion never paused.
            paused |= h.Runtime.Time.TimeScale == 0;
            return h.SceneName == SceneTable.LoadingSceneName;
        });
        Assert.True(paused);
        Assert.Equal(new[] { "All dots are filled", "All dots are removed" }, h.Log.Where(l => l.StartsWith("All dots")));
    }
}
