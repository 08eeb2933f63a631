/*
 * Checks how the gentle play setting changes the game: a wrong cloth leads back to the fabric
 * choice instead of losing the customer, and the measuring timer stands still. The setting is a
 * stored preference and must be written before the scene loads. Hub prepares three finished
 * garments for one order and opens the item selection scene, while PlayLevel lets the autoplay
 * driver go through a whole level. Orders and choices live in static fields shared by the scenes,
 * so the tests set and read them directly.
 */
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Register;
using Seamwright.Game.Tests.Flow;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Orders;

public class GentlePlayTests
{
    private const string ItemSelection = "5.CustomerItemSelectionScene";

    private static GameHarness Hub(bool gentle, int skirtMade, int tieMade)
    {
        // The order is fixed at skirt cloth 3 and tie cloth 1, so the cloths passed in decide what
        // is wrong. They are set before each Done call because Done stores the cloth chosen at
        // that moment with the garment.
        var h = FlowFixture.Game();
        if (gentle) h.Prefs.SetInt(PlaySettings.GentlePlayKey, 1);
        D.userDemandSkirtTexture = 3;
        D.userDemandTieTexture = 1;
        for (int kind = 0; kind < 3; kind++)
        {
            D.selectedSkirtTexture = skirtMade;
            D.selectedTieTexture = tieMade;
            CarriedOrder.Done(h.Prefs, kind);
        }
        return h.Load(ItemSelection).Frames(2);
    }

    [Theory]
    [InlineData(true, 2, 1, 1)]  // the skirt in another fabric goes back to the skirt's fabric choice
    [InlineData(true, 3, 4, 2)]  // the tie in another fabric
    [InlineData(true, 0, 5, 1)]  // both wrong: the skirt first, the tie at the next check
    [InlineData(false, 2, 1, -1)] // without gentle play the customer is lost, as ever
    public void A_wrong_fabric_sends_the_child_back_to_that_garments_fabric_choice_and_keeps_the_others_made(bool gentle, int skirtMade, int tieMade, int back)
    {
        var h = Hub(gentle, skirtMade, tieMade);
        var item = h.Get<ItemSelectionScene>("ItemSelectionScene");
        // The verdict does not come with the first frames, so the test waits 1.2 seconds before it
        // looks at the pages.
        h.Seconds(1.2f);
        Assert.Equal(!gentle, item.losingPage.ActiveSelf);
        Assert.Equal(gentle, item.tryAgainPage.ActiveSelf);
        Assert.False(item.nextButton.ActiveSelf);
        // Without gentle play the losing page is the end of the case; the rest concerns the way
        // back.
        if (!gentle) return;

        Assert.Equal(back == 1, item.tryAgainSkirt.ActiveSelf);
        Assert.Equal(back == 2, item.tryAgainTie.ActiveSelf);
        Assert.Contains("headShake", h.Audio.Played);
        // Only the garment to be remade loses its flag. With cloths 0 and 5 both are wrong, yet
        // back is 1 and the flags read 1, 0, 1: the tie stays marked as made until the next check.
        var flags = CarriedOrder.DoneFlags.Select(f => h.Prefs.GetInt(f)).ToArray();
        Assert.Equal(new[] { 1, back == 1 ? 0 : 1, back == 2 ? 0 : 1 }, flags);
        // the cards stand still: a tap on one while the customer shakes their head starts nothing
        Assert.All(item.arrayOfButtons, c => Assert.False(c.Require<Button>().Interactable));

        h.Until(() => h.SceneName == SceneTable.LoadingSceneName, 6, "the way back to the fabrics");
        Assert.Equal(SceneTable.TextureSelection, LoadingScene.SceneNumber);
        Assert.Equal(back, ItemSelectionScene.selectedItemNumber);
        // The customer's wishes must survive the way back, or the child would be remaking the
        // garment for a different order.
        Assert.Equal(3, D.userDemandSkirtTexture);
        Assert.Equal(1, D.userDemandTieTexture);
        // The search ignores case and looks for the bare letters, so it catches both "lost" and
        // "losing".
        Assert.DoesNotContain(h.Log, l => l.Contains("los", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_gentle_play_the_measuring_scenes_timer_is_not_shown_and_never_runs_down(bool gentle)
    {
        var h = FlowFixture.Game();
        if (gentle) h.Prefs.SetInt(PlaySettings.GentlePlayKey, 1);
        D.currentCharacterNumber = 2;
        // Ninety seconds is enough to empty the timer in normal play, where the fill ends at 0. In
        // gentle play it must still be at 1, stopped, hidden and with its sound source disabled.
        h.Load("4.CharacterMeasuringScene").Seconds(90);
        var timer = h.Get<CustomerTimeManager>("CustomerTimer");
        Assert.Equal(!gentle, timer.Owner.ActiveInHierarchy);
        Assert.Equal(gentle, timer.stop);
        Assert.Equal(gentle ? 1f : 0f, timer.timeFillAmount!.FillAmount);
        Assert.Equal(!gentle, timer.soundSource!.Enabled);
    }

    /// <summary>The built-in player plays level 2 (two customers) from the splash; <paramref name="wrongSkirt"/> picks a wrong cloth for the first skirt first.</summary>
    private static (GameHarness H, bool LosingPageSeen) PlayLevel(bool gentle, bool wrongSkirt)
    {
        var h = FrontEnd.Run("PrivacyCheck=1,Level1=1,Level1Tick=1" + (gentle ? ",GentlePlay=1" : ""));
        // A null result means the level was applied; it must happen before the splash loads so
        // that the run starts on level 2.
        Assert.Null(GameSetup.ApplyLevel(2));
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        h.Runtime.Scenes.LoadAsync(FrontEnd.Splash);
        bool lost = false;
        // The |= keeps the result true once the losing page has been seen, even if the page goes
        // away again. TryFind lets scenes without that page count as not lost.
        bool Seen() => lost |= h.TryFind("losingPage") is { ActiveInHierarchy: true };

        // The wrong cloth is the one after the cloth asked for, wrapping from the last fabric to
        // the first, so it is a valid button whatever the order was.
        if (wrongSkirt)
        {
            h.Until(() =>
            {
                // The driver acts before each frame that Until runs. The condition then stops it
                // at the skirt's fabric choice, once the buttons can be pressed and before the
                // driver has chosen.
                driver.BeforeFrame();
                return h.SceneName == "6.TextureSelectionScene" && ItemSelectionScene.selectedItemNumber == 1
                    && h.Find("FabricButton0").Require<Button>().Interactable && h.Runtime.Time.Time > 0.5;
            }, 400, "the first skirt's fabrics");
            // the child's own press, then the built-in player takes over from what it left
            h.Click("FabricButton" + (D.userDemandSkirtTexture + 1) % Wardrobe.Fabrics);
            driver = new AutoplayDriver(h.Runtime);
            GameSetup.RegisterAutoplay(driver);
        }
        var done = GameSetup.AutoplayGoal(FrontEnd.Splash);
        h.Until(() =>
        {
            driver.BeforeFrame();
            Seen();
            return done(h.Runtime);
        }, 1500, "the winning page");
        return (h, lost);
    }

    [Fact]
    public void In_gentle_play_a_wrong_cloth_then_the_built_in_player_finishes_the_level_with_every_customer_served()
    {
        // Two customers with three garments each make 6 finished garments, and the remade skirt
        // brings the log count to 7.
        var (h, lost) = PlayLevel(gentle: true, wrongSkirt: true);
        Assert.False(lost);
        Assert.Equal(2, CashRegisterScene.numberOfCustomerServed);
        Assert.Equal(100, h.Prefs.GetInt("Coins"));
        Assert.Equal(1, h.Prefs.GetInt("Level2"));
        // the skirt was made twice: the wrong one and the one asked for
        Assert.Equal(7, h.Log.Count(l => l == "Everything is done"));
    }

    [Fact]
    public void Gentle_play_changes_nothing_in_the_log_of_a_level_played_right()
    {
        var (plain, _) = PlayLevel(gentle: false, wrongSkirt: false);
        // The log is copied before the second level runs, and the two are then compared line by
        // line, so order and repetitions count too.
        var plainLog = plain.Log.ToList();
        var (gentle, lost) = PlayLevel(gentle: true, wrongSkirt: false);
        Assert.False(lost);
        Assert.Equal(plainLog, gentle.Log);
    }
}
