using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Engine.State;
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
/// depends on an advert. The service reports on the game's thread; events of an advert the layer has let go of are
/// not listened to.
/// </summary>
/// <remarks>
/// Once started, reloading an advert allocates nothing: the layer keeps its delegates, one set of handlers per advert
/// object, and a service that hands a destroyed advert out again gets the same handlers back.
/// </remarks>
[CrossSceneState(Inspected = false)]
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

    private readonly Action<string> _startUpDone;

    public MobAdsNetwork()
    {
        _startUpDone = _ =>
        {
            if (!Owner.IsDestroyed) StartUpCompleted();
        };
    }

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
            // room for many levels' requests, so recording one does not grow the list in the middle of play; only the
            // layer that stays needs it, not the copy every later scene builds and removes
            Requests.Capacity = 256;
            // made now, while the scene loads, so binding the start-up's adverts costs nothing in the middle of play
            _bannerHooks = new Hooks(this, AdKind.Banner);
            _interstitialHooks = new Hooks(this, AdKind.Interstitial);
            _rewardedHooks = new Hooks(this, AdKind.Rewarded);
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
            else Log("Package Name IS :", PackageName);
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
            Service.Initialize(_startUpDone);
            Service.PauseAppWhileCovered = true;
        }
        else if (!initializedCalled)
        {
            // one retry pending at a time, in real time
            initializedCalled = true;
            _retryAt = Time.UnscaledTime + OfflineRetrySeconds;
        }
    }

    // the offline retry is timed here rather than in a sequence, so that waiting and asking again allocate nothing
    private double _retryAt;

    protected override void Update()
    {
        if (!initializedCalled || Time.UnscaledTime < _retryAt - 1e-9) return;
        initializedCalled = false;
        StartService();
    }

    private void StartUpCompleted()
    {
        // a start-up asked for twice (a second main menu before the first had finished) completes once
        if (initialized) return;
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
        Bind(ref _bannerHooks, AdKind.Banner, banner);
        // set before the load, which a service may report at once
        isBannerCreated = true;
        banner.Load();
    }

    private void HandleAdLoaded()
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

    private void HandleFailedToReceiveAd(string message) => Log("HandleFailedToReceiveAd event received with message: ", LogText.Escaped(message));

    private void HandleAdOpened() => Log("HandleAdOpened event received");

    private void HandleAdClosed() => Log("HandleAdClosed event received");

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
        Bind(ref _interstitialHooks, AdKind.Interstitial, ad);
        ad.Load();
    }

    private void HandleInterstitialLoaded()
    {
        Log("HandleInterstitialLoaded event received");
        if (interstitialCounter is 1 or 2) interstitialCounter = 0;
    }

    private void HandleInterstitialFailedToLoad(Hooks hooks, string message)
    {
        Log("HandleInterstitialFailedToLoad event received with message: ", LogText.Escaped(message));
        hooks.Unbind();
        interstitialCounter = interstitialCounter switch { 0 => 1, 1 => 2, _ => 0 };
        if (Online && initialized) LoadNextInterstitial();
    }

    private void HandleInterstitialOpened() => Log("HandleInterstitialOpened event received");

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
        Bind(ref _rewardedHooks, AdKind.Rewarded, ad);
        ad.Load();
    }

    private void HandleRewardedAdLoaded() => Log("RewardedAdLoaded event received");

    private void HandleRewardedAdOpening() => Log("RewardedAdOpening event received");

    private void HandleRewardedAdClosed(Hooks hooks)
    {
        Log("RewardedAdClosed event received");
        hooks.Unbind();
        CreateAndLoadRewardedAd();
    }

    private void HandleRewardedAdFailedToLoad(Hooks hooks, string message)
    {
        Log("RewardedAdFailedToLoad event received with message: ", LogText.Escaped(message));
        RewardedFailed(hooks);
    }

    private void HandleRewardedAdFailedToShow(Hooks hooks, string message)
    {
        Log("RewardedAdFailedToShow event received with message: ", LogText.Escaped(message));
        RewardedFailed(hooks);
    }

    private void RewardedFailed(Hooks hooks)
    {
        hooks.Unbind();
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
    }

    private void HandleUserEarnedReward() => successAction?.Invoke();

    // ---- plumbing -----------------------------------------------------------

    private void Record(string operation) => Requests.Add(new AdRequest(operation, ActiveSceneName, Time.FrameCount, Time.Time));

    // the handlers of the same advert object are used again (a service may hand a destroyed advert out anew); a
    // different advert gets handlers of its own, so a late event of the one before can never pass for its own
    private void Bind(ref Hooks? hooks, AdKind kind, IAdEvents ad)
    {
        hooks?.Unbind();
        if (hooks == null || !hooks.Serves(ad))
        {
            hooks = new Hooks(this, kind);
            hooks.Serves(ad);
        }
        hooks.Bind();
    }

    private void Handle(Hooks hooks, AdEvent what, string? message)
    {
        if (Owner.IsDestroyed || !hooks.Bound) return;
        message ??= "";
        switch (hooks.Kind)
        {
            case AdKind.Banner:
                switch (what)
                {
                    case AdEvent.Loaded: HandleAdLoaded(); break;
                    case AdEvent.FailedToLoad: HandleFailedToReceiveAd(message); break;
                    case AdEvent.Opening: HandleAdOpened(); break;
                    case AdEvent.Closed: HandleAdClosed(); break;
                }
                break;
            case AdKind.Interstitial:
                switch (what)
                {
                    case AdEvent.Loaded: HandleInterstitialLoaded(); break;
                    case AdEvent.FailedToLoad: HandleInterstitialFailedToLoad(hooks, message); break;
                    case AdEvent.Opening: HandleInterstitialOpened(); break;
                    case AdEvent.Closed: HandleInterstitialClosed(hooks); break;
                }
                break;
            case AdKind.Rewarded:
                switch (what)
                {
                    case AdEvent.Loaded: HandleRewardedAdLoaded(); break;
                    case AdEvent.FailedToLoad: HandleRewardedAdFailedToLoad(hooks, message); break;
                    case AdEvent.Opening: HandleRewardedAdOpening(); break;
                    case AdEvent.Closed: HandleRewardedAdClosed(hooks); break;
                    case AdEvent.FailedToShow: HandleRewardedAdFailedToShow(hooks, message); break;
                    case AdEvent.EarnedReward: HandleUserEarnedReward(); break;
                }
                break;
        }
    }

    private enum AdKind
    {
        Banner,
        Interstitial,
        Rewarded,
    }

    private enum AdEvent
    {
        Loaded,
        FailedToLoad,
        Opening,
        Closed,
        FailedToShow,
        EarnedReward,
    }

    /// <summary>
    /// The layer's handlers for one advert object, listening only while bound, so an advert that was replaced or let go
    /// changes nothing, even when the service hands the same object out again.
    /// </summary>
    private sealed class Hooks
    {
        private readonly Action _loaded;
        private readonly Action<string> _failedToLoad;
        private readonly Action _opening;
        private readonly Action _closed;
        private readonly Action<string> _failedToShow;
        private readonly Action _earned;
        private IAdEvents? _ad;

        public Hooks(MobAdsNetwork layer, AdKind kind)
        {
            Kind = kind;
            _loaded = () => layer.Handle(this, AdEvent.Loaded, null);
            _failedToLoad = message => layer.Handle(this, AdEvent.FailedToLoad, message);
            _opening = () => layer.Handle(this, AdEvent.Opening, null);
            _closed = () => layer.Handle(this, AdEvent.Closed, null);
            _failedToShow = message => layer.Handle(this, AdEvent.FailedToShow, message);
            _earned = () => layer.Handle(this, AdEvent.EarnedReward, null);
        }

        public AdKind Kind { get; }

        /// <summary>True when these handlers are for <paramref name="ad"/>; handlers not yet given an advert take it.</summary>
        public bool Serves(IAdEvents ad)
        {
            _ad ??= ad;
            return ReferenceEquals(_ad, ad);
        }

        public bool Bound { get; private set; }

        public void Bind()
        {
            if (Bound) return;
            Bound = true;
            _ad!.Loaded += _loaded;
            _ad.FailedToLoad += _failedToLoad;
            _ad.Opening += _opening;
            _ad.Closed += _closed;
            if (Kind == AdKind.Rewarded && _ad is IRewardedAd r)
            {
                r.FailedToShow += _failedToShow;
                r.EarnedReward += _earned;
            }
        }

        public void Unbind()
        {
            if (!Bound) return;
            Bound = false;
            _ad!.Loaded -= _loaded;
            _ad.FailedToLoad -= _failedToLoad;
            _ad.Opening -= _opening;
            _ad.Closed -= _closed;
            if (Kind == AdKind.Rewarded && _ad is IRewardedAd r)
            {
                r.FailedToShow -= _failedToShow;
                r.EarnedReward -= _earned;
            }
        }
    }
}
