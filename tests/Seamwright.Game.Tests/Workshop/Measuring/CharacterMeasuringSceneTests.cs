/*
 * Runs the measuring scene from the customer's walk-in to the Next button. Run prepares the static
 * customer number, the saved integers and the network state before it loads the scene, since the
 * outcome depends on them. Each measuring button starts a timed chain of hands, tape, label and
 * sound, and the end of that chain shows the following button or, after the last, Next. Several
 * tests check that chain against the clock, and the later ones cover the rate-us box that can lock
 * Next once the measuring is over.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Workshop;

namespace Seamwright.Game.Tests.Workshop.Measuring;

public class CharacterMeasuringSceneTests
{
    private const string Measuring = "4.CharacterMeasuringScene";
    /// <summary>
    /// Kept in the order in which the buttons appear; index i here also picks text field i in the
    /// scene.
    /// </summary>
    private static readonly string[] Buttons = CharacterMeasuringSceneLayout.ButtonNames;

    /// <summary>
    /// The prefs text is a comma-separated list of name=integer pairs, such as
    /// "rated=1,rateUsCheck=2"; an empty string yields no pairs and leaves the store as it was.
    /// </summary>
    private static GameHarness Run(int customer = 3, string prefs = "", bool online = true, int seed = 5)
    {
        var h = new GameHarness(GameSetup.RegisterScenes, seed, assets: new GeneratedAssets());
        foreach (var pair in prefs.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            h.Prefs.SetInt(kv[0], int.Parse(kv[1]));
        }
        // Only the offline case touches the network; the online cases run on the state the harness
        // starts with.
        if (!online) h.Network.Reachability = NetworkReachability.NotReachable;
        TailorShopDemandScene.currentCharacterNumber = customer;
        return h.Load(Measuring);
    }

    private static CharacterMeasuringScene Scene(GameHarness h) => h.Get<CharacterMeasuringScene>("CharacterMeasuringScene");

    private static bool Shown(GameHarness h, string name) => h.Find(name).ActiveInHierarchy;

    /// <summary>Waits for each measuring button and presses it, the way a child would; returns when the last chain is over.</summary>
    private static GameHarness MeasureAll(GameHarness h)
    {
        foreach (var name in Buttons)
        {
            // The wait is needed because a button appears only when the chain before it has ended,
            // and a press on a hidden one would start nothing.
            h.Until(() => Shown(h, name), 10, name + " shows");
            h.Click(name);
        }
        return h.Until(() => Shown(h, "nextButton"), 10, "Next shows");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_current_customer_walks_in_from_the_side_and_turns_to_face_the_player(int customer)
    {
        var h = Run(customer);
        var scene = Scene(h);
        var side = scene.arrayOfCharacters_Side[customer];
        Assert.Same(side, scene.selectedCharacter_Side);
        Assert.Same(scene.arrayOfCharacters_Front[customer], scene.selectedCharacter_Front);
        // No time has been run since the load, so this is the state at the start of the walk: one
        // side figure out, no front figure, no button.
        Assert.Single(scene.arrayOfCharacters_Side, c => c.ActiveSelf);
        Assert.All(scene.arrayOfCharacters_Front, c => Assert.False(c.ActiveSelf));
        Assert.True(side.Require<Animator>().GetBool("Walking"));
        Assert.Contains("footsteps", h.Audio.Played);
        Assert.All(Buttons, b => Assert.False(Shown(h, b)));

        // The two waits bracket the end of the walk: at 1.45 seconds the side figure is still out,
        // at 1.55 the front figure has replaced it.
        h.Seconds(1.45f);
        Assert.True(side.ActiveSelf);
        Assert.False(Shown(h, Buttons[0]));
        h.Seconds(0.1f);
        Assert.Equal(CharacterMeasuringScene.WalkToX, side.Position.X, 3);
        Assert.False(side.ActiveSelf);
        Assert.False(side.Require<Animator>().GetBool("Walking"));
        Assert.True(scene.arrayOfCharacters_Front[customer].ActiveSelf);
        Assert.Equal(new[] { true, false, false, false }, Buttons.Select(b => Shown(h, b)));
        Assert.False(Shown(h, "indicator"));
    }

    /// <summary>
    /// With 5.53 and a step of 0.1 the label goes 0.1, 0.2 and so on; 5.5 is still short, so it
    /// stops at 5.6 after 56 texts. With 16.3 and 0.4, forty steps give 16.0 and the 41st gives
    /// 16.4. A value of zero still shows one step.
    /// </summary>
    [Theory]
    [InlineData(5.53f, 0.1f, "5.6", 56)]
    [InlineData(16.3f, 0.4f, "16.4", 41)]
    [InlineData(0f, 0.4f, "0.4", 1)]
    public void The_count_up_starts_one_step_in_and_ends_on_the_first_step_past_the_value(float value, float step, string last, int texts)
    {
        var h = Run();
        var scene = Scene(h);
        var label = scene.arrayOfMeasuringTextFields[0];
        var shown = new List<string>();
        // Started directly and not through a button, so that the value is fixed instead of the
        // scene's own.
        scene.StartCoroutine(scene.SetThisTextTo(label, value, step));
        for (int i = 0; i < 200; i++)
        {
            // The label is read before the frame runs, so the first entry is what the coroutine
            // wrote as it started. Only changes are stored, which makes the count one of distinct
            // texts and not of frames.
            if (shown.Count == 0 || shown[^1] != label.Text) shown.Add(label.Text);
            h.Frames(1);
        }
        Assert.Equal(step.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), shown[0]);
        Assert.Equal(last, shown[^1]);
        Assert.Equal(texts, shown.Count);
    }

    [Fact]
    public void A_measurement_runs_its_hand_and_tape_chain_and_shows_the_next_button_with_a_firework()
    {
        var h = Run().Seconds(1.6f);
        var scene = Scene(h);
        h.Click(Buttons[0]);
        Assert.False(Shown(h, Buttons[0]));
        Assert.Contains("buttonClick", h.Audio.Played);

        // seconds since the press (the press frame and the release frame have run)
        int frames = 2;
        // Takes times since the press, at 60 frames a second, and runs only the difference:
        // To(0.98) rounds 58.8 to frame 59 and runs 57, as two have gone by. Times must therefore
        // rise from call to call.
        void To(float t)
        {
            int target = (int)MathF.Round(t * 60);
            h.Frames(target - frames);
            frames = target;
        }
        int Tapes() => h.Audio.Played.Count(c => c == "tapeSound");
        var near = new Vec3(0.01f);

        // The first second belongs to the left hand alone; the right one still waits out at x
        // 11.5.
        To(0.98f);
        Assert.Equal(new Vector3(0.389f, 1.133f, 0), scene.HandLeft.Position, near);
        Assert.Equal(-90.59f, scene.HandLeft.EulerAngles.Z, 0);
        Assert.Equal(new Vector3(11.5f, 0.276f, 0), scene.HandRight.Position, near);

        // In the next second the right hand arrives. Tape, sound and label must not have begun
        // yet, as they start together just after second two.
        To(1.98f);
        Assert.Equal(new Vector3(1.267f, 0.006f, 0), scene.HandRight.Position, near);
        Assert.Equal(0f, scene.MeasuringTape.LocalScale.X);
        Assert.Equal(0, Tapes());
        Assert.Equal("0.0", scene.arrayOfMeasuringTextFields[0].Text);

        To(2.1f);
        Assert.Equal(1, Tapes());
        Assert.NotEqual("0.0", scene.arrayOfMeasuringTextFields[0].Text);

        // The right hand has gone down from y 0.006 to -3.41 while the tape opened to 0.95 of its
        // full scale.
        To(2.98f);
        Assert.Equal(0.95f, scene.MeasuringTape.LocalScale.X, 2);
        Assert.Equal(new Vector3(1.267f, -3.41f, 0), scene.HandRight.Position, near);

        // the tape waits half a second before rolling back, and sounds again as it starts
        To(3.45f);
        Assert.Equal(0.95f, scene.MeasuringTape.LocalScale.X, 3);
        Assert.Equal(1, Tapes());
        To(3.55f);
        Assert.Equal(2, Tapes());
        To(4.48f);
        Assert.Equal(0f, scene.MeasuringTape.LocalScale.X, 2);
        Assert.Equal(new Vector3(1.267f, 0.006f, 0), scene.HandRight.Position, near);

        // The tape is rolled up but the hands are still in view, so neither the reward nor the
        // second button may show yet.
        Assert.DoesNotContain("hitPSEffect", h.Audio.Played);
        Assert.False(Shown(h, Buttons[1]));
        // Both hands are back at x 11.5, and only then do the firework and the following button
        // come.
        To(5.55f);
        Assert.Equal(new Vector3(11.5f, 0.276f, 0), scene.HandRight.Position, near);
        Assert.Equal(new Vector3(11.5f, 0.276f, 0), scene.HandLeft.Position, near);
        Assert.True(Shown(h, Buttons[1]));
        Assert.Contains("hitPSEffect", h.Audio.Played);
        Assert.Equal(Vector3.Zero, scene.fireworkPS!.Owner.Position);
        Assert.True(scene.fireworkPS.AliveCount > 0);
        float height = float.Parse(scene.arrayOfMeasuringTextFields[0].Text, System.Globalization.CultureInfo.InvariantCulture);
        // The label overshoots its value by up to one step, so a height of at most 6.2 can read
        // 6.3; the rest is room for rounding.
        Assert.InRange(height, 5.05f, 6.31f);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.24f, 2)]
    [InlineData(0.28f, 3)]
    [InlineData(0.95f, 11)]
    public void The_tape_unrolls_its_numbered_pieces_at_their_own_size_and_hides_them_when_rolled_up(float scaleX, int pieces)
    {
        var h = Run();
        var tape = Scene(h).MeasuringTape;
        tape.LocalScale = new Vector3(scaleX, 1, 1);
        // The pieces follow the scale only when a frame runs, so one must pass before they are
        // read.
        h.Frames(1);
        var marks = tape.Require<TapeMarks>();
        Assert.Equal(pieces, marks.pieces.Count(p => p.ActiveSelf));
        Assert.Equal(scaleX > 0, marks.tip!.ActiveSelf);
        for (int i = 0; i < pieces; i++)
        {
            // each piece lies half a unit further along the tape and keeps its drawn width
            var p = marks.pieces[i];
            // A piece undoes the stretch of its parent: at scale 0.95 its own scale is about
            // 1.053, and the eleventh piece sits at local x 5.26, which comes out as 5 units along
            // the tape.
            Assert.Equal(1f, p.LocalScale.X * scaleX, 3);
            Assert.Equal(i * 0.5f, p.LocalPosition.X * scaleX, 3);
        }
    }

    [Fact]
    public void Each_label_ends_within_its_range_and_only_the_waist_releases_Next()
    {
        var h = Run();
        var scene = Scene(h);
        (float Min, float Max, float Step)[] ranges = { (5f, 6.2f, 0.1f), (14f, 20f, 0.4f), (26f, 34f, 0.4f), (28f, 34f, 0.4f) };
        for (int i = 0; i < 4; i++)
        {
            h.Until(() => Shown(h, Buttons[i]), 10);
            // Checked ahead of all four presses, so Next can only come from the fourth chain.
            Assert.False(Shown(h, "nextButton"));
            h.Click(Buttons[i]);
        }
        // The extra time lets the last label finish counting before it is read.
        h.Until(() => Shown(h, "nextButton"), 10).Seconds(1.5f);
        for (int i = 0; i < 4; i++)
        {
            float v = float.Parse(scene.arrayOfMeasuringTextFields[i].Text, System.Globalization.CultureInfo.InvariantCulture);
            // Each minimum is a whole number of steps, so the lowest label is one step above it:
            // 14 gives 14.4, and the bound of 14.2 leaves half a step of slack. The upper bound,
            // 20.404 there, admits the one step of overshoot.
            Assert.InRange(v, ranges[i].Min + ranges[i].Step * 0.5f, ranges[i].Max + ranges[i].Step * 1.01f);
        }
        Assert.All(Buttons, b => Assert.False(Shown(h, b)));
    }

    [Fact]
    public void A_measuring_button_pressed_twice_quickly_starts_its_chain_once()
    {
        var h = Run().Seconds(1.6f);
        // The point is taken before the first press because that press hides the button; the
        // second press then lands on the same spot.
        var at = h.ScreenCentre(h.Find(Buttons[0]));
        h.PressScreen(at).Release().PressScreen(at).Release();
        Assert.Single(h.Audio.Played, c => c == "buttonClick");
        h.Until(() => Shown(h, Buttons[1]), 10);
        // One chain sounds the tape twice, on unrolling and on rolling back, so two is the count
        // for a single chain; a second chain would make it four.
        Assert.Equal(2, h.Audio.Played.Count(c => c == "tapeSound"));
        Assert.Single(h.Audio.Played, c => c == "hitPSEffect");
        Assert.Equal(new[] { false, true, false, false }, Buttons.Select(b => Shown(h, b)));
    }

    [Fact]
    public void Touching_and_dragging_anywhere_moves_nothing()
    {
        var h = Run().Seconds(1.6f);
        var scene = Scene(h);
        var customer = scene.selectedCharacter_Front!;
        var things = new[] { customer, scene.HandLeft, scene.HandRight };
        var before = things.Select(t => t.Position).ToArray();
        h.Drag(new Vector2(-0.3f, 0f), new Vector2(3f, -2f));
        // The first drag began by the customer; this one begins a unit short of the place where
        // the right hand waits.
        h.Drag(new Vector2(10.5f, 0.3f), new Vector2(0f, 0f));
        Assert.Equal(before, things.Select(t => t.Position));
        Assert.Null(scene.SelectedItem);
        Assert.Equal(0f, scene.Location.Z);
        Assert.Equal(new[] { true, false, false, false }, Buttons.Select(b => Shown(h, b)));
    }

    /// <summary>
    /// An unrated completion adds one to rateUsCheck, and the box shows when the new count is odd
    /// and the network is up: 4 becomes 5 and shows it, 1 becomes 2 and does not. Offline the count
    /// still rises. Once rated, the count is left alone, so a missing key stays missing (null). The
    /// count is logged only when the box shows.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int?, string[]> RateUsCases => new()
    {
        // prefs, online, box shown, Next interactable, rateUsCheck after, log lines
        { "", true, true, false, 1, ["1", "Network is ok!"] },
        { "rateUsCheck=1", true, false, true, 2, ["Network is ok!"] },
        { "rateUsCheck=4", true, true, false, 5, ["5", "Network is ok!"] },
        { "rated=1", true, false, true, null, [] },
        { "rated=1,rateUsCheck=2", true, false, true, 2, [] },
        { "", false, false, true, 1, ["Error. Check internet connection!"] },
        { "rateUsCheck=2", false, false, true, 3, ["Error. Check internet connection!"] },
    };

    [Theory]
    [MemberData(nameof(RateUsCases))]
    public void The_rate_us_box_holds_Next_back_on_odd_completions_while_unrated_and_online(string prefs, bool online, bool box, bool interactable, int? check, string[] lines)
    {
        var h = MeasureAll(Run(prefs: prefs, online: online)).Frames(1);
        Assert.True(Shown(h, "nextButton"));
        Assert.Equal(box, Shown(h, "rateUsBox"));
        Assert.Equal(interactable, h.Get<Button>("nextButton").Interactable);
        // Asks for the key itself, since a count that was never written must be told apart from a
        // stored one.
        Assert.Equal(check.HasValue, h.Prefs.HasKey("rateUsCheck"));
        if (check is { } c)
        {
            Assert.Equal(c, h.Prefs.GetInt("rateUsCheck"));
            Assert.Equal(c, GameManager.Instance.currentaddnumber);
        }
        // Other log lines are dropped: only the two network messages and bare integers are kept,
        // in the order they were written.
        string[] ours = ["Network is ok!", "Error. Check internet connection!"];
        Assert.Equal(lines, h.Log.Where(l => ours.Contains(l) || int.TryParse(l, out _)));
    }

    [Fact]
    public void An_offline_completion_uses_up_its_turn_so_the_next_one_online_shows_no_box()
    {
        var h = MeasureAll(Run(online: false));
        Assert.False(Shown(h, "rateUsBox"));
        h.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The same harness is used again, so the count of 1 saved offline carries over; this
        // completion makes it 2, which is even.
        h.Load(Measuring);
        MeasureAll(h).Frames(1);
        Assert.False(Shown(h, "rateUsBox"));
        Assert.True(h.Get<Button>("nextButton").Interactable);
        Assert.Equal(2, h.Prefs.GetInt("rateUsCheck"));
    }

    [Theory]
    [InlineData("BtnNo", 0)]
    [InlineData("BtnYes", 1)]
    public void Answering_the_box_releases_Next_to_item_selection_and_only_yes_stops_later_offers(string answer, int rated)
    {
        var h = MeasureAll(Run()).Frames(1);
        // A click on the locked button throws, which shows that the box really holds Next back.
        Assert.Throws<InvalidOperationException>(() => h.Click("nextButton"));
        h.Click(answer);
        Assert.False(Shown(h, "rateUsBox"));
        Assert.Equal(rated, h.Prefs.GetInt("rated"));
        h.Click("nextButton").Seconds(1f);
        Assert.NotEqual(Measuring, h.SceneName);

        // the third completion would offer the box again, unless the player said yes
        h.Prefs.SetInt("rateUsCheck", 2);
        h.Load(Measuring);
        MeasureAll(h).Frames(1);
        // The count goes from 2 to 3, which is odd, so after "no" the box returns; after "yes" the
        // saved rated flag keeps it away.
        Assert.Equal(rated == 0, Shown(h, "rateUsBox"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("rated=1", false)]
    [InlineData("", true)]
    public void The_built_in_player_measures_answers_no_and_leaves_through_Next(string prefs, bool offline)
    {
        var h = Run(prefs: prefs, online: !offline);
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        // The condition does the playing as well as the checking: it gives the driver its turn
        // each time it is polled, until the scene name changes.
        h.Until(() =>
        {
            driver.BeforeFrame();
            return h.SceneName != Measuring;
        }, 60, "the scene is left");
        Assert.Equal(SceneTable.ItemSelection, LoadingScene.SceneNumber);
        bool rated = prefs != "";
        Assert.Equal(rated ? 1 : 0, h.Prefs.GetInt("rated"));
        Assert.Equal(!rated, h.Prefs.HasKey("rateUsCheck"));
        // Offline is tested first because its prefs are empty too, like those of the online
        // unrated case.
        string[] expected = offline ? ["Error. Check internet connection!"] : rated ? [] : ["1", "Network is ok!"];
        string[] ours = ["Network is ok!", "Error. Check internet connection!", "1"];
        Assert.Equal(expected, h.Log.Where(ours.Contains));
    }

    /// <summary>
    /// Treats vectors as equal within a distance, for positions that are read in mid-motion.
    /// </summary>
    private sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within tolerance must share a hash, and a constant is the simple way to
        /// ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
