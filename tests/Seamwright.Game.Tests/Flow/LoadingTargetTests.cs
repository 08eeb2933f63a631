using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Tests.Orders;

namespace Seamwright.Game.Tests.Flow;

/// <summary>Every button that leaves a scene through the loading screen: the scene number it asks for, and the scene it came from.</summary>
public class LoadingTargetTests
{
    [Theory]
    [InlineData(SceneTable.MainMenu, "playOfMainPage", SceneTable.LevelSelection)]
    [InlineData(SceneTable.LevelSelection, "HomeButton", SceneTable.MainMenu)]
    [InlineData(SceneTable.Final, "HomeButton", SceneTable.MainMenu)]
    [InlineData(SceneTable.Demand, "nextButton", SceneTable.Measuring)]
    [InlineData(SceneTable.Measuring, "nextButton", SceneTable.ItemSelection)]
    [InlineData(SceneTable.RollCutting, "nextButton", SceneTable.Cutting)]
    [InlineData(SceneTable.Cutting, "nextButton", SceneTable.Ironing)]
    [InlineData(SceneTable.Ironing, "nextButton", SceneTable.Stitching)]
    [InlineData(SceneTable.Ironing, "refreshButton", SceneTable.Ironing)]
    [InlineData(SceneTable.Stitching, "nextButton", SceneTable.ItemSelection)]
    [InlineData(SceneTable.DressUp, "LevelsButton", SceneTable.LevelSelection)]
    public void A_button_asks_the_loading_screen_for_its_scene_and_names_the_scene_it_left(int scene, string button, int target)
    {
        var h = OrdersFixture.Run(customers: 1, level: 1);
        // the grown-ups' first-start questions answered
        h.Prefs.SetInt("ConsentSet", 1);
        h.Prefs.SetInt("PrivacyCheck", 1);
        ItemSelectionScene.selectedItemNumber = 0;
        string name = SceneTable.NameOf(scene)!;
        h.Load(name).Frames(2);
        // the level's starting page, whose dim covers the demand scene as it opens, put away as its play button would
        h.TryFind("startingPage")?.SetActive(false);
        // a button that shows only once the scene's work is done is brought up as that moment would
        var o = h.Find(button);
        for (var p = o; p != null; p = p.Parent)
        {
            p.SetActive(true);
            if (p.LocalScale.X == 0) p.LocalScale = System.Numerics.Vector3.One;
        }
        if (o.GetComponent<Button>() is { } b) b.Interactable = true;

        h.Click(button).Until(() => h.SceneName == SceneTable.LoadingSceneName, 3f, "the loading screen");
        Assert.Equal(target, LoadingScene.SceneNumber);
        Assert.Equal(name, LoadingScene.LastSceneName);
    }
}
