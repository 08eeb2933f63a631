/*
 * Runs the built-in player through the front end, from the splash or from an already loaded menu,
 * until level selection has handed over to the loading screen. The driver acts when BeforeFrame is
 * called, so the tests call it inside the condition that Until checks as the run goes on. The
 * results are read from static state of the scenes, from the log and from the recorded advert
 * requests.
 */
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class FrontEndAutoplayTests
{
    /// <summary>Lets the built-in player run from the splash until level selection has handed over to the loading screen.</summary>
    private static GameHarness PlayToTheLevel(GameHarness h)
    {
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        h.Runtime.Scenes.LoadAsync(Splash);
        h.Until(() =>
        {
            driver.BeforeFrame();
            // The loading screen alone would not show that a level was picked, so the scene it was
            // entered from is checked as well.
            return h.SceneName == Loading && LoadingScene.LastSceneName == Selection;
        }, 30, "the loading screen after level selection");
        return h;
    }

    /// <summary>
    /// With levels 1 and 2 ticked the player starts level 3. In the last row level 2 is open, but
    /// the level applied by hand wins and level 1 starts.
    /// </summary>
    [Theory]
    [InlineData("", null, 1)]
    [InlineData("Level1=1,Level1Tick=1,Level2=1,Level2Tick=1", null, 3)]
    [InlineData("Level1=1,Level1Tick=1,Level2=1", 1, 1)]
    public void From_the_splash_the_player_acknowledges_privacy_and_starts_the_chosen_level(string prefs, int? level, int started)
    {
        var h = Run(prefs);
        if (level is { } n) Assert.Null(GameSetup.ApplyLevel(n));
        PlayToTheLevel(h);
        Assert.Equal(started, SelectionScene.selectedLevelNumber);
        Assert.Equal(1, h.Prefs.GetInt("PrivacyCheck"));
        Assert.True(LoadingScene.showVideoAd);
    }

    [Fact]
    public void The_loading_screen_after_a_level_button_shows_one_advert_and_lights_Next_when_full()
    {
        var h = PlayToTheLevel(Run());
        // PlayToTheLevel stops as soon as the loading screen is up, so the times below are game
        // seconds since it opened.
        double opened = h.Runtime.Time.Time;
        Assert.Contains("LAST SCENE WAS " + Selection, h.Log);
        Assert.StartsWith("Loading Ad: ", h.Get<TextLabel>("percentageText").Text);

        var next = h.Get<Button>("nextButton");
        h.Until(() => next.Interactable, 3, "Next lights up");
        double lit = h.Runtime.Time.Time - opened;
        // The extra second gives a second advert the chance to show up, which Single below would
        // catch.
        h.Seconds(1);

        var ads = MobAdsNetwork.instance!.Requests.Where(r => r.Operation == "ShowInterstitial").ToList();
        Assert.Single(ads);
        Assert.Equal(Loading, ads[0].Scene);
        Assert.InRange(ads[0].Time - opened, 0.8, 0.9);
        Assert.InRange(lit, 1.62, 1.72);
        Assert.Equal("Loading Ad: 100%", h.Get<TextLabel>("percentageText").Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("PrivacyCheck=1")]
    public void A_main_menu_that_a_last_back_key_loaded_is_played_on(string prefs)
    {
        var h = Run("ConsentSet=1" + (prefs.Length > 0 ? "," + prefs : "")).Load(Selection);
        // the back key is still down in the menu's first frame, as it is after a script's last "key escape"
        h.HoldBack();
        h.Until(() => h.SceneName == Menu, 3, "the menu");
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        PromoSetup.RegisterAutoplay(driver);
        // The player gets its first turn while the back key is still down; it must go on from
        // there once the key is released.
        driver.BeforeFrame();
        h.ReleaseBack();
        h.Until(() =>
        {
            driver.BeforeFrame();
            return h.SceneName == Loading && LoadingScene.LastSceneName == Selection;
        }, 30, "the level started from the menu");
    }
}
