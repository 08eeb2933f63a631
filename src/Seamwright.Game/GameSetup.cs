using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.State;
using Seamwright.Game.Flow;
using Seamwright.Game.Gallery;
using Seamwright.Game.Orders;
using Seamwright.Game.Register;
using Seamwright.Game.Shared;

namespace Seamwright.Game;

/// <summary>What the game registers with a run: its scenes, its cross-scene state and how the built-in player plays it.</summary>
public static class GameSetup
{
    /// <summary>The gallery sits at the end of the list of scenes, out of the game's own numbering.</summary>
    public const int GalleryIndex = 1000;

    /// <summary>The cross-scene statics of the game, by "Class.field".</summary>
    public static CrossSceneState State { get; } = new(typeof(GameSetup).Assembly);

    /// <summary>
    /// Registers every scene of the game with a new run and puts the cross-scene state at its start values.
    /// A scene of the table that is not built yet is simply not registered: loading it does nothing.
    /// </summary>
    public static void RegisterScenes(Runtime runtime)
    {
        GameState.Reset();
        GameRuntime.Use(runtime);
        var scenes = runtime.Scenes;
        scenes.Register(SceneTable.LoadingSceneName, SceneTable.LoadingBuildIndex, LoadingSceneLayout.Build);
        scenes.Register(ArtGalleryScene.SceneName, GalleryIndex, ArtGalleryLayout.Build);
    }

    /// <summary>The scene a plain start opens: the first of the list of scenes.</summary>
    public static string FirstScene(Runtime runtime) => runtime.Scenes.Registered.First().Name;

    /// <summary>Sets what level <paramref name="level"/>'s button would set; returns an error text when there is no such level.</summary>
    public static string? ApplyLevel(int level)
    {
        var l = Levels.Find(level);
        if (l == null) return $"there is no level {level} (levels are 1 to {Levels.All.Count})";
        SelectionScene.numberOfCharacterApears = l.Customers;
        SelectionScene.selectedLevelNumber = l.Number;
        CashRegisterScene.numberOfCustomerServed = 0;
        return null;
    }

    /// <summary>When the built-in player has done its job, for a run that starts at <paramref name="startScene"/>.</summary>
    public static Func<Runtime, bool> AutoplayGoal(string startScene)
    {
        if (startScene == ArtGalleryScene.SceneName)
        {
            GalleryAutoplay.Finished = false;
            return _ => GalleryAutoplay.Finished;
        }
        return runtime => runtime.Scenes.ActiveName != startScene;
    }

    /// <summary>Teaches the built-in player every scene it can play.</summary>
    public static void RegisterAutoplay(AutoplayDriver driver)
    {
        driver.Register(ArtGalleryScene.SceneName, GalleryAutoplay.Play);
        driver.Register(SceneTable.LoadingSceneName, LoadingAutoplay.Play);
    }
}
