/*
 * Runs the promotional pop-up inside a simulated game, with canned network answers for its
 * picture, its link and its switch. Preview prepares such a run, and Shown loads the preview scene
 * and waits until the pop-up has paused the game. The tests then click the close or get button, or
 * change scene, and read two things: the time scale, 0 while the pop-up rests and 1 otherwise, and
 * the position of the panel. The later tests reach the pop-up through the main menu and roll
 * cutting instead of the preview scene. The server address is static state that Preview sets and
 * Dispose clears.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using Seamwright.Game.Workshop;

namespace Seamwright.Game.Tests.Promo;

public sealed class ShowImageTests : IDisposable
{
    /// <summary>
    /// The address is static and outlives the test object. xUnit creates a new instance and
    /// disposes it for each test case, so this keeps the test address from leaking into other
    /// tests.
    /// </summary>
    public void Dispose() => PromoServer.BaseAddress = null;

    private const string Server = "http://promo.test";
    private const string Promoted = "https://play.google.com/store/apps/details?id=com.fennaroo.bakery";

    /// <summary>A run whose promotion server answers with a picture of the given size, the link and the switch.</summary>
    internal static GameHarness Preview(string status = "true", string link = Promoted, int pictureWidth = 1120, int pictureHeight = 630, int screenWidth = 1920, int screenHeight = 1080)
    {
        // This is the same prefix under which the three answers below are registered, so the
        // requests made by the scenes find them.
        PromoServer.BaseAddress = Server;
        var h = new GameHarness(rt =>
        {
            GameSetup.RegisterScenes(rt);
            PromoSetup.RegisterScenes(rt);
        }, screenWidth: screenWidth, screenHeight: screenHeight);
        h.Network.Respond(Server + "/pennon-ads/api/getAdImg?id=7", PngHeaderDecoder.Header(pictureWidth, pictureHeight));
        h.Network.Respond(Server + "/pennon-ads/api/getAdPs?id=7", link);
        h.Network.Respond(Server + "/pennon-ads/api/getAdStatus?id=7", status);
        return h;
    }

    private static SceneObject Panel(GameHarness h) => h.Find("imageToDisplay");

    /// <summary>
    /// Rest is recognised by the paused clock, because the pop-up stops game time at the end of its
    /// slide. Tests that need a moving pop-up must load the scene themselves.
    /// </summary>
    private static GameHarness Shown(GameHarness h)
    {
        h.Load(PromoPreviewScene.SceneName);
        return h.Until(() => h.Runtime.Time.TimeScale == 0, 5f, "the pop-up at rest");
    }

    [Fact]
    public void The_pop_up_slides_in_over_0_9_s_with_the_picture_and_pauses_the_game_when_it_stops()
    {
        var h = Preview().Load(PromoPreviewScene.SceneName);
        // The downloads come first and the slide starts once the offer is made, so the 0.9 s below
        // is counted from here and not from the scene load.
        h.Until(() => h.Find(PromoPreviewScene.SceneName).Require<PromoPreviewScene>().Offered, 5f);
        // The server prefix is cut off each recorded address. The comparison is ordered, so it
        // also fixes the sequence of picture, link, status, and that nothing else is requested.
        Assert.Equal(new[] { "/pennon-ads/api/getAdImg?id=7", "/pennon-ads/api/getAdPs?id=7", "/pennon-ads/api/getAdStatus?id=7" },
            h.Network.Requests.Select(u => u[Server.Length..]));
        Assert.Contains("inside the function", h.Log);
        var picture = Panel(h).GetChild(0).Require<Image>();
        Assert.Same(GameManager.Instance.texture, picture.Sprite!.Texture);
        Assert.Equal(new Engine.RectF(0, 0, 1120, 630), picture.Sprite.Rect);
        Assert.Equal(Vector2.Zero, picture.Sprite.Pivot);

        double offered = h.Runtime.Time.Time;
        h.Until(() => h.Runtime.Time.TimeScale == 0, 2f);
        // Both ends of the interval are noticed only between frames, hence a tolerance of two
        // frame steps on either side.
        Assert.InRange(h.Runtime.Time.Time - offered, 0.9 - 2 * GameHarness.Step, 0.9 + 2 * GameHarness.Step);
        // Only X moves during the slide: the panel rests at 0 and keeps the Y it has when parked.
        Assert.Equal(0, Panel(h).LocalPosition.X, 3);
        Assert.Equal(ShowImage.ParkedPosition.Y, Panel(h).LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData("crossbutton", false)]
    [InlineData("addbutton", true)]
    public void Either_button_resumes_at_once_and_the_panel_parks_after_the_slide_out(string button, bool opens)
    {
        var h = Shown(Preview());
        h.Click(button);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // the link goes out while the pop-up is still sliding away
        Assert.Equal(opens ? new[] { Promoted } : Array.Empty<string>(), ((RecordingUrlOpener)h.Services.UrlOpener).Opened);
        // The two waits bracket the end of the slide-out: at 0.85 s the panel is still on its way,
        // and at 0.95 s it must be exactly at its parked position.
        h.Seconds(0.85f);
        Assert.NotEqual(ShowImage.ParkedPosition, Panel(h).LocalPosition);
        h.Seconds(0.1f);
        Assert.Equal(ShowImage.ParkedPosition, Panel(h).LocalPosition);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_link_that_is_not_a_web_address_is_not_opened_by_the_get_button()
    {
        var h = Shown(Preview(link: "market://details?id=com.fennaroo.bakery"));
        h.Click("addbutton");
        var urls = (RecordingUrlOpener)h.Services.UrlOpener;
        Assert.Empty(urls.Opened);
        // Refused is checked as well as Opened, so the link must not reach the opener at all. The
        // button still closes the pop-up and resumes the game.
        Assert.Empty(urls.Refused);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Closing_during_the_slide_in_leaves_the_game_running()
    {
        var h = Preview().Load(PromoPreviewScene.SceneName);
        h.Until(() => h.Find(PromoPreviewScene.SceneName).Require<PromoPreviewScene>().Offered, 5f);
        // as soon as the close button has slid into the window, where a pointer can reach it
        h.Until(() => h.ScreenCentre(h.Find("crossbutton")).X > 0, 2f, "the close button in view");
        // A running clock here shows that the slide-in has not finished, so the click below really
        // lands in the middle of it.
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Click("crossbutton");
        // Two seconds is well past the 0.9 s slide-in. If closing left the end of that slide
        // pending, its pause would have struck by now.
        h.Seconds(2f);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(ShowImage.ParkedPosition, Panel(h).LocalPosition);
    }

    [Fact]
    public void Leaving_the_scene_while_the_pop_up_holds_the_game_still_does_not_freeze_the_next_scene()
    {
        var h = Shown(Preview());
        // Neither button is clicked, so the clock stands at 0 when the scene is left and only the
        // change of scene can set it going again.
        h.Runtime.Scenes.LoadNow(SceneTable.NameOf(SceneTable.MainMenu)!);
        h.Frames(2);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_pop_up_is_offered_again_on_each_start_of_its_scene()
    {
        var h = Shown(Preview());
        // One second lets the slide-out finish, so the second offer starts from a parked panel and
        // a running clock.
        h.Click("crossbutton").Seconds(1f);
        h.Load(PromoPreviewScene.SceneName);
        h.Until(() => h.Runtime.Time.TimeScale == 0, 5f, "the second offer");
        Assert.Equal(0, Panel(h).LocalPosition.X, 3);
    }

    [Fact]
    public void Roll_cutting_offers_the_pop_up_downloaded_in_the_main_menu_and_the_close_button_lets_the_cutting_go_on()
    {
        var h = Preview().Load(SceneTable.NameOf(SceneTable.MainMenu)!);
        // The menu does the downloading and roll cutting only offers the result, so the menu must
        // have finished before the next scene is loaded.
        h.Until(() => h.Find("LoadImage").Require<LoadImage>().Finished, 5f, "the menu's downloads");
        h.Load(SceneTable.NameOf(SceneTable.RollCutting)!);
        h.Until(() => h.Runtime.Time.TimeScale == 0, 2f, "the pop-up at rest over roll cutting");
        Assert.Equal(0, Panel(h).LocalPosition.X, 3);

        h.Click("crossbutton");
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Seconds(1f);
        Assert.Equal(ShowImage.ParkedPosition, Panel(h).LocalPosition);
        Assert.Equal(SceneTable.NameOf(SceneTable.RollCutting), h.SceneName);
    }

    /// <summary>
    /// Two animations overlap here: the roll's slide is stopped half-way by the pause, and either
    /// button has to let it run to its end.
    /// </summary>
    [Theory]
    [InlineData("crossbutton")]
    [InlineData("addbutton")]
    public void A_roll_slide_frozen_by_the_pop_up_does_not_hold_its_buttons(string button)
    {
        var h = Preview().Load(SceneTable.NameOf(SceneTable.MainMenu)!);
        h.Until(() => h.Find("LoadImage").Require<LoadImage>().Finished, 5f, "the menu's downloads");
        h.Load(SceneTable.NameOf(SceneTable.RollCutting)!);
        var roll = h.Get<ClothRollCuttingScene>("ClothRollCuttingScene").clothRoll;
        // the roll's slide starts a moment before the pop-up comes to rest and pauses it part-way
        h.Seconds(0.1f).Tap(new Vector2(roll.Position.X, roll.Position.Y));
        h.Until(() => h.Runtime.Time.TimeScale == 0, 2f, "the pop-up at rest");
        float frozenAt = roll.Position.X;
        // This guards the set-up: had the roll already arrived before the pause, the final check
        // would prove nothing.
        Assert.NotEqual(ClothRollCuttingSceneLayout.RollOpenX, frozenAt, 3);

        h.Click(button);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // Long enough for both the pop-up's slide-out and what remained of the roll's slide.
        h.Seconds(1.5f);
        Assert.Equal(ShowImage.ParkedPosition, Panel(h).LocalPosition);
        Assert.Equal(ClothRollCuttingSceneLayout.RollOpenX, roll.Position.X, 3);
    }
}
