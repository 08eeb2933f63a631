using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>Where the promotion and analytics pieces go into scenes and runs.</summary>
public static class PromoSetup
{
    /// <summary>The cross-promotion downloader, for a scene the player passes before roll cutting (the main menu).</summary>
    public static LoadImage AddDownloader(SceneBuilder b) => b.Empty("LoadImage").AddComponent<LoadImage>();

    /// <summary>The analytics start-up, for the first scene of a run (the splash).</summary>
    public static AnalyticsScript AddAnalyticsStartup(SceneBuilder b) => b.Empty("GameAnalytics").AddComponent<AnalyticsScript>();

    /// <summary>Registers the promotion's preview scene, once.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        if (!runtime.Scenes.IsRegistered(PromoPreviewScene.SceneName))
            runtime.Scenes.Register(PromoPreviewScene.SceneName, PromoPreviewScene.BuildIndex, PromoPreviewLayout.Build);
    }

    /// <summary>Teaches the built-in player the preview scene.</summary>
    public static void RegisterAutoplay(AutoplayDriver driver) => driver.Register(PromoPreviewScene.SceneName, ShowImageAutoplay.PlayPreview);
}
