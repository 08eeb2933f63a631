/*
 * Exercises the stitching scene for shirts, skirts and ties. Start sets the static order choices,
 * loads the scene and returns it with its harness; a test may also pass an edit that changes the
 * built scene before it runs. A shirt or skirt first needs its loose pieces dragged into place,
 * and then the garment itself is held and moved so that its dots meet the needle; a tie begins
 * with the dots. The tests follow both stages through snapping, progress bar, sound and
 * completion, and some let the autoplay driver do the work.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Workshop;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Workshop.Stitching;

public class StitchingTests
{
    private const string Scene = "7.4.ClothStitichingScene";
    /// <summary>
    /// A second scene that exists only in these tests, registered under number 900 and built by the
    /// same layout, so a test can alter it before it starts.
    /// </summary>
    private const string Fixture = "StitchingFixture";

    // the art that the hit tests depend on, at its real size; the garments' own pictures do not take part
    private static GeneratedAssets Assets()
    {
        var a = new GeneratedAssets();
        a.Add("stitch_dot", 24, 16);
        a.Add("stitch_needle", 60, 80, new Vector2(0.5f, 0.02f));
        a.Add("stitch_machine", 720, 380, new Vector2(0.347f, 0.513f));
        return a;
    }

    /// <summary>A run at the stitching scene for one garment kind; <paramref name="change"/> edits the built scene before it starts.</summary>
    private static (GameHarness, ClothStitchingScene) Start(int kind, int design = 0, int cut = 0, int skirtFabric = 0, int tieFabric = 0, Action<ClothStitchingScene>? change = null)
    {
        var h = new GameHarness(rt =>
        {
            GameSetup.RegisterScenes(rt);
            // When change is null the conditional call skips its argument too, so the layout is
            // not even built; that is why Start then loads the ordinary scene.
            rt.Scenes.Register(Fixture, 900, ctx => change?.Invoke(ClothStitchingSceneLayout.Create(ctx)));
        }, assets: Assets());
        // The order lives in statics that outlast a test, so all five are written on each start,
        // before the load.
        ItemSelectionScene.selectedItemNumber = kind;
        D.userDemandShirtType = design;
        D.userDemandSkirtType = cut;
        D.selectedSkirtTexture = skirtFabric;
        D.selectedTieTexture = tieFabric;
        h.Load(change == null ? Scene : Fixture).Frames(2);
        return (h, h.Get<ClothStitchingScene>("ClothStitchingScene"));
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The places for the pieces sit under the garment's first child and share their names with the
    /// pieces.
    /// </summary>
    private static SceneObject Placeholder(ClothStitchingScene s, string name) => s.SelectedCloth!.GetChild(0).FindChild(name)!;

    /// <summary>
    /// Follows the garment, so tests that need a fixed grip read it while the garment is at rest.
    /// </summary>
    private static Vector2 Grip(ClothStitchingScene s) => Xy(s.SelectedCloth!.Require<PolygonCollider2D>().Bounds.Center);

    // the pointer point that puts a dot's centre on the needle's box centre, for a garment held at grip
    private static Vector2 OnNeedle(ClothStitchingScene s, SceneObject dot, Vector2 grip, Vector3 clothAt, Vector3 needle) =>
        grip + Xy(needle - (dot.Position - s.SelectedCloth!.Position) - clothAt);

    [Theory]
    [InlineData(0, 0, 0, "ShirtDone", true)]
    [InlineData(0, 2, 0, "ShirtDone", true)]
    [InlineData(1, 0, 1, "SkirtDone", true)]
    [InlineData(1, 0, 2, "SkirtDone", true)]
    [InlineData(2, 1, 0, "TieDone", false)]
    public void The_player_attaches_every_piece_sews_every_dot_and_goes_back_to_item_selection(int kind, int design, int cut, string flag, bool hasPieces)
    {
        var (h, scene) = Start(kind, design, cut, skirtFabric: 3, tieFabric: 4);
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        // The driver gets its turn inside the polled condition, so it acts between frames until
        // the scene is left.
        h.Until(() =>
        {
            driver.BeforeFrame();
            return h.SceneName != Scene;
        }, 40, "the loading screen after stitching");

        Assert.Equal(SceneTable.ItemSelection, LoadingScene.SceneNumber);
        Assert.Equal(1, h.Prefs.GetInt(flag));
        // Together with the line before, a sum of 1 means that the flags of the other two garments
        // stay unset.
        Assert.Equal(1, new[] { "ShirtDone", "SkirtDone", "TieDone" }.Sum(k => h.Prefs.GetInt(k)));
        int done = h.Log.IndexOf("Everything is done");
        Assert.True(done >= 0);
        int dragged = h.Log.IndexOf("All items are being dragged");
        // IndexOf gives -1 for a line that is missing, so the range from 0 to done - 1 demands
        // that the message was logged, and logged before completion. A tie has no pieces and must
        // not log it.
        if (hasPieces) Assert.InRange(dragged, 0, done - 1);
        else Assert.Equal(-1, dragged);
    }

    [Theory]
    [InlineData(1, 0, 2, "skirt0_body@fabric_2")]
    [InlineData(1, 1, 5, "skirt1_body@fabric_5")]
    [InlineData(1, 2, 0, "skirt2_body@fabric_0")]
    [InlineData(2, 0, 4, "tie@fabric_4")]
    public void The_garment_of_the_kind_shows_the_chosen_fabric_and_only_its_own_pieces(int kind, int cut, int fabric, string center)
    {
        // Both fabrics get the same number, so the sprite name shows that the kind picks the right
        // garment and the cut its shape: cut 1 with fabric 5 gives skirt1_body@fabric_5.
        var (_, s) = Start(kind, cut: cut, skirtFabric: fabric, tieFabric: fabric);
        var cloth = s.SelectedCloth!;
        Assert.True(cloth.ActiveSelf);
        Assert.Equal(center, cloth.FindChild("Center")!.Require<SpriteRenderer>().Sprite!.Name);
        Assert.Single(s.arrayOfShirts.Concat(s.arrayOfSkirts).Concat(s.arrayOfTie), g => g.ActiveSelf);
        Assert.Equal(kind == 1, s.skirtBeltButton.ActiveSelf);
        Assert.False(s.colarButton.ActiveSelf);
        // The list holds what is still to be attached: the belt for a skirt, nothing for a tie.
        Assert.Equal(kind == 1 ? new[] { s.skirtBelt } : Array.Empty<SceneObject>(), s.arrayOfItemsToDrag);
        Assert.Equal(s.DotCount, s.arrayOfDots.Count);
        Assert.True(s.DotCount > 0);
    }

    [Fact]
    public void A_piece_snaps_in_as_soon_as_it_enters_its_place_without_a_release()
    {
        var (h, s) = Start(0, design: 1);
        Assert.Equal(new[] { s.colar, s.buttonsStrip }, s.arrayOfItemsToDrag);
        // The piece slides in after the click; the wait lets it reach its rest before it is
        // grabbed.
        h.Click("colarButton").Seconds(1.1f);
        Assert.False(s.colarButton.ActiveSelf);
        Assert.Equal(new Vector3(2.61f, -0.55f, 0), s.colar.Position);

        var collar = s.colar;
        var place = Placeholder(s, "colar");
        var placeSprite = place.Require<SpriteRenderer>();
        var bounds = placeSprite.Bounds;
        // pressing the garment takes nothing while a piece is loose
        h.Press(Grip(s));
        Assert.Null(s.SelectedItem);
        h.Release();

        h.Press(Xy(collar.Position));
        Assert.Same(collar, s.SelectedItem);
        // A held piece is raised to order 130, above the 30 of a loose one.
        Assert.Equal(130, collar.Require<SpriteRenderer>().SortingOrder);
        // just outside the place: still held
        h.Move(new Vector2(bounds.Max.X + 0.05f, bounds.Center.Y));
        Assert.Same(collar, s.SelectedItem);
        // Crossing from 0.05 outside the right edge to 0.05 inside is enough: the piece leaves the
        // hand with the button still down.
        h.Move(new Vector2(bounds.Max.X - 0.05f, bounds.Center.Y));
        Assert.Null(s.SelectedItem);
        Assert.False(s.Stop);
        Assert.Equal(new[] { s.buttonsStrip }, s.arrayOfItemsToDrag);
        // the piece stays where it snapped, drawn on top, and flies in from there
        Assert.Equal(130, collar.Require<SpriteRenderer>().SortingOrder);
        // The hand no longer holds the piece, so this move must not pull it along; it still exists
        // because its flight has only begun.
        h.Move(new Vector2(5, 3)).Release();
        Assert.False(collar.IsDestroyed);

        // On landing the loose piece is destroyed and the picture in the garment turns white in
        // its stead.
        h.Seconds(1.05f);
        Assert.True(collar.IsDestroyed);
        Assert.Equal(Color.White, placeSprite.Color);
        Assert.Contains("hitPSEffect", h.Audio.Played);
        // The strip is still loose, so the attaching stage goes on and the bar stays hidden.
        Assert.DoesNotContain("All items are being dragged", h.Log);
        Assert.False(s.fillBarBg.ActiveSelf);
    }

    [Fact]
    public void A_piece_let_go_away_from_its_place_goes_back_and_can_be_taken_again()
    {
        var (h, s) = Start(1, cut: 2);
        h.Click("skirtBeltButton").Seconds(1.1f);
        var from = s.skirtBelt.Position;
        // The point (6, 3) is clear of the belt's place. The return happens with the release
        // itself, as no time is run before the check.
        h.Press(Xy(from)).Move(new Vector2(6, 3)).Release();
        Assert.Equal(from, s.skirtBelt.Position);
        Assert.Equal(30, s.skirtBelt.Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(new[] { s.skirtBelt }, s.arrayOfItemsToDrag);
        h.Press(Xy(from));
        Assert.Same(s.skirtBelt, s.SelectedItem);
    }

    [Fact]
    public void The_garment_can_be_taken_during_the_last_piece_flight_and_the_bar_shows_when_it_lands()
    {
        var (h, s) = Start(1, cut: 1, skirtFabric: 2);
        h.Click("skirtBeltButton").Seconds(1.1f);
        h.Press(Xy(s.skirtBelt.Position)).Move(Xy(Placeholder(s, "skirtBelt").Position)).Release();
        // The list empties at the snap and not at the landing, which is what frees the garment for
        // the press that follows.
        Assert.Empty(s.arrayOfItemsToDrag);

        h.Press(Grip(s));
        Assert.Same(s.SelectedCloth, s.SelectedItem);
        Assert.True(SoundManager.instance!.loopSource.IsPlaying);
        Assert.Equal("sewingMachine", SoundManager.instance.loopSource.Clip!.Name);
        Assert.False(s.fillBarBg.ActiveSelf);
        // The bar waits for the flight: hidden after half a second, shown once just over a second
        // has passed.
        h.Seconds(0.5f);
        Assert.False(s.fillBarBg.ActiveSelf);
        h.Seconds(0.55f);
        Assert.True(s.fillBarBg.ActiveSelf);
        Assert.Equal(0f, s.FillAmount);
        Assert.Single(h.Log, "All items are being dragged");
    }

    [Fact]
    public void A_tie_starts_in_the_stitch_stage_the_held_garment_runs_the_machine_and_a_release_puts_it_at_rest()
    {
        var (h, s) = Start(2);
        var needle = s.sewingMachine.FindChild("neddle")!;
        Assert.Same(needle, s.Needle);
        Assert.Equal(new Vector3(-0.01800001f, -1.48f, 0), needle.LocalPosition);
        Assert.Equal(new Vector3(0, 2.5f, 0), s.sewingMachine.Position);
        // With no pieces to attach, the tie shows its hint at once; taking the garment hides it.
        Assert.True(s.indicator!.ActiveSelf);

        var rest = s.SelectedCloth!.Position;
        h.Press(Grip(s));
        Assert.Same(s.SelectedCloth, s.SelectedItem);
        Assert.False(s.indicator.ActiveSelf);
        // the needle bobs up towards -1.29 and the machine shakes up to 0.1 above its place, over and over
        var needleYs = new List<float>();
        var machineYs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            h.Frames(1);
            needleYs.Add(needle.LocalPosition.Y);
            machineYs.Add(s.sewingMachine.Position.Y);
        }
        Assert.All(needleYs, y => Assert.InRange(y, -1.48f, -1.29f));
        // Being in range is not enough, since a still needle would pass; it must come near both
        // ends of its stroke within the twelve frames.
        Assert.True(needleYs.Max() > -1.35f && needleYs.Min() < -1.43f);
        Assert.All(machineYs, y => Assert.InRange(y, 2.5f, 2.6f));
        Assert.True(machineYs.Max() > 2.55f);
        Assert.True(SoundManager.instance!.loopSource.IsPlaying);

        h.Move(Grip(s) + new Vector2(0.3f, 0.4f)).Frames(3).Release();
        Assert.Equal(new Vector3(-0.01800001f, -1.48f, 0), needle.LocalPosition);
        Assert.Equal(new Vector3(0, 2.5f, 0), s.sewingMachine.Position);
        Assert.False(SoundManager.instance.loopSource.IsPlaying);
        Assert.Equal(rest, s.SelectedCloth.Position);
        Assert.Equal(20, s.SelectedCloth.FindChild("Center")!.Require<SpriteRenderer>().SortingOrder);
        // A few more frames show that the motion has really stopped and was not merely reset for
        // one frame.
        h.Frames(5);
        Assert.Equal(new Vector3(-0.01800001f, -1.48f, 0), needle.LocalPosition);
    }

    // ten dots in a row, far enough apart that the needle meets one at a time
    private static void TenDots(ClothStitchingScene s)
    {
        var dots = s.arrayOfTie[0].FindChild("Dots")!;
        var model = dots.GetChild(0);
        while (dots.ChildCount < 10) model.Copy(model.Position, dots);
        for (int i = 0; i < 10; i++)
        {
            var dot = dots.GetChild(i);
            dot.LocalPosition = new Vector3(-1.8f + 0.4f * i, 0.5f, 0);
            dot.LocalEulerAngles = Vector3.Zero;
        }
    }

    [Fact]
    public void With_ten_dots_the_bar_counts_the_dots_done_before_each_one_and_completion_sets_the_flag()
    {
        var (h, s) = Start(2, change: TenDots);
        Assert.Equal(10, s.DotCount);
        var cloth = s.SelectedCloth!;
        var dots = cloth.FindChild("Dots")!;
        var grip = Grip(s);
        var clothAt = cloth.Position;
        // Read before the press, because the needle bobs once the garment is held and its centre
        // would then vary.
        var needle = s.Needle.Require<PolygonCollider2D>().Bounds.Center;
        h.Press(grip);

        var readings = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            h.Move(OnNeedle(s, dots.GetChild(i), grip, clothAt, needle));
            // One dot is sewn per move: after the first, nine are left, and after the last, none.
            Assert.Equal(9 - i, s.arrayOfDots.Count);
            readings.Add(s.FillAmount);
        }
        // Each reading leaves out the dot just sewn, so the fourth gives 0.3; the last jumps from
        // 0.8 to 1 because completion fills the bar. Rounding removes float noise.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 1f }, readings.Select(r => MathF.Round(r, 5)));
        Assert.Equal(1, h.Prefs.GetInt("TieDone"));
        Assert.Single(h.Log, "Everything is done");
        Assert.True(s.nextButton.ActiveSelf);
        Assert.False(s.fillBarBg.ActiveSelf);
        // the garment stays held and the machine runs until the release
        Assert.Same(cloth, s.SelectedItem);
        Assert.True(SoundManager.instance!.loopSource.IsPlaying);

        // The dots turn white over time, so their colour is checked only after a wait.
        h.Seconds(0.6f);
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(Color.White, dots.GetChild(i).Require<SpriteRenderer>().Color));
        h.Release();
        Assert.False(SoundManager.instance.loopSource.IsPlaying);
        h.Click("nextButton").Seconds(1f);
        Assert.Equal(SceneTable.ItemSelection, LoadingScene.SceneNumber);
    }

    [Fact]
    public void Sewn_dots_stay_sewn_when_the_garment_is_let_go_and_taken_again()
    {
        var (h, s) = Start(2, change: TenDots);
        var cloth = s.SelectedCloth!;
        var dots = cloth.FindChild("Dots")!;
        var grip = Grip(s);
        var clothAt = cloth.Position;
        var needle = s.Needle.Require<PolygonCollider2D>().Bounds.Center;
        // The same grip serves again after the release because letting go puts the garment back
        // where it started.
        h.Press(grip).Move(OnNeedle(s, dots.GetChild(0), grip, clothAt, needle)).Move(OnNeedle(s, dots.GetChild(1), grip, clothAt, needle)).Release();
        Assert.Equal(8, s.arrayOfDots.Count);
        h.Press(grip).Move(OnNeedle(s, dots.GetChild(2), grip, clothAt, needle));
        Assert.Equal(7, s.arrayOfDots.Count);
        // Two dots were sewn before this one, so the bar reads 2 of 10; the release has not reset
        // the count.
        Assert.Equal(0.2f, s.FillAmount, 5);
    }

    [Fact]
    public void A_garment_with_no_dots_can_never_be_completed()
    {
        var (h, s) = Start(2, change: sc =>
        {
            // The removal must be immediate: the loop ends on ChildCount, which a deferred destroy
            // would leave unchanged.
            var dots = sc.arrayOfTie[0].FindChild("Dots")!;
            while (dots.ChildCount > 0) dots.GetChild(0).DestroyImmediate();
        });
        Assert.Equal(0, s.DotCount);
        var grip = Grip(s);
        h.Press(grip);
        // Sweeps the garment through 41 points, from (-2, 3.2) to (2, 2.4) relative to the grip,
        // so that the lack of a completion is not due to a lack of movement.
        for (int i = 0; i <= 40; i++) h.Move(grip + new Vector2(-2 + 0.1f * i, 3.2f - 0.02f * i));
        h.Release();
        Assert.DoesNotContain("Everything is done", h.Log);
        Assert.False(s.nextButton.ActiveSelf);
        Assert.Equal(0, h.Prefs.GetInt("TieDone"));
    }

    [Fact]
    public void One_press_where_two_pieces_overlap_takes_only_the_one_drawn_on_top()
    {
        var (h, s) = Start(0);
        h.Click("colarButton").Seconds(1.1f).Click("buttonsStripButton").Seconds(1.1f);
        // the child has laid the collar over the strip, and presses where both are
        s.colar.Position = s.buttonsStrip.Position;
        h.Frames(1).Press(Xy(s.buttonsStrip.Position));
        // At rest both pieces have order 30, so that number alone does not settle which one the
        // press takes; the strip must win.
        Assert.Same(s.buttonsStrip, s.SelectedItem);
        Assert.Equal(130, s.buttonsStrip.Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(30, s.colar.Require<SpriteRenderer>().SortingOrder);

        // Noted before the drag, to show that the piece underneath neither follows the pointer nor
        // changes its order.
        var collarAt = s.colar.Position;
        h.Move(Xy(s.buttonsStrip.Position) + new Vector2(-1, 1)).Release();
        Assert.Equal(collarAt, s.colar.Position);
        Assert.Equal(30, s.colar.Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(30, s.buttonsStrip.Require<SpriteRenderer>().SortingOrder);
    }
}
