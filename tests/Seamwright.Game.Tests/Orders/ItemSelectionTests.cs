/*
 * Covers the hub scene where the child picks the next garment and where, once shirt, skirt and tie
 * are made, the cloths are checked against the order. Open sets up the static order and choices,
 * records the finished garments and then loads the scene, so the state must be complete before
 * loading. Garments are numbered 0 shirt, 1 skirt and 2 tie throughout, in flags, cards and ticks
 * alike. From there the tests follow the two ways on: a tapped card fades to the loading screen,
 * and a full set shows either the next button or the losing page.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Tests.Flow;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Orders;

public class ItemSelectionTests
{
    private const string Scene = "5.CustomerItemSelectionScene";

    /// <summary>The hub with the garments made for the current order, as the stitching scene marks them.</summary>
    private static GameHarness Open(int shirt, int skirt, int tie, Action? state = null)
    {
        // The state callback runs before the garments are recorded, because CarriedOrder.Done
        // stores the order and the chosen cloths as they are at that moment. Setting them later
        // would leave garments that belong to another order.
        var h = FlowFixture.Game();
        state?.Invoke();
        int[] made = [shirt, skirt, tie];
        for (int kind = 0; kind < 3; kind++)
        {
            if (made[kind] == 1) CarriedOrder.Done(h.Prefs, kind);
            else h.Prefs.SetInt(CarriedOrder.DoneFlags[kind], 0);
        }
        return h.Load(Scene).Frames(2);
    }

    private static ItemSelectionScene Item(GameHarness h) => h.Get<ItemSelectionScene>("ItemSelectionScene");

    /// <summary>
    /// Ticks come in garment order, so { false, true, false } means only the skirt is made.
    /// </summary>
    private static bool[] Ticks(GameHarness h) => Item(h).arrayOfButtonTicks.Select(t => t.ActiveSelf).ToArray();

    [Theory]
    [InlineData(3, 3, 1, 1, true)]
    [InlineData(3, 2, 1, 1, false)] // the skirt in another fabric
    [InlineData(3, 3, 1, 4, false)] // the tie in another fabric
    [InlineData(0, 5, 2, 0, false)]
    public void With_all_three_made_the_fabrics_decide_and_the_flags_are_cleared(int skirtAsked, int skirtMade, int tieAsked, int tieMade, bool match)
    {
        // The shirt's cloth plays no part: a match needs both the skirt and the tie to agree. The
        // row 3, 3, 1, 4 fails on the tie alone.
        var h = Open(1, 1, 1, () =>
        {
            D.userDemandSkirtTexture = skirtAsked;
            D.selectedSkirtTexture = skirtMade;
            D.userDemandTieTexture = tieAsked;
            D.selectedTieTexture = tieMade;
        });
        var item = Item(h);
        h.Seconds(1.2f);

        Assert.Equal(new[] { true, true, true }, Ticks(h));
        // The default of -1 separates a flag that was written as 0 from one that is missing. The
        // ticks above stay on although their flags are already cleared.
        Assert.Equal(0, h.Prefs.GetInt("ShirtDone", -1));
        Assert.Equal(0, h.Prefs.GetInt("SkirtDone", -1));
        Assert.Equal(0, h.Prefs.GetInt("TieDone", -1));
        Assert.Equal(match, item.nextButton.ActiveSelf);
        Assert.Equal(match, item.selectionBoxbg.ActiveSelf);
        Assert.Equal(!match, item.losingPage.ActiveSelf);
        Assert.Equal(match ? 0f : 1f, item.losingPage.LocalScale.X, 3);
        Assert.True(LoadingScene.showVideoAd);
        Assert.Equal(1, FlowFixture.Requests("HideBanner"));
    }

    [Theory]
    [InlineData(0, 0, 1, new[] { false, false, true })] // a tie made first
    [InlineData(1, 0, 0, new[] { true, false, false })]
    [InlineData(1, 1, 0, new[] { true, true, false })]
    [InlineData(0, 0, 0, new[] { false, false, false })]
    public void Fewer_than_three_made_shows_their_ticks_and_nothing_else(int shirt, int skirt, int tie, bool[] ticks)
    {
        // fabrics that would lose, so a check that ran too early would show
        var h = Open(shirt, skirt, tie, () => D.selectedSkirtTexture = 3).Seconds(1.2f);
        var item = Item(h);

        // An incomplete set must leave the flags as they were, since the garments already made
        // still count on the next visit.
        Assert.Equal(ticks, Ticks(h));
        Assert.Equal(new[] { shirt, skirt, tie }, new[] { "ShirtDone", "SkirtDone", "TieDone" }.Select(k => h.Prefs.GetInt(k, -1)));
        Assert.False(item.nextButton.ActiveSelf);
        Assert.True(item.selectionBoxbg.ActiveSelf);
        Assert.Equal(0f, item.losingPage.LocalScale.X);
    }

    [Theory]
    [InlineData("ShirtButton", 0, SceneTable.RollCutting)]
    [InlineData("SkirtButton", 1, SceneTable.TextureSelection)]
    [InlineData("TieButton", 2, SceneTable.TextureSelection)]
    public void A_garment_button_sparkles_and_leads_on_after_the_fade(string button, int kind, int target)
    {
        var h = Open(0, 0, 0);
        // The garment number is set and the sound played at once, but the scene stays until the
        // fade is over. That gap is what the checks on both sides of the wait separate.
        h.Click(button);
        Assert.Equal(kind, ItemSelectionScene.selectedItemNumber);
        Assert.Contains("hitPSEffect", h.Audio.Played);
        Assert.Equal(Scene, h.SceneName);

        h.Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
        Assert.Equal(target, LoadingScene.SceneNumber);
        Assert.Equal(Scene, LoadingScene.LastSceneName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(47)]
    [InlineData(48)] // the frame the fade hands over to the loading screen
    [InlineData(49)]
    public void The_back_key_after_a_card_is_ignored_as_after_a_level_button(int frames)
    {
        var h = Open(0, 0, 0);
        // The finger goes down and is not lifted until after the back key, so the key arrives
        // during the press or the fade that follows it.
        h.PressScreen(h.ScreenCentre(h.Find("SkirtButton"))).Frames(frames);
        // At the later frame counts the loading screen may already be up; the back key is only
        // pressed while the hub is still there.
        if (h.SceneName == Scene) h.Back();
        h.Release().Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
        Assert.Equal(SceneTable.TextureSelection, LoadingScene.SceneNumber);
        // Exactly one such line shows that a single load was started. A back key that got through
        // would have started another or changed the target.
        Assert.Single(h.Log, l => l == "LAST SCENE WAS " + Scene);
        h.Frames(2);
        Assert.Equal(SceneTable.LoadingSceneName, h.SceneName);
    }

    [Fact]
    public void A_sparkle_plays_where_the_child_tapped()
    {
        var h = Open(0, 0, 0);
        var item = Item(h);
        var tie = h.Find("TieButton");
        h.Click("TieButton");
        // The sparkle lives in world space and the tap in screen space, so the card's centre goes
        // through the camera first. X and Y may differ by rounding, but Z must be exactly 0
        // whatever depth the conversion gives.
        var tapped = h.Runtime.MainCamera!.ScreenToWorldPoint(new System.Numerics.Vector3(h.ScreenCentre(tie), 0));
        Assert.Equal(tapped.X, item.hitPS.Owner.Position.X, 2);
        Assert.Equal(tapped.Y, item.hitPS.Owner.Position.Y, 2);
        Assert.Equal(0f, item.hitPS.Owner.Position.Z);
    }

    [Theory]
    [InlineData("LevelsButton", SceneTable.LevelSelection)]
    [InlineData("HomeButton", SceneTable.MainMenu)]
    public void The_losing_page_leads_to_the_levels_and_the_menu(string button, int target)
    {
        // Tie cloth 2 is not the one asked for, which brings up the losing page whose buttons are
        // tested here.
        var h = Open(1, 1, 1, () => D.selectedTieTexture = 2).Seconds(1.2f);
        h.Click(button).Frames(1);
        Assert.Equal(SceneTable.LoadingSceneName, h.SceneName);
        Assert.Equal(target, LoadingScene.SceneNumber);

        // after a loss the flags are 0, so the next visit starts with no ticks and the page stays away
        h.Load(Scene).Frames(2);
        Assert.Equal(new[] { false, false, false }, Ticks(h));
        Assert.False(Item(h).losingPage.ActiveSelf);
    }

    [Theory]
    [InlineData("ShirtButton", "SkirtButton", 0, SceneTable.RollCutting)]
    [InlineData("SkirtButton", "ShirtButton", 1, SceneTable.TextureSelection)]
    [InlineData("TieButton", "ShirtButton", 2, SceneTable.TextureSelection)]
    public void Of_two_cards_tapped_before_the_fade_ends_the_first_wins_the_garment_and_the_load(string first, string second, int kind, int target)
    {
        var h = Open(0, 0, 0);
        // Five frames is well inside the fade, so the second card is tapped while the first one's
        // load is still pending.
        h.Click(first).Frames(5);
        h.PressScreen(h.ScreenCentre(h.Find(second))).Release();
        Assert.Equal(kind, ItemSelectionScene.selectedItemNumber);
        h.Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
        Assert.Equal(target, LoadingScene.SceneNumber);
        // The number is checked again after the load, because the next scene reads it to know
        // which garment to make. A late change would pair one garment's scene with another's
        // number.
        Assert.Equal(kind, ItemSelectionScene.selectedItemNumber);
    }

    [Fact]
    public void Once_all_three_are_made_the_ticked_cards_are_still_and_a_stray_tap_starts_nothing()
    {
        // No cloths are set here, so the starting choices must match the starting order; the
        // visible next button confirms it.
        var h = Open(1, 1, 1).Seconds(1.2f);
        var item = Item(h);
        Assert.True(item.nextButton.ActiveSelf);
        var scales = new List<float>();
        // Sampling 40 frames in a row catches a card that pulses, which a single reading could
        // miss.
        for (int i = 0; i < 40; i++) scales.Add(h.Frames(1).Find("ShirtButton").LocalScale.X);
        Assert.All(scales, x => Assert.Equal(1f, x, 4));
        Assert.All(item.arrayOfButtons, b => Assert.False(UiSystem.CanPress(b.Require<Button>())));

        // The number is set to 2 by hand so that a tap getting through would show: the shirt card,
        // tapped first, would write 0.
        ItemSelectionScene.selectedItemNumber = 2;
        foreach (var card in item.arrayOfButtons) h.PressScreen(h.ScreenCentre(card)).Release();
        // The wait is long enough for a fade to end, so a load started by one of the taps would
        // have changed the scene by now.
        h.Seconds(1.5f);
        Assert.Equal(Scene, h.SceneName);
        Assert.Equal(2, ItemSelectionScene.selectedItemNumber);
        Assert.Equal(new[] { true, true, true }, Ticks(h));

        h.Click("nextButton");
        h.Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
        Assert.Equal(SceneTable.CashRegister, LoadingScene.SceneNumber);
    }

    /// <summary>
    /// Sets only what the customer asks for. The cloths chosen by the child are separate fields and
    /// stay as they are.
    /// </summary>
    private static void Order(int shirt, int cut, int skirtFabric, int tieFabric)
    {
        D.userDemandShirtType = shirt;
        D.userDemandSkirtType = cut;
        D.userDemandSkirtTexture = skirtFabric;
        D.userDemandTieTexture = tieFabric;
    }

    [Theory]
    [InlineData("another customer", false)]
    [InlineData("a store saved before orders were kept", false)]
    [InlineData("the same order", true)]
    public void Garments_carried_over_a_restart_decide_only_the_order_they_were_made_for(string after, bool carried)
    {
        // three garments made and saved, then the game quit before the hub: the run's own state starts again
        var h = FlowFixture.Game();
        Order(1, 2, 3, 4);
        D.selectedSkirtTexture = 3;
        D.selectedTieTexture = 4;
        for (int kind = 0; kind < 3; kind++) CarriedOrder.Done(h.Prefs, kind);
        // A restart loses the static choices, so they are zeroed by hand while the store keeps
        // what Done wrote.
        D.selectedSkirtTexture = D.selectedTieTexture = 0;
        switch (after)
        {
            // Each case changes one side of the comparison: a different current order, or a stored
            // order of 0. With "the same order" neither is touched and the garments still count.
            case "another customer": Order(0, 1, 5, 2); break;
            case "a store saved before orders were kept": h.Prefs.SetInt(CarriedOrder.OrderKey, 0); break;
        }

        h.Load(Scene).Frames(2).Seconds(1.2f);
        var item = Item(h);
        Assert.False(item.losingPage.ActiveSelf, "nobody is lost by cloth chosen for someone else");
        // In the carried case the cloths 3 and 4 must have come back from the store; the zeroed
        // choices would not match the order.
        Assert.Equal(carried, item.nextButton.ActiveSelf);
        Assert.Equal(new[] { carried, carried, carried }, Ticks(h));
        if (carried) return;
        // a clean order: the first card starts the shirt
        Assert.Equal(new[] { 0, 0, 0 }, CarriedOrder.DoneFlags.Select(f => h.Prefs.GetInt(f)));
        Assert.True(item.selectionBoxbg.ActiveSelf);
        h.Click("ShirtButton");
        h.Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
        Assert.Equal(SceneTable.RollCutting, LoadingScene.SceneNumber);
    }

    [Fact]
    public void A_skirt_carried_over_a_restart_keeps_the_fabric_chosen_for_it()
    {
        // The customer asks for skirt cloth 2 but 5 was used. Loading must bring back 5 and not
        // the wish, or a later check would pass a skirt that is wrong.
        var h = FlowFixture.Game();
        Order(0, 0, 2, 1);
        D.selectedSkirtTexture = 5; // the wrong cloth
        CarriedOrder.Done(h.Prefs, 1);
        D.selectedSkirtTexture = 0;
        h.Load(Scene).Frames(2);
        Assert.Equal(5, D.selectedSkirtTexture);
        Assert.Equal(new[] { false, true, false }, Ticks(h));
    }
}
