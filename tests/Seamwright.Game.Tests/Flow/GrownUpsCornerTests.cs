/*
 * Tests the grown-ups' corner behind the gate: its switches, volumes, advert choice, progress
 * reset, play page, sub-pages and layout. AtMenu prepares a run at the menu, and InCorner goes on
 * through the button and the gate's questions until the corner is open. Tests that need a later
 * run pass the same MemoryPreferenceStore to a second call, so whatever carries over has come
 * through the store. Shown looks at pages and ticks, Slide works the sliders through the pointer,
 * and Laid with Overlap, Within and Related judges the layout.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Tests.Promo;
using static Seamwright.Game.Tests.Promo.GateFixture;

namespace Seamwright.Game.Tests.Flow;

public class GrownUpsCornerTests
{
    private const string Menu = FrontEnd.Menu;

    // the menu with its notice read and its consent answered, as on any day after the first
    private static GateFixture.Run AtMenu(MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        // Only absent keys are filled in, so a store that comes from an earlier run or was
        // prepared by the test keeps its own answers.
        if (!prefs.HasKey("PrivacyCheck")) prefs.SetInt("PrivacyCheck", 1);
        if (!prefs.HasKey("ConsentSet")) prefs.SetInt("ConsentSet", 1);
        var run = GateFixture.Start(prefs: prefs);
        run.H.Load(Menu);
        return run;
    }

    private static GateFixture.Run InCorner(MemoryPreferenceStore? prefs = null)
    {
        var run = AtMenu(prefs);
        run.H.Click("grownUpsButton");
        // The corner is reached as a player would reach it, so a broken gate fails here and not in
        // the middle of a test.
        run.AnswerAll();
        Assert.True(run.H.Find("grownUpsCorner").ActiveInHierarchy);
        return run;
    }

    // "button/child" names a child of a named object
    private static bool Shown(GateFixture.Run run, string name)
    {
        // "easyDragSwitch/Chosen" finds the switch by name and then its own tick; the plain name
        // "Chosen" would be ambiguous, as several buttons have one.
        var parts = name.Split('/');
        var o = run.H.Find(parts[0]);
        foreach (var child in parts[1..]) o = o.FindChild(child)!;
        return o.ActiveInHierarchy;
    }

    // a press at a fraction of a slider's track, through the pointer
    private static void Slide(GateFixture.Run run, string slider, float from, float to)
    {
        // The rectangle is taken in screen pixels, so the fractions hold at whatever size the
        // window has. Sliding from 0.8 to 0.25 ends a quarter of the way along the track, and
        // equal fractions make a plain press.
        var r = run.H.Runtime.Ui.ScreenRect(run.H.Find(slider).Require<UIRect>());
        float y = r.Y + r.Height / 2;
        run.H.PressScreen(new Vector2(r.X + r.Width * from, y));
        run.H.MoveScreen(new Vector2(r.X + r.Width * to, y));
        run.H.Release();
    }

    [Fact]
    public void The_tap_to_carry_switch_is_off_at_first_ticks_when_on_and_is_kept_and_in_force_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        var run = InCorner(prefs);
        Assert.False(Shown(run, "easyDragSwitch/Chosen"));
        run.H.Click("easyDragSwitch");
        Assert.Equal(1, prefs.GetInt("EasyDrag"));
        Assert.True(run.H.Runtime.Input.EasyDrag);
        Assert.True(Shown(run, "easyDragSwitch/Chosen"));

        // opened again in a later run, the corner shows it on; pressed again, off
        var again = InCorner(prefs);
        Assert.True(Shown(again, "easyDragSwitch/Chosen"));
        again.H.Click("easyDragSwitch");
        Assert.Equal(0, prefs.GetInt("EasyDrag"));
        Assert.False(again.H.Runtime.Input.EasyDrag);
    }

    [Theory]
    [InlineData("right")]
    [InlineData("wrong")]
    [InlineData("back key")]
    public void The_corner_opens_only_after_the_right_answers(string outcome)
    {
        var run = AtMenu();
        run.H.Click("grownUpsButton");
        Assert.True(run.Gate.IsOpen);
        // The corner is a page of the game, so the gate carries no destination, and at the end
        // nothing has been handed to the system to open.
        Assert.Equal("", run.Gate.Destination);
        Assert.False(Shown(run, "grownUpsCorner"));
        switch (outcome)
        {
            case "right": run.AnswerAll(); break;
            // One wrong answer is enough to close the gate without opening the corner.
            case "wrong": run.Type(Wrong(run.Gate.Question)); break;
            default: run.H.Back(); break;
        }
        Assert.False(run.Gate.IsOpen);
        Assert.Equal(outcome == "right", Shown(run, "grownUpsCorner"));
        // The back key that closes the gate must not open the exit pop-up as well.
        Assert.False(Shown(run, "ExitPopBg"));
        Assert.Empty(run.System.Opened);
    }

    [Fact]
    public void The_volumes_apply_at_once_and_come_back_in_the_next_run()
    {
        var prefs = new MemoryPreferenceStore();
        var run = InCorner(prefs);
        var music = run.H.Get<SoundSource>(MainScene.MusicObjectName);
        Assert.True(music.IsPlaying);

        // a press on the track jumps there, a drag carries it on
        Slide(run, "musicSlider", 0.8f, 0.25f);
        Slide(run, "soundSlider", 0.1f, 0.1f);
        // The mix holds fractions while the store holds whole percent, so 0.25 is kept as 25 and
        // 0.1 as 10.
        Assert.Equal(0.25f, run.H.Runtime.Mix.Music, 3);
        Assert.Equal(0.1f, run.H.Runtime.Mix.Effects, 3);
        // The voice already playing must follow at once: its volume is the source's own volume
        // times the music share.
        Assert.Equal(music.Volume * 0.25f, run.H.Audio.VolumeOf(music.Voice), 3);
        Assert.Equal(25, prefs.GetInt("MusicVolume"));
        Assert.Equal(10, prefs.GetInt("SoundVolume"));
        // the next click sounds under the sound volume
        run.H.Click("cornerCredits");
        Assert.Contains("buttonClick", run.H.Audio.Played[^1]);
        // The lower bound shows that the click was audible, the upper one that it was scaled by
        // the 0.1 just set, with a little room for rounding.
        Assert.InRange(run.H.Audio.LastVolume, 0.001f, 0.1001f);

        // A second run on the same store starts with a fresh mix, so these values can only have
        // been read back from the preferences.
        var next = AtMenu(prefs);
        Assert.Equal(0.25f, next.H.Runtime.Mix.Music, 3);
        Assert.Equal(0.1f, next.H.Runtime.Mix.Effects, 3);
        var again = next.H.Get<SoundSource>(MainScene.MusicObjectName);
        Assert.Equal(again.Volume * 0.25f, next.H.Audio.VolumeOf(again.Voice), 3);
    }

    [Fact]
    public void The_knob_is_taken_where_it_stands_above_the_track()
    {
        var prefs = new MemoryPreferenceStore();
        var run = InCorner(prefs);
        var track = run.H.Runtime.Ui.ScreenRect(run.H.Find("musicSlider").Require<UIRect>());
        var knob = run.H.Runtime.Ui.ScreenRect(run.H.Find("musicSlider").FindChild("Knob")!.Require<UIRect>());
        // the knob's top, above the track's own rectangle
        var top = new Vector2(knob.X + knob.Width / 2, knob.Y + 4);
        // Guards the test itself: if the knob did not stand out above the track, the press would
        // land on the track and prove nothing about the knob.
        Assert.True(top.Y < track.Y);
        run.H.PressScreen(top);
        // The pointer stays above the track for the whole drag, so the value follows its
        // horizontal position alone: 0.3 of the width gives 30 percent.
        run.H.MoveScreen(new Vector2(track.X + track.Width * 0.3f, top.Y));
        run.H.Release();
        Assert.Equal(0.3f, run.H.Runtime.Mix.Music, 3);
        Assert.Equal(30, prefs.GetInt("MusicVolume"));
    }

    [Fact]
    public void A_decline_is_shown_changeable_and_survives_any_number_of_menu_visits()
    {
        var prefs = new MemoryPreferenceStore();
        // Started without AtMenu, which would store an answer and keep the question from
        // appearing.
        var first = GateFixture.Start(prefs: prefs);
        first.H.Load(Menu);
        first.H.Click("Decline");
        for (int i = 0; i < 5; i++) first.H.Load(Menu);
        // Two keys are involved. Each visit to the menu sets ConsentSet to 1 again, so the refusal
        // has to live under AdConsentKey, which the visits leave at 0.
        Assert.Equal(0, prefs.GetInt(GrownUpSettings.AdConsentKey));
        Assert.Equal(1, prefs.GetInt("ConsentSet"));

        var run = InCorner(prefs);
        // The two ticks exclude each other, so each change is checked on both buttons.
        Assert.True(Shown(run, "denyAdverts/Chosen"));
        Assert.False(Shown(run, "allowAdverts/Chosen"));
        run.H.Click("allowAdverts");
        Assert.Equal(1, prefs.GetInt(GrownUpSettings.AdConsentKey));
        Assert.True(Shown(run, "allowAdverts/Chosen"));
        Assert.False(Shown(run, "denyAdverts/Chosen"));
        // withdrawing is one press too
        run.H.Click("denyAdverts");
        Assert.Equal(0, prefs.GetInt(GrownUpSettings.AdConsentKey));
        Assert.True(Shown(run, "denyAdverts/Chosen"));
        run.H.Load(Menu);
        Assert.Equal(0, prefs.GetInt(GrownUpSettings.AdConsentKey));
    }

    [Fact]
    public void A_corner_never_answered_shows_no_choice()
    {
        // AtMenu stores ConsentSet but not AdConsentKey, so the question counts as asked while no
        // choice is known, and neither button has a tick.
        var run = InCorner();
        Assert.False(Shown(run, "allowAdverts/Chosen"));
        Assert.False(Shown(run, "denyAdverts/Chosen"));
    }

    [Theory]
    [InlineData("confirmReset", true)]
    [InlineData("keepProgress", false)]
    [InlineData("back key", false)]
    public void Progress_is_reset_only_after_the_confirmation(string answer, bool reset)
    {
        var prefs = new MemoryPreferenceStore();
        // These are the keys a reset must bring to 0. The rating and the music volume are stored
        // separately below, because they must survive it.
        var kept = new Dictionary<string, int>
        {
            ["Level1"] = 1, ["Level1Tick"] = 1, ["Level2"] = 1, ["Level2Tick"] = 1, ["Coins"] = 150, ["ShirtDone"] = 1, ["TieDone"] = 1,
        };
        foreach (var (k, v) in kept) prefs.SetInt(k, v);
        prefs.SetInt("rated", 1);
        prefs.SetInt("MusicVolume", 40);
        var run = InCorner(prefs);
        run.H.Click("resetProgress");
        Assert.True(Shown(run, "resetBox"));
        // Pressing the reset button opens the box and changes nothing yet; the coins are still
        // there until the confirmation.
        Assert.Equal(150, prefs.GetInt("Coins"));
        if (answer == "back key") run.H.Back();
        else run.H.Click(answer);
        Assert.False(Shown(run, "resetBox"));
        Assert.True(Shown(run, "grownUpsCorner"));
        foreach (var (k, v) in kept) Assert.Equal(reset ? 0 : v, prefs.GetInt(k));
        // answers and settings are not progress
        Assert.Equal(1, prefs.GetInt("rated"));
        Assert.Equal(40, prefs.GetInt("MusicVolume"));
        Assert.Equal(1, prefs.GetInt("PrivacyCheck"));
        // Level 3 was not in the store before, and the reset does not add it.
        Assert.False(prefs.HasKey("Level3"));

        // The rest looks at the effect in level selection, which applies when the reset was
        // confirmed.
        if (!reset) return;
        // level selection sees it at once: only level 1 open, no tick anywhere
        run.H.Load(FrontEnd.Selection);
        Assert.False(run.H.Find("LevelButton1").FindChild("TickImage")!.ActiveInHierarchy);
        Assert.True(run.H.Find("LevelButton3").FindChild("lockImage")!.ActiveInHierarchy);
    }

    [Fact]
    public void Privacy_credits_and_the_photos_folder_open_from_the_corner_and_the_back_key_closes_one_page_at_a_time()
    {
        var run = InCorner();
        // Arms the back key for the exit pop-up. Without this the pop-up would stay away for
        // another reason, and its absence below would show nothing.
        ExitPopUp.exitCheck = true;
        run.H.Click("cornerPrivacy");
        Assert.True(Shown(run, "cornerPrivacyBox"));
        run.H.Click("closePrivacy");
        Assert.False(Shown(run, "cornerPrivacyBox"));
        run.H.Click("cornerCredits");
        Assert.Contains("Fredoka", run.H.Find("creditsBox").FindChild("Panel")!.FindChild("Credits")!.Require<TextLabel>().Text);
        run.H.Back();
        Assert.False(Shown(run, "creditsBox"));
        Assert.True(Shown(run, "grownUpsCorner"));

        run.H.Click("openPhotos");
        Assert.Equal(1, ((RecordingPhotoAlbum)run.H.Services.Photos).FoldersOpened);
        Assert.Empty(run.System.Opened);

        // the back key that closes the corner does not go on to the exit pop-up, even held
        run.H.HoldBack();
        Assert.False(Shown(run, "grownUpsCorner"));
        // The key is still down for these frames, and the press that closed the corner must not
        // count again for the menu behind it.
        run.H.Frames(5);
        Assert.False(Shown(run, "ExitPopBg"));
        run.H.ReleaseBack();
        run.H.Frames(2);
        // A new press after the release does open the pop-up, which shows that the key was armed
        // all along.
        run.H.Back();
        Assert.True(Shown(run, "ExitPopBg"));
    }

    [Fact]
    public void A_photos_folder_that_does_not_open_shows_the_wordless_sign_for_a_while_and_the_corner_shows_the_version()
    {
        var run = InCorner();
        var version = run.H.Find("grownUpsCorner").FindChild("Panel")!.FindChild("cornerVersion")!.Require<TextLabel>();
        Assert.Equal(typeof(GrownUpsCorner).Assembly.GetName().Version!.ToString(3), version.Text);
        Assert.True(version.Owner.ActiveInHierarchy);

        var album = (RecordingPhotoAlbum)run.H.Services.Photos;
        run.H.Click("openPhotos");
        // The folder opens the first time, so the sign stays hidden; the album is then told to
        // fail, and the same button brings the sign up.
        Assert.False(Shown(run, "photosFailed"));

        album.FolderOpens = false;
        run.H.Click("openPhotos");
        Assert.True(Shown(run, "photosFailed"));
        Assert.Contains("The photos folder could not be opened", ((ListLog)run.H.Services.Log).Lines);
        // Seconds become frames at 60 a second, and five more frames carry the run past the end of
        // the sign.
        run.H.Frames((int)(GrownUpsCorner.FailedSignSeconds * 60) + 5);
        Assert.False(Shown(run, "photosFailed"));
    }

    // what the page showing puts on its panel: every button and slider knob, the labels beside them, the ticks of the
    // chosen answers (shown or not, since any may come up) and the ribbon with the title
    private static List<(SceneObject O, RectF Rect)> Laid(GateFixture.Run run, SceneObject panel)
    {
        var ui = run.H.Runtime.Ui;
        var parts = new List<SceneObject>();
        var buttons = new List<Button>();
        // Components on inactive objects are left out, so each page is judged by what it shows.
        panel.GetComponentsInChildren(buttons, includeInactive: false);
        foreach (var b in buttons.Where(b => b.Owner.ActiveInHierarchy))
        {
            parts.Add(b.Owner);
            // The knob stands out beyond its track, so it is listed as a part with its own
            // rectangle.
            if (b.Owner.GetComponent<VolumeSlider>() != null) parts.Add(b.Owner.FindChild("Knob")!);
            if (b.Owner.FindChild("Chosen") is { } tick) parts.Add(tick);
        }
        // Empty labels take no part, and the title is left out because the ribbon added at the end
        // stands for it.
        var labels = new List<TextLabel>();
        panel.GetComponentsInChildren(labels, includeInactive: false);
        // a button's own label is part of the button
        parts.AddRange(labels.Where(l => l.Owner.ActiveInHierarchy && l.Text.Length > 0 && l.Owner.Parent?.GetComponent<Button>() == null && l.Owner.Name != "Title").Select(l => l.Owner));
        parts.Add(panel.FindChild("Ribbon")!);
        return parts.Select(o => (o, ui.ScreenRect(o.Require<UIRect>()))).ToList();
    }

    /// <summary>
    /// The comparisons are strict, so parts that merely touch are apart: one ending at x 100 does
    /// not overlap one beginning at x 100.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Half a pixel on each side absorbs the rounding of scaled layouts.
    /// </summary>
    private static bool Within(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Walks up from each object in turn, so the order of the two does not matter. Two children of
    /// the same parent are not related and must still keep apart.
    /// </summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var o = a.Parent; o != null; o = o.Parent) if (o == b) return true;
        for (var o = b.Parent; o != null; o = o.Parent) if (o == a) return true;
        return false;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    [InlineData(2520, 1080)]
    public void Each_page_of_the_corner_shows_alone_with_everything_apart_on_its_panel_and_in_the_window(int width, int height)
    {
        {
            var run = InCorner();
            // The window is resized with the corner already open, so the layout has to follow a
            // change while it is showing; two frames let it settle.
            run.H.Runtime.Resize(width, height);
            run.H.Frames(2);
            var window = new RectF(0, 0, width, height);
            // Each entry names the button that opens a page, the one that closes it and the page's
            // object. The empty names stand for the corner itself, which is open already.
            foreach (var (open, close, panelOf) in new[]
            {
                ("", "", "grownUpsCorner"), ("resetProgress", "keepProgress", "resetBox"), ("cornerPrivacy", "closePrivacy", "cornerPrivacyBox"),
                ("cornerCredits", "closeCredits", "creditsBox"), ("cornerPlay", "closePlay", "playBox"),
            })
            {
                if (open != "") run.H.Click(open);
                // a box covers the corner's panel rather than stacking its ribbon on the panel's
                Assert.Equal(open == "", Shown(run, "grownUpsCorner/Panel"));
                var panel = run.H.Find(panelOf).FindChild("Panel")!;
                var panelRect = run.H.Runtime.Ui.ScreenRect(panel.Require<UIRect>());
                Assert.True(Within(panelRect, window), $"{panelOf}'s panel leaves the window");
                var laid = Laid(run, panel);
                // Without this, a panel on which no buttons were found could pass the checks below
                // almost unexamined.
                Assert.Contains(laid, p => p.O.GetComponent<Button>() != null);
                foreach (var (o, r) in laid)
                {
                    // the OK of the privacy and credits boxes sits on the bottom edge, as on the menu's privacy page
                    bool onEdge = o.Name is "Ribbon" or "closePrivacy" or "closeCredits";
                    // For parts on the edge a rectangle of zero size at their centre is tested, so
                    // half of them may hang over the border as long as the centre lies on the
                    // panel.
                    Assert.True(onEdge ? Within(new RectF(r.X + r.Width / 2, r.Y + r.Height / 2, 0, 0), panelRect) : Within(r, panelRect), $"{o.Name} leaves the panel of {panelOf}");
                }
                // Starting at i + 1 compares each pair once and no part with itself; four parts
                // make six pairs.
                for (int i = 0; i < laid.Count; i++)
                    for (int j = i + 1; j < laid.Count; j++)
                    {
                        var (a, b) = (laid[i], laid[j]);
                        // a knob rides on its own track, a tick on its own button
                        if (Related(a.O, b.O)) continue;
                        Assert.False(Overlap(a.Rect, b.Rect), $"{a.O.Name} overlaps {b.O.Name} on {panelOf}");
                    }
                // Closing the page brings the corner's panel back, which the next entry needs in
                // order to click its own button.
                if (close != "") run.H.Click(close);
            }
        }
    }

    [Fact]
    public void The_play_page_sets_gentle_play_and_the_playing_time_in_the_store_and_shows_what_is_chosen()
    {
        var run = InCorner();
        var h = run.H;
        h.Click("cornerPlay");
        Assert.True(Shown(run, "playBox"));
        // Nothing about play is stored in this fresh run, so gentle play shows as off, the playing
        // time as 0, and the sign for no photos is up.
        Assert.True(Shown(run, "gentleOff/Chosen"));
        Assert.True(Shown(run, "minutes0/Chosen"));
        Assert.True(Shown(run, "NoPhotos"));

        h.Click("gentleOn");
        h.Click("minutes30");
        // The choices are in the store as soon as the buttons are pressed, before the page is
        // closed. The minutes are kept as the number itself, 30, and each new tick takes the place
        // of the old one.
        Assert.Equal(1, h.Prefs.GetInt(PlaySettings.GentlePlayKey));
        Assert.Equal(30, h.Prefs.GetInt(PlaySettings.PlayMinutesKey));
        Assert.True(Shown(run, "gentleOn/Chosen"));
        Assert.False(Shown(run, "gentleOff/Chosen"));
        Assert.True(Shown(run, "minutes30/Chosen"));
        Assert.False(Shown(run, "minutes0/Chosen"));

        // the back key steps out of the page, then out of the corner
        h.Back();
        Assert.False(Shown(run, "playBox"));
        Assert.True(Shown(run, "grownUpsCorner"));
    }
}
