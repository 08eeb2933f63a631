/*
 * Plays the ironing scene headless and checks its rules frame by frame: sprayed drops join the
 * wrinkles as patches, and the iron removes them while a heat bar decides whether the cloth burns.
 * A test calls Run, which puts the garment choice in static state and builds a harness, then Open,
 * which loads the scene and returns its component. Press, Move and Release step one frame apiece,
 * so the expected alphas and heats count those frames too. The spray has to finish and leave
 * before the iron's button appears; TakeTheIron goes through that order for tests that start with
 * the iron.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Workshop;
using static Seamwright.Game.Tests.Workshop.Ironing.IroningFixture;

namespace Seamwright.Game.Tests.Workshop.Ironing;

public class ClothIroningSceneTests
{
    /// <summary>
    /// The bar moves by this much in a frame, up under a working iron and down while cooling, so
    /// expected heats are written as a frame count times Step.
    /// </summary>
    private const float Step = ClothIroningScene.HeatStep;

    /// <summary>
    /// Kind 0 picks a shirt, 1 a skirt and 2 a tie; arguments of the other kinds have no effect, as
    /// the tie row shows by passing cut 1. The row 1, 0, 2, 5, 0 is a skirt of cut 2 in fabric 5,
    /// hence Skirt2 and skirt2_body@fabric_5.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 0, 0, "Shirt2", "shirt2_body@fabric_2")]
    [InlineData(1, 0, 0, 4, 0, "Skirt0", "skirt0_body@fabric_4")]
    [InlineData(1, 0, 1, 3, 0, "Skirt1", "skirt1_body@fabric_3")]
    [InlineData(1, 0, 2, 5, 0, "Skirt2", "skirt2_body@fabric_5")]
    [InlineData(2, 0, 1, 0, 3, "Tie", "tie@fabric_3")]
    public void The_board_shows_the_garment_being_made_wet_nowhere_and_creased_all_over(int kind, int shirt, int cut, int skirtFabric, int tieFabric, string cloth, string sprite)
    {
        var h = Run(kind, shirt, cut, skirtFabric, tieFabric);
        var s = h.Open();

        Assert.Equal(cloth, s.selectedCloth.Name);
        Assert.Equal(sprite, s.selectedCloth.Require<SpriteRenderer>().Sprite!.Texture.Name);
        var shown = s.arrayOfShirts.Concat(s.arrayOfSkirts).Concat(s.arrayOfTies).Where(c => c.ActiveSelf).ToList();
        // Comparing with a one-element list proves both that the chosen garment is shown and that
        // no other is left active with it.
        Assert.Equal(new[] { s.selectedCloth }, shown);

        var drops = s.selectedCloth.FindChild("Drops")!;
        var wrinkles = s.selectedCloth.FindChild("UnIronedEffect")!;
        // The work lists keep sibling order, and other tests depend on that when they take index 0
        // as the next drop or wrinkle.
        Assert.Equal(Enumerable.Range(0, drops.ChildCount).Select(drops.GetChild), s.DropsToSpray);
        Assert.Equal(Enumerable.Range(0, wrinkles.ChildCount).Select(wrinkles.GetChild), s.PatchesToIron);
        // Alpha measures progress: a drop starts at 0 and is sprayed up towards 1, a wrinkle
        // starts at 1 and is ironed down to 0.
        Assert.All(s.DropsToSpray, d => Assert.Equal(0f, Alpha(d)));
        Assert.All(s.PatchesToIron, p => Assert.Equal(1f, Alpha(p)));
        // every drop and wrinkle lies on the cloth, where the tools can reach it
        var area = s.selectedCloth.Require<SpriteRenderer>().Bounds;
        Assert.All(s.DropsToSpray.Concat(s.PatchesToIron), o => Assert.True(area.Contains(o.Position), o.Path));

        Assert.Equal(0f, s.Heat());
        Assert.False(s.ironBarbg.ActiveSelf);
        Assert.True(s.SprayButton.ActiveSelf);
        Assert.False(s.IronButton.ActiveSelf);
        Assert.False(s.nextButton.ActiveSelf);
        Assert.False(s.refreshButton.ActiveSelf);
        Assert.Equal(0f, s.blackTexture.Color.A);
        // the tools wait out of view until their buttons bring them in
        Assert.True(s.spray.Position.Y < -5.4f && s.iron.Position.Y < -5.4f);
    }

    [Fact]
    public void The_spray_button_brings_the_spray_in_and_points_at_the_cloth()
    {
        var h = Run();
        var s = h.Open();
        h.Click("SprayButton");
        Assert.False(s.SprayButton.ActiveSelf);
        Assert.True(s.indicator!.ActiveSelf);
        Assert.Equal(130f, s.indicator.RotationZ, 3);
        h.Seconds(1f);
        Assert.Equal(ClothIroningScene.SprayInPlace, s.spray.Position);
        h.Seconds(0.25f);
        Assert.InRange(s.indicator.Position.Y, 0.05f, 0.3f);
        Assert.Equal(0f, s.indicator.Position.X, 3);

        h.Press(Xy(s.spray.Position));
        Assert.Same(s.spray, s.SelectedItem);
        Assert.False(s.indicator.ActiveSelf);
        Assert.True(s.sprayPS!.IsPlaying);
        Assert.Equal("spraySound", SoundManager.instance!.loopSource.Clip?.Name);
        Assert.Contains("buttonClick", h.Audio.Played);
    }

    [Fact]
    public void At_most_one_drop_completes_in_a_frame_and_the_drops_after_it_wait_for_the_next()
    {
        var h = Run();
        var s = h.Open();
        h.Click("SprayButton").Seconds(1.1f);
        // every drop on one spot, each a step from showing
        var drops = s.DropsToSpray.ToList();
        // A frame of spraying adds 0.05, so 0.96 becomes 1.01 and the drop is complete. Stacked on
        // one spot the drops are touched together, so the later ones stay at 0.96 only if the
        // scene ends its pass at the first completion.
        foreach (var d in drops)
        {
            d.Position = s.selectedCloth.Position;
            d.Require<SpriteRenderer>().Color = new Color(1, 1, 1, 0.96f);
        }
        h.Press(Xy(s.spray.Position)).Move(Xy(s.selectedCloth.Position));

        Assert.Equal(drops.Skip(1), s.DropsToSpray);
        Assert.Same(drops[0], s.PatchesToIron[^1]);
        Assert.Equal(1.01f, Alpha(drops[0]), 4);
        Assert.All(drops.Skip(1), d => Assert.Equal(0.96f, Alpha(d), 4));

        h.Frames(1);
        Assert.Equal(drops.Skip(2), s.DropsToSpray);
        Assert.Equal(drops.Take(2), s.PatchesToIron.TakeLast(2));
        Assert.All(drops.Skip(2), d => Assert.Equal(0.96f, Alpha(d), 4));
    }

    [Fact]
    public void A_drop_the_spray_does_not_touch_stays_as_it_is_and_a_released_spray_goes_back_leaving_the_wet_and_cooling_the_bar()
    {
        var h = Run();
        var s = h.Open();
        h.Click("SprayButton").Seconds(1.1f);
        var first = s.DropsToSpray[0];
        var far = s.DropsToSpray.Where(d => !d.Require<SpriteRenderer>().Bounds.Intersects(ReachAt(s, first.Position))).ToList();
        // Without this check an empty list would let the later claim about untouched drops pass
        // with nothing tested.
        Assert.NotEmpty(far);

        var from = s.spray.Position;
        // The move frame and nine more make ten frames on the drop: 10 times 0.05 is 0.5.
        h.Press(Xy(from)).Move(Xy(first.Position)).Frames(9);
        Assert.Equal(0.5f, Alpha(first), 4);
        Assert.All(far, d => Assert.Equal(0f, Alpha(d)));

        // The bar is filled by hand to have something to cool; while the spray is held it must
        // stay put.
        s.HeatBar!.FillAmount = 0.5f;
        h.Frames(1);
        Assert.Equal(0.5f, s.Heat(), 5);
        h.Release();
        Assert.Equal(from, s.spray.Position);
        Assert.Null(s.SelectedItem);
        Assert.False(s.sprayPS!.IsPlaying);
        Assert.Null(SoundManager.instance!.loopSource.Clip);
        // The frame stepped for the heat check took the drop from 0.5 to 0.55, so the release
        // frame adds no wetness. It does cool the bar by one Step, which makes eleven with the ten
        // frames that follow.
        Assert.Equal(0.55f, Alpha(first), 4);
        Assert.Equal(0.5f - Step, s.Heat(), 5);
        h.Frames(10);
        Assert.Equal(0.5f - 11 * Step, s.Heat(), 4);
    }

    private static Bounds ReachAt(ClothIroningScene s, Vector3 at)
    {
        // The spray is moved just long enough to read its collider's bounds and is put back before
        // a frame runs, so the scene does not react. The box encloses the polygon, so a drop
        // outside it is surely out of reach.
        var keep = s.spray.Position;
        s.spray.Position = at;
        var b = s.spray.Require<PolygonCollider2D>().Bounds;
        s.spray.Position = keep;
        return b;
    }

    [Fact]
    public void The_last_drop_sends_the_spray_off_with_a_spin_ignoring_presses_and_keeping_the_heat_then_the_iron_button_shows()
    {
        var h = Run();
        var s = h.Open();
        h.Click("SprayButton").Seconds(1.1f);
        h.Press(Xy(s.spray.Position));
        // One drop is left over so that the finishing frame can be watched alone. Completed drops
        // leave the list, so index 0 is read again on each pass.
        while (s.DropsToSpray.Count > 1)
        {
            var d = s.DropsToSpray[0];
            h.Move(Xy(d.Position)).Until(() => !s.DropsToSpray.Contains(d), 2f);
        }
        var last = s.DropsToSpray[0];
        float angle = s.spray.RotationZ;
        h.Move(Xy(last.Position)).Until(() => s.DropsToSpray.Count == 0, 2f);

        Assert.Null(s.SelectedItem);
        Assert.True(s.Stop);
        Assert.False(s.sprayPS!.IsPlaying);
        Assert.Null(SoundManager.instance!.loopSource.Clip);
        var there = s.spray.Position;
        // The button is still down, yet the spray must follow its own way out and not jump to the
        // pointer.
        h.Move(new Vector2(-4, 2));
        Assert.NotEqual(new Vector3(-4, 2, 0), s.spray.Position);
        Assert.NotEqual(there, s.spray.Position);
        h.Release();

        // the 1 s exit: no press takes anything, the bar keeps its heat, the iron is still waiting
        s.HeatBar!.FillAmount = 0.4f;
        // The iron is laid under the coming press, so the press cannot fail merely by missing it.
        s.iron.Position = Vector3.Zero;
        h.Press(Vector2.Zero);
        Assert.Null(s.SelectedItem);
        h.Release().Seconds(0.5f);
        Assert.Equal(0.4f, s.Heat(), 5);
        Assert.False(s.IronButton.ActiveSelf);
        // Taken shortly before the exit ends, this count lets the test show that the sound plays
        // exactly once more when the spray is gone.
        int sparkles = h.Audio.Played.Count(c => c == "hitPSEffect");

        h.Until(() => s.IronButton.ActiveSelf, 1f, "the iron button");
        Assert.False(s.Stop);
        Assert.Equal(ClothIroningScene.ToolExitPlace, s.spray.Position);
        Assert.Equal(angle + 360f, s.spray.RotationZ, 2);
        Assert.Equal(120, s.spray.Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(Vector3.Zero, s.fireworkPS!.Owner.Position);
        Assert.True(s.fireworkPS.IsPlaying || s.fireworkPS.HasParticles);
        Assert.Equal(sparkles + 1, h.Audio.Played.Count(c => c == "hitPSEffect"));
        // The frame that ends the exit does not cool yet; this next one takes the first Step off
        // the 0.4.
        h.Frames(1);
        Assert.Equal(0.4f - Step, s.Heat(), 5);
    }

    [Fact]
    public void Where_spray_and_iron_lie_on_each_other_a_press_takes_the_spray()
    {
        var h = Run();
        var s = h.Open();
        h.Click("SprayButton").Seconds(1.1f);
        s.iron.Position = s.spray.Position;
        h.Press(Xy(s.spray.Position));
        Assert.Same(s.spray, s.SelectedItem);
        Assert.False(s.IronPS!.IsPlaying);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 1080)]
    [InlineData(1024, 768)]
    public void A_tool_waiting_below_the_board_in_view_of_the_window_cannot_be_taken_before_its_button_calls_it(int width, int height)
    {
        var h = Run(width: width, height: height);
        var s = h.Open();
        // the tools wait below the view the scene was built for; a window made taller later sees the iron's top
        float viewBottom = h.Runtime.Scenes.Active.MainCamera!.ScreenToWorldPoint(new Vector3(0, height, 0)).Y;
        // The iron is placed relative to this window's lower edge, so its upper part shows at each
        // of the tested sizes.
        s.iron.Position = new Vector3(s.iron.Position.X, viewBottom - 0.3f, 0);
        // a press on the part of the iron the window shows, held while it would be carried
        var r = h.Runtime.Ui.ScreenRect(s.iron.Require<SpriteRenderer>().Bounds);
        // Screen y grows downwards, so the smaller value cuts the iron's rectangle at the window's
        // last row. The press then lands midway between the iron's top and that row, on a visible
        // point.
        float bottom = MathF.Min(r.Y + r.Height, height - 1);
        Assert.True(bottom > r.Y + 10, "the waiting iron is in view");
        var onIron = new Vector2(r.X + r.Width / 2, (r.Y + bottom) / 2);
        // The first pass runs with both tools waiting, the second with the spray brought in, since
        // calling one tool must not free the other.
        foreach (bool sprayOut in new[] { false, true })
        {
            if (sprayOut) h.Click("SprayButton").Seconds(1.1f);
            h.PressScreen(onIron).MoveScreen(onIron + new Vector2(0, -300)).Frames(10);
            Assert.Null(s.SelectedItem);
            Assert.False(s.IronPS!.IsPlaying);
            h.Release();
        }
        // the spray used, the iron's button brings it in and it is the child's
        h.SprayTheDrops(s);
        h.Until(() => s.IronButton.ActiveSelf, 1.5f, "the iron button");
        h.Click("IronButton").Seconds(1.1f);
        h.Press(Xy(s.iron.Position));
        Assert.Same(s.iron, s.SelectedItem);
    }

    [Fact]
    public void A_garment_without_drops_never_lets_the_iron_in()
    {
        const string bare = "IroningWithoutDrops";
        // Run's defaults choose shirt 0, so emptying Shirt0's drops is enough. The altered scene
        // has its own name and leaves the regular one alone. Children are destroyed immediately
        // because the loop waits for ChildCount to fall.
        var h = Run(more: rt => rt.Scenes.Register(bare, 901, ctx =>
        {
            ClothIroningSceneLayout.Build(ctx);
            var drops = ctx.Scene.Find("Cloths/Shirt0/Drops")!;
            while (drops.ChildCount > 0) drops.GetChild(0).DestroyImmediate();
        }));
        var s = h.Open(bare);
        Assert.Empty(s.DropsToSpray);
        h.Click("SprayButton").Seconds(1.1f);
        h.Press(Xy(s.spray.Position));
        // Thirty frames exceed the 20 a drop needs, so any effect of the spray on wrinkles would
        // show.
        foreach (var p in s.PatchesToIron.ToList()) h.Move(Xy(p.Position)).Frames(30);
        h.Release().Seconds(2f);
        // The button comes when the last drop finishes, a moment that never arrives here; the two
        // seconds waited are longer than the spray's one-second exit.
        Assert.False(s.IronButton.ActiveSelf);
        Assert.Equal(1f, Alpha(s.PatchesToIron[0]));
        Assert.DoesNotContain("hitPSEffect", h.Audio.Played);
    }

    [Fact]
    public void Sprayed_drops_are_ironed_away_with_the_wrinkles_and_the_frame_a_patch_finishes_adds_no_heat()
    {
        var h = Run();
        var s = h.Open();
        // Both counts are read before TakeTheIron, because spraying moves the drops into
        // PatchesToIron, which must then hold the sum.
        int wrinkles = s.PatchesToIron.Count, drops = s.DropsToSpray.Count;
        h.TakeTheIron(s);
        Assert.True(s.ironBarbg.ActiveSelf);
        Assert.True(s.IronPS!.IsPlaying);
        Assert.Equal("pressingSound", SoundManager.instance!.loopSource.Clip?.Name);
        Assert.Equal(wrinkles + drops, s.PatchesToIron.Count);

        // held still at its place beside the cloth: no heat
        h.Frames(5);
        Assert.Equal(0f, s.Heat());

        // the first wrinkle lies on the shirt's shoulder, away from every other patch
        var patch = s.PatchesToIron[0];
        float before = s.Heat();
        h.Move(Xy(patch.Position));
        // The move frame already irons the patch, so counting starts at 1, and n frames must have
        // added n Steps while the patch remains.
        int frames = 1;
        while (s.PatchesToIron.Contains(patch))
        {
            Assert.Equal(before + frames * Step, s.Heat(), 4);
            h.Frames(1);
            frames++;
        }
        // A patch loses 0.05 a frame, so it takes 20 frames, or 21 when float rounding leaves a
        // remainder. The frame that removes it adds no heat, hence frames - 1 below.
        Assert.InRange(frames, 20, 21);
        Assert.True(Alpha(patch) <= 0f);
        Assert.Equal(before + (frames - 1) * Step, s.Heat(), 4);
    }

    [Fact]
    public void Off_the_cloth_the_held_iron_adds_no_heat_and_lifted_it_cools()
    {
        var h = Run();
        var s = h.Open();
        h.TakeTheIron(s);
        s.HeatBar!.FillAmount = 0.5f;
        // This point is off the cloth: held there the iron neither heats nor cools, while letting
        // go starts the cooling in the release frame.
        h.Move(new Vector2(7f, 3.5f)).Frames(10);
        Assert.Equal(0.5f, s.Heat(), 5);
        h.Release();
        Assert.Equal(ClothIroningScene.IronInPlace, s.iron.Position);
        Assert.False(s.IronPS!.IsPlaying);
        Assert.Equal(0.5f - Step, s.Heat(), 5);
        h.Frames(200);
        Assert.Equal(0f, s.Heat());
    }

    [Fact]
    public void Once_everything_is_ironed_Next_shows_and_the_iron_still_held_cannot_burn_over_the_cloth_and_cools_away_from_it()
    {
        var h = Run(kind: 2, tieFabric: 1);
        var s = h.Open();
        h.TakeTheIron(s);
        var at = Xy(s.iron.Position);
        // A full bar burns the cloth, so the loop rests once the heat passes 0.6: it lets go,
        // waits for 0 and takes the iron again from its place. An unfinished patch is still in the
        // list and gets another turn.
        while (s.PatchesToIron.Count > 0)
        {
            if (s.Heat() > 0.6f)
            {
                h.Release().Until(() => s.Heat() == 0f, 5f);
                at = Xy(s.iron.Position);
                h.Press(at);
            }
            var p = s.PatchesToIron[0];
            h.Move(Xy(p.Position));
            at = Xy(p.Position);
            h.Until(() => !s.PatchesToIron.Contains(p) || s.Heat() > 0.6f, 3f);
        }
        Assert.False(s.StopThisLevel);
        Assert.True(s.nextButton.ActiveSelf);
        Assert.False(s.Stop);
        Assert.Same(s.iron, s.SelectedItem);
        Assert.False(s.IronPS!.IsPlaying);
        Assert.Null(SoundManager.instance!.loopSource.Clip);
        Assert.Contains("hitPSEffect", h.Audio.Played);

        // on the cloth the bar holds, whatever it was
        float heat = s.Heat();
        // During the work 200 to 240 frames on the cloth burn it, so an unchanged bar after 300
        // shows that heating has ended.
        h.Move(Xy(s.selectedCloth.Position)).Frames(300);
        Assert.Equal(heat, s.Heat(), 4);
        Assert.False(s.StopThisLevel);
        Assert.Equal(s.selectedCloth.Position.X, s.iron.Position.X, 3);

        s.HeatBar!.FillAmount = 0.3f;
        h.Move(new Vector2(7f, 3.5f)).Frames(10);
        // With the work done, a held iron cools off the cloth, where before it kept its heat. The
        // move frame and ten more give eleven Steps.
        Assert.Equal(0.3f - 11 * Step, s.Heat(), 4);

        h.Release().Click("nextButton").Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
    }

    // the iron taken and held still on the cloth until it burns (at most 400 frames); the frames it took
    private static (GameHarness H, ClothIroningScene S, int Frames, Vector3 BurntAt) HeldUntilBurnt()
    {
        var h = Run();
        var s = h.Open();
        h.TakeTheIron(s);
        h.Move(Xy(s.selectedCloth.Position));
        // Read after the move frame, when the iron has followed the pointer. That frame is also
        // the first on the cloth, so the count starts at 1.
        var burntAt = s.iron.Position;
        int frames = 1;
        // The bound ends the loop even if nothing burns, so StopThisLevel has to be checked to
        // know that a burn happened.
        while (!s.StopThisLevel && frames < 400) { h.Frames(1); frames++; }
        return (h, s, frames, burntAt);
    }

    [Fact]
    public void An_iron_held_still_on_the_cloth_burns_it_in_about_200_frames_where_it_stood()
    {
        var (_, s, frames, burntAt) = HeldUntilBurnt();
        Assert.True(s.StopThisLevel);
        // Frames in which a patch under the iron finishes add no heat, so the burn can come
        // somewhat later than 1 / Step frames.
        Assert.InRange(frames, 200, 240);
        Assert.Equal(1f, s.Heat());
        Assert.Equal(burntAt, s.blackTextureIronBurn.Position);
        Assert.False(s.nextButton.ActiveSelf);
        Assert.Null(SoundManager.instance!.loopSource.Clip);
        Assert.False(s.refreshButton.ActiveSelf);
    }

    [Fact]
    public void After_a_burn_the_refresh_button_comes_up_the_iron_goes_aside_and_the_scene_stays_frozen()
    {
        var (h, s, _, _) = HeldUntilBurnt();
        var alphas = s.PatchesToIron.Select(Alpha).ToList();
        // The aftermath is timed: by 0.55 s the button and the half-transparent overlay are up,
        // and by 1.05 s the iron has reached BurntIronPlace.
        h.Seconds(0.55f);
        Assert.True(s.refreshButton.ActiveSelf);
        Assert.Equal(new Color(1, 1, 1, 0.5f), s.blackTexture.Color);
        h.Seconds(0.5f);
        Assert.Equal(ClothIroningScene.BurntIronPlace, s.iron.Position);

        // the iron neither follows nor lets go, nothing fades, the bar stays full
        h.Move(new Vector2(-3, 2)).Frames(30).Release().Frames(30);
        Assert.Equal(ClothIroningScene.BurntIronPlace, s.iron.Position);
        Assert.Same(s.iron, s.SelectedItem);
        Assert.Equal(1f, s.Heat());
        Assert.Equal(alphas, s.PatchesToIron.Select(Alpha));
    }

    [Fact]
    public void Refresh_after_a_burn_loads_the_ironing_scene_again_from_the_start()
    {
        var (h, _, _, _) = HeldUntilBurnt();
        // the child lets go of the iron once the refresh button is up
        h.Seconds(1.1f).Release();
        h.Click("refreshButton").Frames(1);
        Assert.Equal(SceneTable.LoadingSceneName, h.SceneName);
        // The loading screen's button must become interactable first, because Click throws on one
        // that cannot act.
        h.Until(() => h.Get<Button>("nextButton").Interactable, 3f, "the loading screen's Next");
        h.Click("nextButton").Until(() => h.SceneName == Scene, 3f, "the ironing scene again");
        h.Frames(1);
        var again = h.Get<ClothIroningScene>("ClothIroningScene");
        Assert.False(again.StopThisLevel);
        Assert.Equal(0f, again.Heat());
        Assert.All(again.DropsToSpray, d => Assert.Equal(0f, Alpha(d)));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(0, 2, 0, 0, 0)]
    [InlineData(1, 0, 2, 4, 0)]
    [InlineData(1, 0, 1, 1, 0)]
    [InlineData(2, 0, 0, 0, 5)]
    public void The_built_in_player_irons_every_garment_without_burning_it_and_presses_Next(int kind, int shirt, int cut, int skirtFabric, int tieFabric)
    {
        var h = Run(kind, shirt, cut, skirtFabric, tieFabric);
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        var s = h.Open();
        float hottest = 0;
        // Until evaluates its condition before each frame it steps, so the driver is called there
        // to act for the coming frame. Heat is read while the ironing scene is active, since s
        // belongs to that scene.
        h.Until(() =>
        {
            driver.BeforeFrame();
            if (h.SceneName == Scene)
            {
                Assert.False(s.StopThisLevel);
                hottest = MathF.Max(hottest, s.Heat());
            }
            return h.SceneName == SceneTable.LoadingSceneName;
        }, 60f, "the loading screen");
        Assert.Equal(SceneTable.Stitching, LoadingScene.SceneNumber);
        // The lower bound shows that the iron really warmed up; the upper one, about 0.67 plus two
        // Steps, stays well below 1, where the cloth burns.
        Assert.InRange(hottest, 0.1f, 2f / 3f + 2 * Step);
    }
}
