using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Tests.Flow;

/// <summary>A fresh run of the game for front-end tests, with a few look-ups they share.</summary>
internal static class FrontEnd
{
    public const string Splash = SceneTable.SplashScene;
    public const string Menu = "1.MainScene";
    public const string Selection = "2.LevelSelectionScene";
    public const string Loading = SceneTable.LoadingSceneName;

    /// <summary>A new run whose preference store holds <paramref name="prefs"/> ("Level1=1,Level1Tick=1").</summary>
    public static GameHarness Run(string prefs = "", int width = 1920, int height = 1080, Action<Runtime>? register = null)
    {
        var h = new GameHarness(register ?? GameSetup.RegisterScenes, screenWidth: width, screenHeight: height);
        foreach (var pair in prefs.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = pair.Split('=');
            h.Prefs.SetInt(kv[0], int.Parse(kv[1]));
        }
        return h;
    }

    public static bool Shown(this GameHarness h, string name) => h.Find(name).ActiveInHierarchy;

    public static int AdRequests(string operation) => MobAdsNetwork.instance!.Count(operation);

    public static TestApplication App(this GameHarness h) => (TestApplication)h.Services.Application;

    public static RecordingUrlOpener Urls(this GameHarness h) => (RecordingUrlOpener)h.Services.UrlOpener;

    /// <summary>Live objects of that name in the active scene and among the survivors.</summary>
    public static int CountNamed(this GameHarness h, string name)
    {
        int n = 0;
        void Walk(SceneObject o)
        {
            if (o.Name == name && !o.IsDestroyed) n++;
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var r in h.Runtime.Scenes.Active.Roots) Walk(r);
        foreach (var r in h.Runtime.Scenes.Survivors.Roots) Walk(r);
        return n;
    }
}
