/*
 * Tests the dress-up scene: which garment the current customer is given, where Next leads, and how
 * the photo button behaves. The garment tests use a small fixture scene, the others the game's
 * real one. The order, the level and the queue of waiting customers live in static fields that the
 * tests set before Load, and results are read from the scene, the saved preferences and the
 * recording photo album.
 */
using System.Numerics;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;
using Seamwright.Game.Tests.Flow;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Orders;

public class DressUpTests
{
    private const string Scene = "9.CharacterDressUpScene";
    private const string Fixture = "DressUpFixture";

    // the customers in the figures' own first garments, so that any swap shows
    private static GameHarness WithFixture() => FlowFixture.Game(rt => rt.Scenes.Register(Fixture, 900, ctx =>
    {
        var b = new SceneBuilder(ctx);
        b.Camera();
        var scene = b.Empty("DressUpScene").AddComponent<DressUpScene>();
        DressUpSceneLayout.AddGarments(b, scene);
        for (int i = 0; i < CustomerFigures.Count; i++)
        {
            var c = CustomerFigures.Dress(b, null, i, Vector3.Zero);
            // All customers start hidden, so the one found active later was switched on by the
            // scene.
            c.SetActive(false);
            scene.arrayOfCharacters.Add(c);
        }
        scene.winningPage = b.Empty("winningPage");
        scene.nextButton = b.Empty("nextButton");
    }));

    [Theory]
    [InlineData(0, 1, "shirt2@fabric_2", "skirt0@fabric_0", "tie@fabric_0")]
    [InlineData(1, 0, "shirt0@fabric_3", "skirt0@fabric_3", "tie@fabric_0")]
    [InlineData(1, 1, "shirt0@fabric_3", "skirt1@fabric_3", "tie@fabric_0")]
    [InlineData(1, 2, "shirt0@fabric_3", "skirt2@fabric_3", "tie@fabric_0")]
    [InlineData(2, 1, "shirt0@fabric_3", "skirt0@fabric_0", "tie@fabric_5")]
    [InlineData(7, 1, "shirt0@fabric_3", "skirt0@fabric_0", "tie@fabric_0")]
    public void Only_the_garment_made_last_is_put_on_the_current_customer(int kind, int cut, string shirt, string skirt, string tie)
    {
        // Asked and chosen fabrics differ on purpose, so a mesh name tells which field was used.
        // With kind 1 and cut 2 the skirt is skirt2@fabric_3: the cut comes from the order, the
        // fabric from the chosen 3 and not the asked 1. Kind 2 likewise gives the tie fabric 5,
        // not 2. Kind 7 matches no garment, so the first garments stay on.
        var h = WithFixture();
        D.currentCharacterNumber = 4;
        ItemSelectionScene.selectedItemNumber = kind;
        D.userDemandShirtType = 2;
        D.userDemandSkirtType = cut;
        D.userDemandSkirtTexture = 1;
        D.selectedSkirtTexture = 3;
        D.userDemandTieTexture = 2;
        D.selectedTieTexture = 5;
        h.Load(Fixture).Frames(2);

        var dress = h.Get<DressUpScene>("DressUpScene");
        Assert.Equal(new[] { false, false, false, false, true, false }, dress.arrayOfCharacters.Select(c => c.ActiveSelf));
        // The places must belong to customer 4; slots taken from another figure would dress
        // somebody hidden.
        Assert.Same(CustomerFigures.Slot(dress.arrayOfCharacters[4], "Shirt"), dress.shirtPlace);
        Assert.Equal(shirt, dress.shirtPlace.Mesh!.Name);
        Assert.Equal(skirt, dress.skirtPlace.Mesh!.Name);
        Assert.Equal(tie, dress.tiePlace.Mesh!.Name);
    }

    /// <summary>
    /// Opens the real scene at a given level. Leaving out the queue argument makes an empty list,
    /// meaning that no customer is waiting.
    /// </summary>
    private static GameHarness Level(int level, int customers, params int[] queue)
    {
        var h = FlowFixture.Game();
        SelectionScene.selectedLevelNumber = level;
        SelectionScene.numberOfCharacterApears = customers;
        D.arrayOfCharacterNumberUsed = queue.ToList();
        D.currentCharacterNumber = 2;
        return h.Load(Scene).Frames(2);
    }

    [Theory]
    [InlineData(4, 3, "Level4", "Level4Tick")]
    [InlineData(12, 5, "Level12", "Level12Tick")]
    public void Next_with_the_queue_empty_completes_the_level_and_shows_its_number(int level, int customers, string key, string tickKey)
    {
        var h = Level(level, customers);
        var dress = h.Get<DressUpScene>("DressUpScene");
        // The winning page waits at scale 0, so its growth can be measured after the click.
        Assert.Equal(0f, dress.winningPage.LocalScale.X);

        h.Click("nextButton");
        Assert.False(dress.nextButton.ActiveSelf);
        // Both keys are already written at the click, before the page has grown in.
        Assert.Equal(1, h.Prefs.GetInt(key));
        Assert.Equal(1, h.Prefs.GetInt(tickKey));
        Assert.Equal(level.ToString(), h.Get<Seamwright.Engine.TextLabel>("LevelCountText").Text);
        h.Seconds(1.1f);
        Assert.Equal(1f, dress.winningPage.LocalScale.X, 3);
        // Completing a level does not leave the scene by itself; the Levels button does that.
        Assert.Equal(Scene, h.SceneName);
        Assert.Contains("levelWin", h.Audio.Played);

        h.Click("LevelsButton").Frames(1);
        Assert.Equal(SceneTable.LoadingSceneName, h.SceneName);
    }

    [Fact]
    public void Next_with_customers_waiting_goes_back_to_the_demand_and_completes_nothing()
    {
        // Customer 5 is still queued, so Next must load the demand scene instead of finishing the
        // level.
        var h = Level(4, 3, 5);
        h.Click("nextButton").Frames(1);
        Assert.Equal(SceneTable.LoadingSceneName, h.SceneName);
        Assert.Equal(SceneTable.Demand, LoadingScene.SceneNumber);
        Assert.Equal(Scene, LoadingScene.LastSceneName);
        Assert.Equal(0, h.Prefs.GetInt("Level4"));
        Assert.Equal(0, h.Prefs.GetInt("Level4Tick"));
    }
}

/// <summary>
/// Covers the photo button with an album that records its jobs, so a test decides when and how each
/// save ends.
/// </summary>
public class DressUpPhotoTests
{
    private const string Scene = "9.CharacterDressUpScene";

    /// <summary>
    /// An outcome of true or false ends each save at once with that result; null leaves it pending
    /// until FinishAll is called.
    /// </summary>
    private static (GameHarness H, RecordingPhotoAlbum Album) AtDressUp(bool? outcome)
    {
        var h = FlowFixture.Game();
        var album = (RecordingPhotoAlbum)h.Services.Photos;
        album.FinishAtOnce = outcome;
        // The list is static and may hold customers from an earlier test. One waiting customer is
        // put in, so Next leads to the loading screen and not to the winning page.
        TailorShopDemandScene.arrayOfCharacterNumberUsed.Clear();
        TailorShopDemandScene.arrayOfCharacterNumberUsed.Add(2);
        h.Load(Scene);
        return (h, album);
    }

    [Fact]
    public void A_press_takes_one_photo_with_a_flash_and_the_shutter_and_a_double_tap_takes_no_second()
    {
        var (h, album) = AtDressUp(outcome: null);
        var camera = h.Find("PhotoButton");
        h.Click("PhotoButton");
        Assert.Single(album.Jobs);
        Assert.Contains("shutter", h.Audio.Played);
        Assert.True(h.Find("photoFlash").ActiveInHierarchy);
        // a second tap, and a third while the photo is still being saved
        h.PressScreen(h.ScreenCentre(camera)).Release();
        // Two seconds outlast the flash, so what holds off the next tap is the unfinished save.
        h.Seconds(2f);
        h.PressScreen(h.ScreenCentre(camera)).Release();
        Assert.Single(album.Jobs);
        Assert.False(h.Find("photoFlash").ActiveInHierarchy);

        // Ending the save frees the button, and a successful one must not raise the failure sign.
        album.FinishAll(saved: true);
        h.Seconds(0.1f);
        Assert.False(h.Find("photoFailed").ActiveInHierarchy);
        h.Click("PhotoButton");
        Assert.Equal(2, album.Jobs.Count);
        // a tap just after is the same tap
        h.Seconds(0.3f);
        h.PressScreen(h.ScreenCentre(camera)).Release();
        Assert.Equal(2, album.Jobs.Count);
    }

    [Fact]
    public void A_photo_that_was_not_saved_shows_the_sign_for_a_while_and_the_game_goes_on()
    {
        var (h, album) = AtDressUp(outcome: false);
        h.Click("PhotoButton");
        h.Frames(2);
        Assert.True(h.Find("photoFailed").ActiveInHierarchy);
        // The extra 0.1 second carries the clock safely past the end of the sign's time.
        h.Seconds(DressUpScene.FailedSignSeconds + 0.1f);
        Assert.False(h.Find("photoFailed").ActiveInHierarchy);
        // another try is possible, and Next goes on as ever
        h.Click("PhotoButton");
        Assert.Equal(2, album.Jobs.Count);
        h.Click("nextButton");
        h.Until(() => h.SceneName == FrontEnd.Loading);
    }
}
