using Seamwright.Engine;
using Seamwright.Engine.State;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The loading screen every numbered scene change passes through: it fills its bar, may request one interstitial,
/// and loads the scene of <see cref="SceneNumber"/> when the player presses its Next button.
/// </summary>
[CrossSceneState]
public sealed class LoadingScene : GameBehaviour
{
    public static int SceneNumber = 0;
    public static string? LastSceneName;
    public static bool showVideoAd;

    public Image LoadingBar = null!;
    public TextLabel percentageText = null!;
    public bool barFilled;
    public bool One_Time;
    public float LoadingTime = 0.6f;

    private Button? _next;

    /// <summary>Every numbered scene change: remember who asked and what for, then show the loading screen.</summary>
    public static void LoadScene(int sceneNumber, string sceneName)
    {
        var runtime = GameRuntime.Current;
        runtime.Services.Log.Write("LAST SCENE WAS ", sceneName);
        LastSceneName = sceneName;
        SceneNumber = sceneNumber;
        runtime.Scenes.LoadAsync(SceneTable.LoadingSceneName);
    }

    protected override void Start()
    {
        LoadingBar.FillAmount = 0;
        barFilled = false;
        One_Time = false;
        LoadingTime = 0.6f;
        _next = Runtime.Scenes.FindByName("nextButton")?.GetComponent<Button>();
        _updatesBeforeReadyAhead = 1;
    }

    // The bar takes about two seconds: time to build the next scene aside and ready its art on other threads. That is
    // done in the screen's second frame, so that its first (the run's first, when a run starts here) only shows it.
    private int _updatesBeforeReadyAhead = -1;

    protected override void Update()
    {
        if (_updatesBeforeReadyAhead >= 0 && _updatesBeforeReadyAhead-- == 0 && SceneTable.NameOf(SceneNumber) is { } next)
            Runtime.ReadyAhead(next);
        if (LoadingBar.FillAmount < 1)
        {
            LoadingBar.FillAmount += LoadingTime * Time.DeltaTime;
        }
        else if (!barFilled)
        {
            barFilled = true;
            if (_next != null) _next.Interactable = true;
        }

        if (LoadingBar.FillAmount > 0.5f && showVideoAd && !One_Time)
        {
            MobAdsNetwork.instance?.ShowInterstitial();
            One_Time = true;
        }

        percentageText.Text = PercentText.Of(showVideoAd, LoadingBar.FillAmount);
    }

    public void nextButton()
    {
        if (ScreenFader.instance != null) ScreenFader.instance.FadingDirection = 1;
        goToNextScene();
    }

    public void goToNextScene()
    {
        if (LastSceneName is "2.LevelSelectionScene" or "5.CustomerItemSelectionScene" or "8.CashRegisterScene")
            showVideoAd = false;
        Log(".....................Loading The Desired Scene.....................");
        var name = SceneTable.NameOf(SceneNumber);
        if (name != null) Runtime.Scenes.LoadAsync(name);
    }
}

/// <summary>
/// "Loading: " or "Loading Ad: " in the player's language, the fill as a whole percentage, and "%": made once per
/// wording, so a frame allocates nothing.
/// </summary>
public static class PercentText
{
    private static readonly Dictionary<string, string[]> s_tables = new(StringComparer.Ordinal);

    private static string[] Make(string prefix)
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return t;
    }

    /// <summary>The label for a fill amount, rounded as the "f0" format rounds (a half goes to the even neighbour).</summary>
    public static string Of(bool ad, float fill)
    {
        int pct = (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f, MidpointRounding.ToEven);
        string prefix = GrownUpTexts.Get(ad ? "loading.ad" : "loading");
        if (!s_tables.TryGetValue(prefix, out var table)) s_tables[prefix] = table = Make(prefix);
        return table[pct];
    }
}
