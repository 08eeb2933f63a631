/*
 * Checks the exit popup of the main menu and the back key that opens it. The key works only after
 * ExitPopUp.exitCheck has been set, which Armed does by opening and closing the privacy page.
 * Tests then press, hold or release the key, click the popup's buttons and look at what is shown.
 * ExitLines counts the log lines written on opening, which reveals a reopening that visibility
 * alone would hide.
 */
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class ExitPopUpTests
{
    /// <summary>
    /// The popup hides these while it is open and No brings them back.
    /// </summary>
    private static readonly string[] MainPageButtons = { "playOfMainPage", "rateOfMainPage", "privacyBtn" };

    private static int ExitLines(GameHarness h) => h.Log.Count(l => l == "Exit Button Pressed");

    /// <summary>The menu after the privacy page was opened from the privacy button and closed again: the back key is armed.</summary>
    private static GameHarness Armed()
    {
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
        // The backdrop covers the sound button, so a click by name throws.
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
        h.HoldBack();
        Assert.True(h.Shown("ExitPopBg"));
        // No closes the popup, but the key is still down and opens it again by the time the click
        // returns. The popup therefore looks unchanged, and only the second log line shows what
        // happened.
        h.Click("NoButton");
        Assert.True(h.Shown("ExitPopBg"));
        Assert.Equal(2, ExitLines(h));

        // The key must come up before No is clicked; then the popup stays closed and the count
        // stays at 2.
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

    [Fact]
    public void Yes_clicks_and_quits_the_app()
    {
        var h = Armed();
        h.Back().Click("YesButton");
        Assert.True(h.App().QuitRequested);
        Assert.Contains("buttonClick", h.Audio.Played);
    }
}
