/*
 * Covers the exit pop-up of the main menu: when the back key may open it, how No closes it, and
 * how Yes must be held before the app quits. The back key works after ExitPopUp.exitCheck is set,
 * which Armed brings about by opening and closing the privacy page. The hold tests then press Yes
 * through HoldYesFor and read progress from the ring with LitBeads. Quitting takes a full ring
 * followed by a release; the other ways of touching Yes let the ring empty again.
 */
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class ExitPopUpTests
{
    private static readonly string[] MainPageButtons = { "playOfMainPage", "rateOfMainPage", "privacyBtn" };

    /// <summary>
    /// The line is logged once per opening, so the count tells a pop-up that closed and opened
    /// again from one that stayed open.
    /// </summary>
    private static int ExitLines(GameHarness h) => h.Log.Count(l => l == "Exit Button Pressed");

    /// <summary>The menu after the privacy page was opened from the privacy button and closed again: the back key is armed.</summary>
    private static GameHarness Armed()
    {
        // The stored consent keeps the question from covering the menu, so the privacy button can
        // be clicked.
        var h = Run("ConsentSet=1").Load(Menu);
        h.Click("privacyBtn").Click("closeButton");
        Assert.True(ExitPopUp.exitCheck);
        return h;
    }

    [Fact]
    public void On_a_fresh_start_the_back_key_does_nothing()
    {
        var h = Run("ConsentSet=1").Load(Menu);
        h.HoldBack().Frames(3).ReleaseBack();
        Assert.False(h.Shown("ExitPopBg"));
        Assert.Equal(0, ExitLines(h));
        Assert.Equal(Menu, h.SceneName);
    }

    [Fact]
    public void Once_armed_the_back_key_opens_it_over_a_backdrop_that_blocks_the_menu_and_No_restores_the_page()
    {
        var h = Armed();
        h.Back();
        Assert.True(h.Shown("ExitPopBg"));
        Assert.True(h.Shown("blackTexture"));
        Assert.All(MainPageButtons, b => Assert.False(h.Shown(b)));
        Assert.Equal(1, ExitLines(h));
        Assert.Throws<InvalidOperationException>(() => { h.Click("SoundButton"); });

        h.Click("NoButton");
        Assert.False(h.Shown("ExitPopBg"));
        Assert.False(h.Shown("blackTexture"));
        Assert.All(MainPageButtons, b => Assert.True(h.Shown(b)));
        Assert.Contains("buttonClick", h.Audio.Played);
        Assert.False(h.App().QuitRequested);
    }

    [Fact]
    public void While_the_back_key_stays_held_No_closes_it_and_it_opens_again()
    {
        var h = Armed();
        // The key stays down after this call. No closes the pop-up, but the held key opens it
        // again before the click returns, hence the second log line; after the release No closes
        // it for good.
        h.HoldBack();
        Assert.True(h.Shown("ExitPopBg"));
        h.Click("NoButton");
        Assert.True(h.Shown("ExitPopBg"));
        Assert.Equal(2, ExitLines(h));

        h.ReleaseBack().Click("NoButton").Frames(3);
        Assert.False(h.Shown("ExitPopBg"));
        Assert.Equal(2, ExitLines(h));
    }

    [Fact]
    public void While_the_privacy_page_is_shown_the_back_key_does_nothing_even_after_it_was_armed()
    {
        var h = Armed();
        h.Click("privacyBtn");
        h.HoldBack().Frames(2).ReleaseBack();
        Assert.False(h.Shown("ExitPopBg"));
        Assert.Equal(0, ExitLines(h));
    }

    [Fact]
    public void The_arming_lasts_for_the_run_so_later_visits_of_the_menu_open_it_too()
    {
        var h = Armed();
        h.Load(Selection).Load(Menu).Back();
        Assert.True(h.Shown("ExitPopBg"));
    }

    private static GameHarness HoldYesFor(GameHarness h, float seconds)
    {
        // The pointer is left down on return, so the caller decides whether to release, slide away
        // or keep holding.
        h.PressScreen(h.ScreenCentre(h.Find("YesButton")));
        return h.Seconds(seconds);
    }

    private static int LitBeads(GameHarness h) =>
        h.Find("exitBox").Require<ExitPopUp>().arrayOfHoldBeads.Count(b => b.Color == ExitPopUp.BeadLit);

    [Fact]
    public void Yes_held_until_the_ring_is_full_and_let_go_clicks_and_quits_the_app()
    {
        var h = Armed();
        h.Back();
        HoldYesFor(h, ExitPopUp.HoldSeconds - 0.1f);
        // A tenth of a second short of the full hold, one to three beads are still dark. The next
        // 0.15 s pass the mark by 0.05 s and light the last ones, yet the app quits on the release
        // and not on the full ring.
        Assert.InRange(LitBeads(h), ExitPopUpLayout.Beads - 3, ExitPopUpLayout.Beads - 1);
        h.Seconds(0.15f);
        Assert.Equal(ExitPopUpLayout.Beads, LitBeads(h));
        Assert.False(h.App().QuitRequested);
        h.Release();
        Assert.True(h.App().QuitRequested);
        Assert.Contains("buttonClick", h.Audio.Played);
    }

    [Fact]
    public void A_press_beside_the_panel_answers_No()
    {
        var h = Armed();
        // The point is 60 px from the left edge at half the height of the 1920 by 1080 screen,
        // well beside the panel.
        h.Back().PressScreen(new System.Numerics.Vector2(60, 540)).Release();
        Assert.False(h.Shown("ExitPopBg"));
        Assert.All(MainPageButtons, b => Assert.True(h.Shown(b)));
        Assert.False(h.App().QuitRequested);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("let go early")]
    [InlineData("slide off")]
    [InlineData("lean on it")] // held on past the full ring
    [InlineData("double tap")]
    public void A_childs_tap_or_short_hold_on_Yes_starts_the_ring_and_it_falls_back(string how)
    {
        var h = Armed();
        h.Back();
        var yes = h.ScreenCentre(h.Find("YesButton"));
        switch (how)
        {
            case "tap": h.PressScreen(yes).Release(); break;
            case "double tap": h.PressScreen(yes).Release().PressScreen(yes).Release(); break;
            case "let go early": HoldYesFor(h, 1.2f).Release(); break;
            // The hold outlasts both the filling and the time allowed for letting go, so the ring
            // is already falling by 0.05 s while the finger is still down.
            case "lean on it": HoldYesFor(h, ExitPopUp.HoldSeconds + ExitPopUp.LetGoSeconds + 0.05f); break;
            case "slide off":
                HoldYesFor(h, 1f).MoveScreen(h.ScreenCentre(h.Find("YesButton")) + new System.Numerics.Vector2(0, 200));
                break;
        }
        // At least one bead proves the touch was noticed, and at least one dark bead proves the
        // ring is not full at this moment.
        Assert.InRange(LitBeads(h), 1, ExitPopUpLayout.Beads - 1);
        // still held off Yes, or let go: the ring empties and stays empty
        h.Seconds(ExitPopUp.FallSeconds + 0.05f);
        Assert.Equal(0, LitBeads(h));
        // In the slide and lean cases the pointer is still down here, so these two seconds show
        // that an emptied ring does not refill without a new press.
        h.Seconds(2f).Release();
        Assert.Equal(0, LitBeads(h));
        Assert.False(h.App().QuitRequested);
        Assert.True(h.Shown("ExitPopBg"));
    }
}
