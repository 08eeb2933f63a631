using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>
/// An advertising service double: it records every call and lets a test decide when start-up completes and whether
/// each load succeeds.
/// </summary>
public sealed class RecordingAdvertisingService : IAdvertisingService
{
    private readonly List<Action<string>> _pendingInit = new();

    /// <summary>Every call, in order, as short texts ("Initialize", "CreateBanner unit", "Load unit" ...).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Every advert created, in order; one handed out again is listed again.</summary>
    public List<FakeAd> Ads { get; } = new();

    /// <summary>Units whose loads fail.</summary>
    public HashSet<string> FailingUnits { get; } = new();

    /// <summary>When true, loads complete as soon as they are asked for; otherwise a test completes them.</summary>
    public bool LoadAtOnce { get; set; }

    /// <summary>When true, a create hands out a destroyed advert of its kind again, as a new one, as some services do.</summary>
    public bool ReuseDestroyedAds { get; set; }

    /// <summary>When true, start-up completes as soon as it is asked for.</summary>
    public bool InitializeAtOnce { get; set; }

    /// <inheritdoc/>
    public bool PauseAppWhileCovered { get; set; }

    /// <inheritdoc/>
    public void Initialize(Action<string> completed)
    {
        Calls.Add("Initialize");
        if (InitializeAtOnce) completed("ok");
        else _pendingInit.Add(completed);
    }

    /// <summary>Completes every start-up asked for so far.</summary>
    public void CompleteInitialization()
    {
        var pending = _pendingInit.ToArray();
        _pendingInit.Clear();
        foreach (var p in pending) p("ok");
    }

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string unitId, BannerPosition position) => Make("CreateBanner", unitId);
    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string unitId) => Make("CreateInterstitial", unitId);
    /// <inheritdoc/>
    public IRewardedAd CreateRewarded(string unitId) => Make("CreateRewarded", unitId);

    private FakeAd Make(string kind, string unit)
    {
        Calls.Add(kind + " " + unit);
        var ad = ReuseDestroyedAds ? Ads.Find(a => a.Kind == kind && a.Destroyed) : null;
        if (ad != null) ad.Renew(unit);
        else ad = new FakeAd(this, kind, unit);
        Ads.Add(ad);
        return ad;
    }

    /// <summary>One recorded advert of any kind.</summary>
    public sealed class FakeAd : IBannerAd, IInterstitialAd, IRewardedAd
    {
        private readonly RecordingAdvertisingService _service;

        internal FakeAd(RecordingAdvertisingService service, string kind, string unit)
        {
            _service = service;
            Kind = kind;
            UnitId = unit;
        }

        /// <summary>What created it ("CreateBanner", ...).</summary>
        public string Kind { get; }
        /// <inheritdoc cref="IBannerAd.UnitId"/>
        public string UnitId { get; private set; }
        /// <summary>True once Load was called.</summary>
        public bool LoadRequested { get; private set; }
        /// <inheritdoc cref="IInterstitialAd.IsLoaded"/>
        public bool IsLoaded { get; private set; }
        /// <inheritdoc cref="IBannerAd.IsVisible"/>
        public bool IsVisible { get; private set; }
        /// <summary>True once destroyed.</summary>
        public bool Destroyed { get; private set; }
        /// <summary>How often it was shown.</summary>
        public int ShowCount { get; private set; }

        /// <inheritdoc/>
        public event Action? Loaded;
        /// <inheritdoc/>
        public event Action<string>? FailedToLoad;
        /// <inheritdoc/>
        public event Action? Opening;
        /// <inheritdoc/>
        public event Action? Closed;
        /// <inheritdoc/>
        public event Action<string>? FailedToShow;
        /// <inheritdoc/>
        public event Action? EarnedReward;

        internal void Renew(string unit)
        {
            UnitId = unit;
            LoadRequested = IsLoaded = IsVisible = Destroyed = false;
            ShowCount = 0;
            Loaded = null;
            FailedToLoad = null;
            Opening = null;
            Closed = null;
            FailedToShow = null;
            EarnedReward = null;
        }

        /// <inheritdoc cref="IBannerAd.Load"/>
        public void Load()
        {
            _service.Calls.Add("Load " + UnitId);
            LoadRequested = true;
            if (_service.LoadAtOnce) CompleteLoad();
        }

        /// <summary>Finishes the load: success, or failure for a failing unit.</summary>
        public void CompleteLoad()
        {
            if (_service.FailingUnits.Contains(UnitId)) { FailedToLoad?.Invoke("No fill"); return; }
            IsLoaded = true;
            if (Kind == "CreateBanner") IsVisible = true;
            Loaded?.Invoke();
        }

        /// <inheritdoc cref="IBannerAd.Show"/>
        public void Show()
        {
            _service.Calls.Add("Show " + UnitId);
            ShowCount++;
            if (Kind == "CreateBanner") { IsVisible = true; return; }
            if (!IsLoaded) { FailedToShow?.Invoke("not loaded"); return; }
            IsLoaded = false;
            Opening?.Invoke();
        }

        /// <summary>Closes a shown full-screen advert (the player pressed close).</summary>
        public void Close() => Closed?.Invoke();

        /// <summary>Grants the reward of a rewarded advert.</summary>
        public void Reward() => EarnedReward?.Invoke();

        /// <inheritdoc cref="IBannerAd.Hide"/>
        public void Hide()
        {
            _service.Calls.Add("Hide " + UnitId);
            IsVisible = false;
        }

        /// <inheritdoc cref="IBannerAd.Destroy"/>
        public void Destroy()
        {
            _service.Calls.Add("Destroy " + UnitId);
            Destroyed = true;
            IsVisible = false;
        }
    }
}
