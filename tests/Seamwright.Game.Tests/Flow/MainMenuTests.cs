/*
 * Plays the real front end through the FrontEnd helpers and checks what the main menu leaves
 * behind: objects shown, saved preferences, sound, opened pages and advert requests. A test starts
 * a run, whose text argument seeds saved preferences such as ConsentSet=1, loads a scene and
 * presses buttons by object name. The seeds matter, because an unanswered consent question holds
 * back the privacy notice. Music, adverts and the exit pop-up are reached through static members,
 * so a test reads them only after loading a scene.
 */
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class MainMenuTests
{
    /// <summary>
    /// The expected size is R / 200, where R = 960 * height / width rounded to a whole number,
    /// halves to even. For 2400x1080, R = 432 and the size is 2.16; the visible width is then 2 *
    /// 2.16 * 2400 / 1080 = 9.6 units.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 2.7f)]
    [InlineData(2400, 1080, 2.16f)]
    [InlineData(2048, 1536, 3.6f)]
    [InlineData(1920, 1081, 2.7f)]   // R = 540.5 rounds to the even 540
    [InlineData(1920, 1083, 2.71f)]  // R = 541.5 rounds to the even 542
    [InlineData(2520, 1080, 2.055f)] // R = 411.43
    public void The_camera_is_fitted_to_a_view_about_9_6_units_wide(int width, int height, float size)
    {
        var h = Run(width: width, height: height).Load(Menu);
        Assert.Equal(size, h.Runtime.MainCamera!.OrthographicSize, 4);
    }

    [Fact]
    public void A_fresh_start_reaches_the_menu_after_2_5_s_with_the_notice_shown_the_exit_pop_up_hidden_and_no_adverts_started()
    {
        var h = Run().Load(Splash);
        Assert.True(h.Get<Animator>("companyLogo").Enabled);
        // The two steps bracket the change of scene: still the splash at 2.45 s, the menu by 2.55
        // s.
        h.Seconds(2.45f);
        Assert.Equal(Splash, h.SceneName);
        h.Seconds(0.1f);
        Assert.Equal(Menu, h.SceneName);

        h.Seconds(1.5f);
        // one question at a time: the notice waits until the consent question is answered
        Assert.False(h.Shown("privacyBtnCheck"));
        Assert.False(h.Shown("ExitPopBg"));
        Assert.False(h.Shown("blackTexture"));
        Assert.True(h.Shown("consentPanel"));
        // The key is already 1 while the panel is still up, so it records that the question was
        // put, not that it was answered.
        Assert.Equal(1, h.Prefs.GetInt("ConsentSet"));
        Assert.Equal(0, AdRequests("InitializeAds"));
    }

    [Fact]
    public void Each_visit_leaves_exactly_one_music_object_the_newest_kept_across_loads()
    {
        var h = Run().Load(Menu);
        // Held across the loads so that this very object can be checked, first as still playing in
        // level selection and later as destroyed.
        var first = MainScene.BackgroundMusiuc!;
        h.Load(Selection);
        Assert.Equal(1, h.CountNamed(MainScene.MusicObjectName));
        Assert.True(first.Require<SoundSource>().IsPlaying);

        h.Load(Menu);
        var second = MainScene.BackgroundMusiuc!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, h.CountNamed(MainScene.MusicObjectName));
        // Living among the survivors, not in the menu scene, is what keeps the music through the
        // next load.
        Assert.Same(h.Runtime.Scenes.Survivors, second.Home);
        Assert.True(second.Require<SoundSource>().IsPlaying);
    }

    [Fact]
    public void The_notice_opens_the_page_and_its_OK_acknowledges_arms_the_exit_pop_up_and_starts_the_adverts()
    {
        var h = Run("ConsentSet=1").Load(Menu);
        var exit = h.Get<ExitPopUp>("exitBox");

        h.Click("privacyBtnCheck");
        Assert.True(h.Shown(PrivacyPolicyLayout.PageName));
        Assert.True(h.Shown("okBtnCheck"));
        Assert.False(h.Shown("privacyBtnCheck"));
        Assert.False(h.Get<Button>("privacyBtnCheck").Interactable);
        // While the page is open the exit pop-up is disabled and the play button hidden; OK brings
        // both back.
        Assert.False(exit.Enabled);
        Assert.False(h.Shown("playOfMainPage"));

        h.Click("okBtnCheck");
        Assert.Equal(1, h.Prefs.GetInt("PrivacyCheck"));
        Assert.True(ExitPopUp.exitCheck);
        Assert.True(exit.Enabled);
        Assert.False(h.Shown(PrivacyPolicyLayout.PageName));
        Assert.False(h.Shown("okBtnCheck"));
        Assert.False(h.Shown("privacyBtnCheck"));
        Assert.True(h.Shown("playOfMainPage"));
        // the consent key existed, so the consent panel asked for the start-up once too
        Assert.Equal(2, AdRequests("InitializeAds"));
        Assert.Equal(Menu, MobAdsNetwork.instance!.Requests[^1].Scene);
    }

    /// <summary>
    /// Level selection is loaded first so that the advert network exists and its flag can be set
    /// before the menu starts. Requests are counted for the menu scene alone, and ConsentSet is
    /// left unset so that the consent panel adds none of its own.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_acknowledged_privacy_policy_hides_the_notice_and_starts_adverts_unless_already_started(bool initialized, int byTheMenu)
    {
        var h = Run("PrivacyCheck=1").Load(Selection);
        MobAdsNetwork.instance!.initialized = initialized;
        h.Load(Menu);
        Assert.False(h.Shown("privacyBtnCheck"));
        Assert.Equal(byTheMenu, MobAdsNetwork.instance.Requests.Count(r => r.Operation == "InitializeAds" && r.Scene == Menu));
    }

    [Fact]
    public void The_rate_button_opens_the_games_store_page()
    {
        var h = Run("ConsentSet=1").Load(Menu);
        h.Click("rateOfMainPage");
        // The whole list is compared, so a second page opened by the same press would fail too.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.fennaroo.seamwright" }, h.Urls().Opened);
    }

    [Fact]
    public void The_sound_marker_shows_a_mute_from_an_earlier_visit_and_the_next_press_unmutes()
    {
        var h = Run("ConsentSet=1").Load(Menu);
        Assert.False(h.Shown("soundOff"));
        h.Click("SoundButton");
        Assert.Equal(0f, h.Audio.MasterVolume);
        Assert.True(h.Shown("soundOff"));

        // The menu is built anew here, so its marker has to follow the master volume, which
        // outlives the scene, rather than start hidden.
        h.Load(Selection).Load(Menu);
        Assert.Equal(0f, h.Audio.MasterVolume);
        Assert.True(h.Shown("soundOff"));
        h.Click("SoundButton");
        Assert.Equal(1f, h.Audio.MasterVolume);
        Assert.False(h.Shown("soundOff"));
    }

    [Fact]
    public void Play_goes_to_level_selection_through_the_loading_screen()
    {
        var h = Run("ConsentSet=1").Load(Menu);
        h.Click("playOfMainPage").Frames(1);
        Assert.Equal(Loading, h.SceneName);
        Assert.Contains("buttonClick", h.Audio.Played);
    }
}
