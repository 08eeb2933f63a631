using System.Collections;
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Services;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>The banner state the game asked for last.</summary>
public enum BannerStatus
{
    Show = 0,
    Hide = 1,
}

/// <summary>One request a scene made of the advertising layer, with when and where it was made.</summary>
public readonly record struct AdRequest(string Operation, string Scene, int Frame, double Time);

/// <summary>
/// The advertising layer: one instance for the whole run, created by the first scene and kept across scene loads.
/// Scenes make their requests on <see cref="instance"/>; every request returns at once and nothing the game does
/// depends on an advert. The service may report from any thread: every event is handed to the main thread and handled
/// there at the start of a frame, one at a time. Events of an advert the layer has let go of are dropped.
/// </summary>
public sealed class MobAdsNetwork : GameBehaviour
{
    public const float OfflineRetrySeconds = 5f;

    public static MobAdsNetwork? instance;
    public static IBannerAd? bannerView;
    public static IInterstitialAd? interstitial;
    public static IRewardedAd? rewardedAd;
    public static bool isBannerCreated;

    public BannerStatus statusOfBanner = BannerStatus.Show;
    public string BannerID = AdUnits.Banner;
    public string RewardedVideoId = AdUnits.Rewarded;
    public string PackageName = "";
    public List<string> InterstitialIds = new(AdUnits.Interstitials);
    public int interstitialCounter = -1;
    public bool initialized;
    public bool initializedCalled;
    public bool bannerUsed = true;
    public bool intersitialUsed = true;
    public bool rewardedAdUsed = true;
    public Action? successAction;
    public Action? failAction;

    private Hooks? _bannerHooks;
    private Hooks? _interstitialHooks;
    private Hooks? _rewardedHooks;

    /// <summary>The requests scenes made, in order (the layer's own follow-up loads are not listed).</summary>
    public List<AdRequest> Requests { get; } = new();

    /// <summary>How many requests of one kind were made.</summary>
    public int Count(string operation) => Requests.Count(r => r.Operation == operation);

    private IAdvertisingService Service => Runtime.Services.Advertising;

    private bool Online => Runtime.Services.Network.Reachability != NetworkReachability.NotReachable;

    protected override void Awake()
    {
        if (instance == null)
        {
            Owner.SurviveSceneLoads();
            instance = this;
            // the service's objects of an earlier run are not this run's
            bannerView = null;
            interstitial = null;
            rewardedAd = null;
            isBannerCreated = false;
        }
        else
        {
            Owner.DestroyImmediate();
        }
    }

    protected override void Start()
    {
        if (!instance!.initialized)
        {
            if (PackageName == "") Log("Enter a valid package name in inspector view!");
            else Log("Package Name IS :" + PackageName);
        }
        interstitialCounter = 0;
    }

    // ---- the six requests ---------------------------------------------------

    public void InitializeAds()
    {
        Record(nameof(InitializeAds));
        StartService();
    }

    public void ShowBanner()
    {
        Record(nameof(ShowBanner));
        statusOfBanner = BannerStatus.Show;
        if (!initialized) return;
        if (bannerView == null) RequestBanner();
        else if (!isBannerCreated)
        {
            isBannerCreated = true;
            bannerView.Show();
        }
    }

    public void HideBanner()
    {
        Record(nameof(HideBanner));
        statusOfBanner = BannerStatus.Hide;
        if (!initialized) return;
        if (isBannerCreated)
        {
            isBannerCreated = false;
            bannerView?.Hide();
        }
    }

    public void LoadInterstitial()
    {
        Record(nameof(LoadInterstitial));
        LoadNextInterstitial();
    }

    public void ShowInterstitial()
    {
        Record(nameof(ShowInterstitial));
        if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
        else if (Online && initialized) LoadNextInterstitial();
    }

    public void RateUs()
    {
        Record(nameof(RateUs));
        Runtime.Services.UrlOpener.Open(StoreLinks.AppPage(PackageName));
    }

    // ---- start-up -----------------------------------------------------------

    private void StartService()
    {
        if (initialized) return;
        if (Online)
        {
            var runtime = Runtime;
            // the service may complete on any thread
            Service.Initialize(_ => runtime.Post(() => { if (!Owner.IsDestroyed) StartUpCompleted(); }));
            Service.PauseAppWhileCovered = true;
        }
        else
        {
            StartCoroutine(RetryStartUp());
        }
    }

    private IEnumerator RetryStartUp()
    {
        if (initializedCalled) yield break;
        initializedCalled = true;
        yield return Wait.RealSeconds(OfflineRetrySeconds);
        initializedCalled = false;
        StartService();
    }

    private void StartUpCompleted()
    {
        initialized = true;
        if (intersitialUsed) LoadInterstitialAt(0);
        if (bannerUsed) RequestBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
    }

    // ---- banner -------------------------------------------------------------

    private void RequestBanner()
    {
        if (bannerView != null)
        {
            _bannerHooks?.Unbind();
            bannerView.Destroy();
        }
        var banner = Service.CreateBanner(BannerID, BannerPosition.Top);
        bannerView = banner;
        _bannerHooks = new Hooks(this, banner, HandleAdLoaded, HandleFailedToReceiveAd, HandleAdOpened, HandleAdClosed);
        _bannerHooks.Bind();
        banner.Load();
        isBannerCreated = true;
    }

    private void HandleAdLoaded(Hooks _)
    {
        Log("HandleAdLoaded event received");
        if (statusOfBanner == BannerStatus.Hide)
        {
            bannerView?.Hide();
            isBannerCreated = false;
        }
        else
        {
            isBannerCreated = true;
        }
    }

    private void HandleFailedToReceiveAd(Hooks _, string message) => Log("HandleFailedToReceiveAd event received with message: " + message);

    private void HandleAdOpened(Hooks _) => Log("HandleAdOpened event received");

    private void HandleAdClosed(Hooks _) => Log("HandleAdClosed event received");

    // ---- interstitial -------------------------------------------------------

    private void LoadNextInterstitial()
    {
        // with no identifiers the two loads would hand the request to each other for ever
        if (InterstitialIds.Count == 0) return;
        if (interstitialCounter >= 0 && interstitialCounter < InterstitialIds.Count) LoadInterstitialAt(interstitialCounter);
        else
        {
            interstitialCounter = 0;
            LoadInterstitialAt(0);
        }
    }

    private void LoadInterstitialAt(int id)
    {
        if (InterstitialIds.Count == 0) return;
        if (id < 0 || id >= InterstitialIds.Count)
        {
            LoadNextInterstitial();
            return;
        }
        if (interstitial != null)
        {
            _interstitialHooks?.Unbind();
            interstitial.Destroy();
        }
        var ad = Service.CreateInterstitial(InterstitialIds[id]);
        interstitial = ad;
        _interstitialHooks = new Hooks(this, ad, HandleInterstitialLoaded, HandleInterstitialFailedToLoad, HandleInterstitialOpened, HandleInterstitialClosed);
        _interstitialHooks.Bind();
        ad.Load();
    }

    private void HandleInterstitialLoaded(Hooks _)
    {
        Log("HandleInterstitialLoaded event received");
        if (interstitialCounter is 1 or 2) interstitialCounter = 0;
    }

    private void HandleInterstitialFailedToLoad(Hooks hooks, string message)
    {
        Log("HandleInterstitialFailedToLoad event received with message: " + message);
        hooks.Unbind();
        interstitialCounter = interstitialCounter switch { 0 => 1, 1 => 2, _ => 0 };
        if (Online && initialized) LoadNextInterstitial();
    }

    private void HandleInterstitialOpened(Hooks _) => Log("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed(Hooks hooks)
    {
        Log("HandleInterstitialClosed event received");
        hooks.Unbind();
        LoadNextInterstitial();
    }

    // ---- rewarded (loaded, never shown by the game) -------------------------

    private void CreateAndLoadRewardedAd()
    {
        var ad = Service.CreateRewarded(RewardedVideoId);
        rewardedAd = ad;
        _rewardedHooks?.Unbind();
        _rewardedHooks = new Hooks(this, ad, HandleRewardedAdLoaded, HandleRewardedAdFailedToLoad, HandleRewardedAdOpening, HandleRewardedAdClosed,
            HandleRewardedAdFailedToShow, HandleUserEarnedReward);
        _rewardedHooks.Bind();
        ad.Load();
    }

    private void HandleRewardedAdLoaded(Hooks _) => Log("RewardedAdLoaded event received");

    private void HandleRewardedAdOpening(Hooks _) => Log("RewardedAdOpening event received");

    private void HandleRewardedAdClosed(Hooks hooks)
    {
        Log("RewardedAdClosed event received");
        hooks.Unbind();
        CreateAndLoadRewardedAd();
    }

    private void HandleRewardedAdFailedToLoad(Hooks hooks, string message)
    {
        Log("RewardedAdFailedToLoad event received with message: " + message);
        RewardedFailed(hooks);
    }

    private void HandleRewardedAdFailedToShow(Hooks hooks, string message)
    {
        Log("RewardedAdFailedToShow event received with message: " + message);
        RewardedFailed(hooks);
    }

    private void RewardedFailed(Hooks hooks)
    {
        hooks.Unbind();
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
    }

    private void HandleUserEarnedReward(Hooks _) => successAction?.Invoke();

    // ---- plumbing -----------------------------------------------------------

    private void Record(string operation) => Requests.Add(new AdRequest(operation, ActiveSceneName, Time.FrameCount, Time.Time));

    /// <summary>
    /// The layer's handlers bound to one advert. Each event is posted to the main thread and handled there only while
    /// the handlers are still bound, so a late event of an advert that was replaced or let go changes nothing.
    /// </summary>
    private sealed class Hooks
    {
        private readonly IAdEvents _ad;
        private readonly Action _loaded;
        private readonly Action<string> _failedToLoad;
        private readonly Action _opening;
        private readonly Action _closed;
        private readonly Action<string>? _failedToShow;
        private readonly Action? _earned;

        public Hooks(MobAdsNetwork layer, IAdEvents ad, Action<Hooks> loaded, Action<Hooks, string> failedToLoad, Action<Hooks> opening, Action<Hooks> closed,
            Action<Hooks, string>? failedToShow = null, Action<Hooks>? earned = null)
        {
            _ad = ad;
            var runtime = layer.Runtime;
            void OnMain(Action handle) => runtime.Post(() =>
            {
                if (Bound && !layer.Owner.IsDestroyed) handle();
            });
            _loaded = () => OnMain(() => loaded(this));
            _failedToLoad = message => OnMain(() => failedToLoad(this, message));
            _opening = () => OnMain(() => opening(this));
            _closed = () => OnMain(() => closed(this));
            if (failedToShow != null) _failedToShow = message => OnMain(() => failedToShow(this, message));
            if (earned != null) _earned = () => OnMain(() => earned(this));
        }

        public bool Bound { get; private set; }

        public void Bind()
        {
            if (Bound) return;
            Bound = true;
            _ad.Loaded += _loaded;
            _ad.FailedToLoad += _failedToLoad;
            _ad.Opening += _opening;
            _ad.Closed += _closed;
            if (_ad is IRewardedAd r)
            {
                if (_failedToShow != null) r.FailedToShow += _failedToShow;
                if (_earned != null) r.EarnedReward += _earned;
            }
        }

        public void Unbind()
        {
            if (!Bound) return;
            Bound = false;
            _ad.Loaded -= _loaded;
            _ad.FailedToLoad -= _failedToLoad;
            _ad.Opening -= _opening;
            _ad.Closed -= _closed;
            if (_ad is IRewardedAd r)
            {
                if (_failedToShow != null) r.FailedToShow -= _failedToShow;
                if (_earned != null) r.EarnedReward -= _earned;
            }
        }
    }
}
