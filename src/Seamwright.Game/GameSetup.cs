using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Services;
using Seamwright.Engine.State;
using Seamwright.Game.Flow;
using Seamwright.Game.Gallery;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Register;
using Seamwright.Game.Shared;
using Seamwright.Game.Workshop;

namespace Seamwright.Game;

/// <summary>
/// What the game registers with a run: its scenes, its cross-scene state and how the built-in player plays it.
/// The names of the scenes, their fields and the statics (<c>BackgroundMusiuc</c>, <c>numberOfCharacterApears</c>, <c>colar</c>,
/// <c>arrayOf…</c>) are the <c>--state</c> and <c>--inspect</c> contract's own, misspellings included: not to be "fixed".
/// </summary>
public static class GameSetup
{
    /// <summary>The gallery sits at the end of the list of scenes, out of the game's own numbering.</summary>
    public const int GalleryIndex = 1000;
    public const int PhotoWallIndex = 15;

    /// <summary>The cross-scene statics of the game, by "Class.field", with their start values.</summary>
    public static CrossSceneState State { get; } = new(typeof(GameSetup).Assembly);

    // the registry reads the statics' start values, so it is made as the game's assembly loads, before any code of it
    // can change them
#pragma warning disable CA2255 // the game's own assembly, loaded only by the game and its tests
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void TakeStartValues() => _ = State;
#pragma warning restore CA2255

    /// <summary>
    /// Registers every scene of the game with a new run and puts the cross-scene state at its start values.
    /// A scene of the table that is not built yet is simply not registered: loading it does nothing.
    /// </summary>
    public static void RegisterScenes(Runtime runtime)
    {
        GameState.Reset();
        GameRuntime.Use(runtime);
        GrownUpSettings.ApplyVolumes(runtime);
        AutoplayLevel = null;
        var scenes = runtime.Scenes;
        scenes.Register(SceneTable.SplashScene, SceneTable.SplashBuildIndex, SplashSceneLayout.Build);
        Numbered(scenes, SceneTable.MainMenu, MainSceneLayout.Build);
        Numbered(scenes, SceneTable.LevelSelection, SelectionSceneLayout.Build);
        Numbered(scenes, SceneTable.Final, FinalSceneLayout.Build);
        Numbered(scenes, SceneTable.Demand, TailorShopDemandSceneLayout.Build);
        Numbered(scenes, SceneTable.Measuring, CharacterMeasuringSceneLayout.Build);
        Numbered(scenes, SceneTable.ItemSelection, ItemSelectionSceneLayout.Build);
        Numbered(scenes, SceneTable.TextureSelection, TextureSelectionSceneLayout.Build);
        Numbered(scenes, SceneTable.DressUp, DressUpSceneLayout.Build);
        Numbered(scenes, SceneTable.Stitching, ClothStitchingSceneLayout.Build);
        Numbered(scenes, SceneTable.Ironing, ClothIroningSceneLayout.Build);
        Numbered(scenes, SceneTable.RollCutting, ClothRollCuttingSceneLayout.Build);
        Numbered(scenes, SceneTable.Cutting, ClothCuttingSceneLayout.Build);
        Numbered(scenes, SceneTable.CashRegister, CashRegisterSceneLayout.Build);
        scenes.Register(SceneTable.LoadingSceneName, SceneTable.LoadingBuildIndex, LoadingSceneLayout.Build);
        scenes.Register(ArtGalleryScene.SceneName, GalleryIndex, ArtGalleryLayout.Build);
        scenes.Register(PhotoWallScene.SceneName, PhotoWallIndex, PhotoWallLayout.Build);
        // Tab goes where the built-in player would act next: one piece of code knows each scene's next step
        var guide = new AutoplayDriver(runtime, guided: true);
        RegisterAutoplay(guide);
        runtime.Keys.Guide = guide;
    }

    /// <summary>
    /// Starts the game in a new run as the host's settings say: the grown-ups' language, every scene (the game's and
    /// the promotion's), the addresses of the store and the promotion server, then the level and cross-scene statics
    /// asked for. Returns an error text for a setting the game refuses, else null.
    /// </summary>
    public static string? Begin(Runtime runtime, GameSettings settings)
    {
        GrownUpTexts.Use(settings.Language);
        RegisterScenes(runtime);
        PromoSetup.RegisterScenes(runtime);
        StoreLinks.Base = settings.StoreBase ?? StoreLinks.DefaultBase;
        PromoServer.BaseAddress = settings.PromoUrl;
        if (settings.Level is { } level && ApplyLevel(level) is { } levelError) return levelError;
        foreach (var (name, value) in settings.States)
            if (State.TrySet(name, value) is { } stateError) return stateError;
        return null;
    }

    private static void Numbered(SceneManager scenes, int number, Action<SceneContext> build) =>
        scenes.Register(SceneTable.NameOf(number)!, SceneTable.BuildIndexOf(number), build);

    /// <summary>The level given on the command line, which the built-in player then picks at level selection.</summary>
    public static int? AutoplayLevel { get; private set; }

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
        AutoplayLevel = l.Number;
        return null;
    }

    /// <summary>
    /// Why the built-in player, starting at <paramref name="startScene"/>, cannot play level <paramref name="level"/> on
    /// this store: from the front end it starts the level with the level's own button, which stays silent while the
    /// level is locked. Null when it can.
    /// </summary>
    public static string? LockedFor(string startScene, int level, IPreferenceStore prefs)
    {
        bool throughTheButton = startScene == SceneTable.SplashScene || startScene == SceneTable.NameOf(SceneTable.MainMenu)
            || startScene == SceneTable.NameOf(SceneTable.LevelSelection);
        if (!throughTheButton || Levels.Find(level) is not { UnlockKey.Length: > 0 } l || prefs.GetInt(l.UnlockKey) == 1) return null;
        return $"level {level} is locked: level {level - 1} unlocks it when it is finished (play it, or give --pref {l.UnlockKey}=1)";
    }

    /// <summary>When the built-in player has done its job, for a run that starts at <paramref name="startScene"/>.</summary>
    public static Func<Runtime, bool> AutoplayGoal(string startScene)
    {
        if (startScene == ArtGalleryScene.SceneName)
        {
            GalleryAutoplay.Finished = false;
            return _ => GalleryAutoplay.Finished;
        }
        // from the splash the player plays a whole level: done when the dress-up scene's winning page has grown in
        if (startScene == SceneTable.SplashScene)
            return runtime => runtime.Scenes.ActiveName == SceneTable.NameOf(SceneTable.DressUp) && PageShown(runtime, "winningPage");
        // the last customer's dress-up stays in its scene: done when the winning page has grown in
        if (startScene == SceneTable.NameOf(SceneTable.DressUp))
            return runtime => runtime.Scenes.ActiveName == startScene && PageShown(runtime, "winningPage");
        // done as the scene asks for the loading screen, so that what is written at exit is the scene as it was left
        // (or as the losing page has grown in). A numbered scene is done only when it goes on to another scene: the
        // back key leaving it (a storm's) or a fresh start of the same scene (the burnt ironing) is not the end
        // of it, and the player plays on until it comes back and goes on
        int number = SceneTable.NumberOf(startScene);
        if (number >= 0)
            return runtime => runtime.Scenes.ActiveName == startScene && runtime.Scenes.PendingLoad == SceneTable.LoadingSceneName
                && LoadingScene.SceneNumber != number || PageShown(runtime, "losingPage");
        return runtime => runtime.Scenes.ActiveName != startScene || runtime.Scenes.PendingLoad == SceneTable.LoadingSceneName
            || PageShown(runtime, "losingPage");
    }

    private static bool PageShown(Runtime runtime, string name) =>
        runtime.Scenes.FindByName(name) is { ActiveInHierarchy: true } page && page.LocalScale.X >= 0.99f;

    /// <summary>Teaches the built-in player every scene it can play.</summary>
    public static void RegisterAutoplay(AutoplayDriver driver)
    {
        driver.Register(ArtGalleryScene.SceneName, GalleryAutoplay.Play);
        driver.Register(PhotoWallScene.SceneName, PhotoWallAutoplay.Play);
        driver.Register(SceneTable.SplashScene, SplashAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.MainMenu)!, MainMenuAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.LevelSelection)!, ctx => LevelSelectionAutoplay.Play(ctx, AutoplayLevel));
        driver.Register(SceneTable.LoadingSceneName, LoadingAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.Demand)!, DemandAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.Measuring)!, MeasuringAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.ItemSelection)!, ItemSelectionAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.TextureSelection)!, TextureSelectionAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.DressUp)!, DressUpAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.Stitching)!, StitchingAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.Ironing)!, IroningAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.RollCutting)!, ClothRollCuttingAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.Cutting)!, ClothCuttingAutoplay.Play);
        driver.Register(SceneTable.NameOf(SceneTable.CashRegister)!, CashRegisterAutoplay.Play);
        PopUpAutoplay.Register(driver);
    }
}
