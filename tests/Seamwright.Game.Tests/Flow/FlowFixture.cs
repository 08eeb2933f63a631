using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Tests.Flow;

/// <summary>A run of the game with test services and a few helpers for the scene flow.</summary>
internal static class FlowFixture
{
    /// <summary>A run with the game's scenes plus the test scenes given, with any art name available.</summary>
    public static GameHarness Game(Action<Runtime>? more = null, int seed = 1, Engine.Rendering.IRenderer? renderer = null)
    {
        var h = new GameHarness(rt =>
        {
            GameSetup.RegisterScenes(rt);
            more?.Invoke(rt);
        }, seed: seed, assets: new GeneratedAssets(), renderer: renderer);
        return h;
    }

    /// <summary>Goes through the loading screen as a scene of the given name would.</summary>
    public static GameHarness ThroughLoading(this GameHarness h, int sceneNumber, string from)
    {
        LoadingScene.LoadScene(sceneNumber, from);
        return h.Frames(1);
    }

    public static LoadingScene Loading(this GameHarness h) => h.Find("LoadingScene").Require<LoadingScene>();

    public static int Requests(string operation) => MobAdsNetwork.instance?.Count(operation) ?? 0;
}
