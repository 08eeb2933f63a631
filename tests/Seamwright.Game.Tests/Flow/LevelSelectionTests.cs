/*
 * Checks the level selection screen: which tiles are locked or ticked for given saved keys, what
 * loading the screen clears, and what pressing a tile, the back key or the home button leads to.
 * Run takes the preferences as a comma-separated string, and the tests load the scene and read its
 * buttons. The choice of a level travels to later scenes in static fields of SelectionScene,
 * LoadingScene and CashRegisterScene, so those are what the tests inspect after a press.
 */
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Register;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class LevelSelectionTests
{
    // one letter per level 1 to 10: L locked, O open, T open with its tick
    [Theory]
    [InlineData("", "OLLLLLLLLL")]
    [InlineData("Level1=1,Level1Tick=1", "TOLLLLLLLL")]
    [InlineData("Level1=1,Level2=1", "OOOLLLLLLL")]                    // completed, but no tick written
    [InlineData("Level1=1,Level1Tick=1,Level5=1,Level5Tick=1", "TOLLLOLLLL")] // level 5's own key is not 1: no tick
    [InlineData("Level9=1,Level10=1,Level10Tick=1,Level1Tick=1", "TLLLLLLLLT")]
    [InlineData("Level1=2", "OLLLLLLLLL")]                           // only the value 1 unlocks
    public void Locks_and_ticks_follow_the_keys_in_decimal(string prefs, string expected)
    {
        // Level 1 is open from the start, and level n opens when the key of level n - 1 is exactly
        // 1. Level9=1 therefore opens level 10, while Level5=1 opens level 6 and leaves level 5
        // locked because Level4 is missing.
        var h = Run(prefs).Load(Selection);
        var seen = new char[10];
        for (int n = 1; n <= 10; n++)
        {
            var button = h.Get<LevelSelectionButton>("LevelButton" + n);
            bool locked = button.lockImage.ActiveSelf;
            // The lock and the unlocked part exclude each other; a tile showing both or neither
            // fails here.
            Assert.Equal(!locked, button.unlockedComponent.ActiveSelf);
            // The lock is looked at first, so a locked tile counts as L whatever its tick says.
            seen[n - 1] = locked ? 'L' : button.TickImage.ActiveSelf ? 'T' : 'O';
        }
        Assert.Equal(expected, new string(seen));
    }

    [Fact]
    public void Every_button_asks_for_the_banner_and_the_queue_of_an_abandoned_level_is_cleared()
    {
        var h = Run();
        // Leftovers of a level that was given up, held in a static list that outlives its scene.
        TailorShopDemandScene.arrayOfCharacterNumberUsed.AddRange(new[] { 2, 1 });
        h.Load(Selection);
        Assert.Empty(TailorShopDemandScene.arrayOfCharacterNumberUsed);
        Assert.Equal(10, AdRequests("ShowBanner"));
    }

    [Fact]
    public void An_open_level_starts_once_through_the_loading_screen_with_an_advert()
    {
        // Level3=1 is what opens level 4, the tile pressed below.
        var h = Run("Level3=1");
        CashRegisterScene.numberOfCustomerServed = 2;
        h.Load(Selection);
        var tile = h.Find("LevelButton4");
        var at = h.ScreenCentre(tile);
        // The checks up to the release show that the tile acts as soon as it is pressed, and
        // disables itself in that same step.
        h.PressScreen(at);
        Assert.False(tile.Require<Button>().Interactable);

        Assert.Equal(4, SelectionScene.selectedLevelNumber);
        Assert.Equal(Levels.Find(4)!.Customers, SelectionScene.numberOfCharacterApears);
        Assert.Equal(0, CashRegisterScene.numberOfCustomerServed);
        Assert.True(LoadingScene.showVideoAd);
        Assert.Equal(SceneTable.Demand, LoadingScene.SceneNumber);
        Assert.Equal(Selection, LoadingScene.LastSceneName);
        Assert.Contains("buttonClick", h.Audio.Played);

        // a second tap before the scene changes reaches a button that no longer acts
        Assert.False(UiSystem.CanPress(UiSystem.ButtonFor(h.Runtime.Ui.Raycast(at)?.Owner)!));
        h.Release().Frames(1);
        Assert.Equal(Loading, h.SceneName);
        // The line is logged by the call that goes to the loading screen, so a single one means
        // the level was started once.
        Assert.Single(h.Log, l => l.StartsWith("LAST SCENE WAS ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_level_stays_silent()
    {
        var h = Run().Load(Selection);
        h.Click("LevelButton2").Frames(2);
        Assert.Equal(Selection, h.SceneName);
        // -1 is the value while no level has been chosen, so the press on the locked tile recorded
        // nothing.
        Assert.Equal(-1, SelectionScene.selectedLevelNumber);
        Assert.False(LoadingScene.showVideoAd);
        Assert.DoesNotContain("buttonClick", h.Audio.Played);
    }

    [Fact]
    public void The_back_key_goes_straight_to_the_menu_and_the_home_button_through_the_loading_screen()
    {
        var h = Run().Load(Selection);
        h.Back();
        Assert.Equal(Menu, h.SceneName);
        // Going through the loading screen would have filled LastSceneName; null shows that the
        // back key went around it.
        Assert.Null(LoadingScene.LastSceneName);

        h.Load(Selection).Click("HomeButton").Frames(1);
        Assert.Equal(Loading, h.SceneName);
    }
}
