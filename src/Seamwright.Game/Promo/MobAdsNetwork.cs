using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>One request a scene made of the advertising layer, with when and where it was made.</summary>
public readonly record struct AdRequest(string Operation, string Scene, int Frame, double Time);

/// <summary>
/// The advertising layer: one instance for the whole run, created by the first scene and kept across scene loads.
/// Scenes make their requests on <see cref="instance"/>; every request returns at once. This layer records them;
/// the service behind it comes with the advertising work.
/// </summary>
public sealed class MobAdsNetwork : GameBehaviour
{
    public static MobAdsNetwork? instance;

    public bool initialized;

    public List<AdRequest> Requests { get; } = new();

    protected override void Awake()
    {
        if (instance == null)
        {
            Owner.SurviveSceneLoads();
            instance = this;
        }
        else
        {
            Owner.DestroyImmediate();
        }
    }

    public void InitializeAds() => Record(nameof(InitializeAds));
    public void ShowBanner() => Record(nameof(ShowBanner));
    public void HideBanner() => Record(nameof(HideBanner));
    public void LoadInterstitial() => Record(nameof(LoadInterstitial));
    public void ShowInterstitial() => Record(nameof(ShowInterstitial));
    public void RateUs() => Record(nameof(RateUs));

    /// <summary>How many requests of one kind were made.</summary>
    public int Count(string operation) => Requests.Count(r => r.Operation == operation);

    private void Record(string operation) => Requests.Add(new AdRequest(operation, ActiveSceneName, Time.FrameCount, Time.Time));
}
