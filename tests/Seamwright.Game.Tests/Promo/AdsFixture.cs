/*
 * Sets up a scene with only a camera and the advertising layer, and reads back what the layer
 * asked of the recording service. Run loads that scene, and StartedUp then carries the layer
 * through its start-up. The layer is reached through its static instance, so Layer is usable only
 * after Run.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Promo;

/// <summary>A run whose first scene holds only the advertising layer, over the recording advertising service.</summary>
internal static class AdsFixture
{
    public const string Host = "AdsHost";

    public static GameHarness Run(Action<MobAdsNetwork>? configure = null)
    {
        var h = new GameHarness(rt =>
        {
            GameSetup.RegisterScenes(rt);
            rt.Scenes.Register(Host, 600, context =>
            {
                var b = new SceneBuilder(context);
                b.Camera();
                var layer = b.Empty("MobAdsNetwork").AddComponent<MobAdsNetwork>();
                // Runs while the scene is still being built, so a test can set the package name or
                // clear identifiers before the layer starts.
                configure?.Invoke(layer);
            });
        });
        return h.Load(Host);
    }

    public static MobAdsNetwork Layer => MobAdsNetwork.instance!;

    /// <summary>
    /// Calls are recorded as a kind, a space and a unit, so "CreateBanner test-banner" yields
    /// "test-banner". The order of creation is kept.
    /// </summary>
    public static List<string> Created(this GameHarness h, string kind) =>
        h.Ads.Calls.Where(c => c.StartsWith(kind + " ", StringComparison.Ordinal)).Select(c => c[(kind.Length + 1)..]).ToList();

    /// <summary>
    /// Takes the newest advert of the kind, since a reload adds another. It throws if none was
    /// created.
    /// </summary>
    public static RecordingAdvertisingService.FakeAd Last(this GameHarness h, string kind) => h.Ads.Ads.Last(a => a.Kind == kind);

    /// <summary>Starts the service and lets its completion reach the layer.</summary>
    public static GameHarness StartedUp(this GameHarness h)
    {
        Layer.InitializeAds();
        h.Ads.CompleteInitialization();
        return h.Frames(1);
    }
}
