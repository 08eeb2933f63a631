using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Ads;

/// <summary>How the house-advert service behaves: its delays and the units that a tester makes fail.</summary>
public sealed class HouseAdSettings
{
    /// <summary>How long the start-up takes before its callback runs, in real time.</summary>
    public TimeSpan StartUpDelay { get; init; } = TimeSpan.FromSeconds(0.6);

    /// <summary>How long a load takes before it reports, in real time.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>How long a rewarded advert must stay up for its reward.</summary>
    public TimeSpan RewardAfter { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Units whose loads fail with "No fill" (the command line's --ad-fail).</summary>
    public IReadOnlyCollection<string> FailingUnits { get; init; } = [];
}

/// <summary>
/// The game's own advertising service for the desktop. It behaves like a mobile advertising service as the game's
/// layer sees it: start-up and loads complete a little later, loads succeed or fail ("No fill" for the units it is
/// told to fail, "Network error" while the device is offline), a loaded banner shows itself at the top of the window,
/// and interstitial and rewarded adverts cover the window until their close button or the back key is pressed. Every
/// advert is one of the game's own house adverts, drawn from its art; nothing comes from outside, and tapping an
/// advert leads nowhere.
/// </summary>
/// <remarks>
/// Its delays are real-time sequences of the run it is attached to, so everything it does happens on the game's
/// thread, in frame step 5, and a fixed-step run sees its events at the same frames every time. A destroyed advert is
/// handed out again by the next create of its kind as a new advert (its own unit, no handlers, not loaded), and a load
/// still pending from its earlier life never reports; so adverts coming and going allocate nothing.
/// </remarks>
public sealed class HouseAdService : IAdvertisingService
{
    private readonly Func<bool> _online;
    private readonly HashSet<string> _failing;
    private readonly List<HouseBanner> _banners = new(4);
    // adverts not in use; one of each kind is made at attach, so the start-up's adverts cost nothing in the middle of play
    private readonly Stack<HouseBanner> _freeBanners = new(4);
    private readonly Stack<HouseInterstitial> _freeInterstitials = new(4);
    private readonly Stack<HouseRewarded> _freeRewarded = new(4);
    private readonly List<Action<string>> _startUps = new(2);
    private Runtime? _runtime;
    private RealTimeDelay? _startUpDelay;

    public HouseAdService(HouseAdSettings settings, Func<bool> online)
    {
        Settings = settings;
        _online = online;
        _failing = new HashSet<string>(settings.FailingUnits, StringComparer.Ordinal);
    }

    public HouseAdSettings Settings { get; }

    /// <summary>The layer that draws the adverts, once attached.</summary>
    public HouseAdLayer? Layer { get; private set; }

    public bool PauseAppWhileCovered { get; set; }

    /// <summary>How many start-ups were asked for.</summary>
    public int StartUps { get; private set; }

    /// <summary>The full-screen advert on screen, or null.</summary>
    public HouseFullScreenAd? Cover { get; private set; }

    /// <summary>Times the adverts on the run's clock and draws them over its screen; done once, before anything is asked of it.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _startUpDelay = new RealTimeDelay(runtime, StartUpsDone);
        _freeBanners.Push(new HouseBanner(this, "", BannerPosition.Top));
        _freeInterstitials.Push(new HouseInterstitial(this, ""));
        _freeRewarded.Push(new HouseRewarded(this, ""));
        Layer = new HouseAdLayer(this, runtime);
        runtime.ScreenLayers.Add(Layer);
    }

    internal Runtime Runtime => _runtime ?? throw new InvalidOperationException("the advertising service is not attached to a run");

    public void Initialize(Action<string> completed)
    {
        StartUps++;
        _startUps.Add(completed);
        var delay = _startUpDelay ?? throw new InvalidOperationException("the advertising service is not attached to a run");
        if (!delay.Pending) delay.Start(Settings.StartUpDelay.TotalSeconds);
    }

    // every start-up asked for while one was under way completes with it
    private void StartUpsDone()
    {
        int count = _startUps.Count;
        for (int i = 0; i < count; i++) _startUps[i]("house adverts ready");
        _startUps.RemoveRange(0, count);
    }

    public IBannerAd CreateBanner(string unitId, BannerPosition position)
    {
        HouseBanner banner;
        if (_freeBanners.TryPop(out var free))
        {
            free.Reuse(unitId, position);
            banner = free;
        }
        else
        {
            banner = new HouseBanner(this, unitId, position);
        }
        // the newest banner comes last, so it is the one on screen
        _banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        if (!_freeInterstitials.TryPop(out var ad)) return new HouseInterstitial(this, unitId);
        ad.Reuse(unitId);
        return ad;
    }

    // a rewarded advert cannot be destroyed, so only the one made up front is handed out from the stack
    public IRewardedAd CreateRewarded(string unitId)
    {
        if (!_freeRewarded.TryPop(out var ad)) return new HouseRewarded(this, unitId);
        ad.Reuse(unitId);
        return ad;
    }

    /// <summary>The banner on screen (the newest one shown), or null.</summary>
    public HouseBanner? ShownBanner
    {
        get
        {
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].IsVisible) return _banners[i];
            return null;
        }
    }

    /// <summary>Closes the full-screen advert, as its close button does.</summary>
    public void CloseCover()
    {
        var cover = Cover;
        if (cover == null) return;
        Cover = null;
        cover.OnClosed();
    }

    internal void Uncover(HouseFullScreenAd ad)
    {
        if (Cover == ad) Cover = null;
    }

    internal void Covered(HouseFullScreenAd ad) => Cover = ad;

    internal void Released(HouseBanner banner)
    {
        _banners.Remove(banner);
        _freeBanners.Push(banner);
    }

    internal void Released(HouseInterstitial ad) => _freeInterstitials.Push(ad);

    /// <summary>Why a load of <paramref name="unitId"/> fails now, or null when it succeeds.</summary>
    internal string? LoadFailure(string unitId)
    {
        if (_failing.Contains(unitId)) return "No fill for ad unit " + unitId;
        if (!_online()) return "Network error: the device is offline";
        return null;
    }
}

/// <summary>What every house advert shares: its unit, its events and a load that reports after the service's delay.</summary>
public abstract class HouseAd : IAdEvents
{
    private readonly HouseAdService _service;
    private readonly RealTimeDelay _load;

    private protected HouseAd(HouseAdService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
        _load = new RealTimeDelay(service.Runtime, LoadDone);
    }

    public string UnitId { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    public bool IsLoaded { get; private protected set; }

    public bool Destroyed { get; private set; }

    private protected HouseAdService Service => _service;

    private protected double Now => _service.Runtime.Time.UnscaledTime;

    // a newer load starts the wait again
    public void Load()
    {
        if (!Destroyed) _load.Start(_service.Settings.LoadDelay.TotalSeconds);
    }

    private void LoadDone()
    {
        if (Destroyed) return;
        if (_service.LoadFailure(UnitId) is { } failure)
        {
            FailedToLoad?.Invoke(failure);
            return;
        }
        // the state changes before the event, so a handler that hides a banner as it arrives keeps it from being drawn
        OnLoaded();
        Loaded?.Invoke();
    }

    /// <summary>Applies a finished load.</summary>
    private protected abstract void OnLoaded();

    /// <summary>Marks it destroyed; false when it already was. A pending load never reports.</summary>
    private protected bool MarkDestroyed()
    {
        _load.Cancel();
        if (Destroyed) return false;
        Destroyed = true;
        return true;
    }

    /// <summary>Starts a new life as a fresh advert of <paramref name="unitId"/>.</summary>
    private protected void Renew(string unitId)
    {
        _load.Cancel();
        UnitId = unitId;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        Closed = null;
        IsLoaded = false;
        OnRenew();
        Destroyed = false;
    }

    private protected virtual void OnRenew() { }

    private protected void RaiseOpening() => Opening?.Invoke();

    private protected void RaiseClosed() => Closed?.Invoke();
}

/// <summary>A house banner: full width at the top of the window once loaded.</summary>
public sealed class HouseBanner : HouseAd, IBannerAd
{
    internal HouseBanner(HouseAdService service, string unitId, BannerPosition position) : base(service, unitId) => Position = position;

    public BannerPosition Position { get; private set; }

    public bool IsVisible { get; private set; }

    internal void Reuse(string unitId, BannerPosition position)
    {
        Renew(unitId);
        Position = position;
    }

    private protected override void OnRenew() => IsVisible = false;

    // a mobile service shows a banner by itself once it has loaded
    private protected override void OnLoaded()
    {
        IsLoaded = true;
        IsVisible = true;
    }

    public void Show()
    {
        if (!Destroyed && IsLoaded) IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsVisible = false;
        if (MarkDestroyed()) Service.Released(this);
    }
}

/// <summary>A house advert that covers the window until it is closed.</summary>
public abstract class HouseFullScreenAd : HouseAd
{
    private protected HouseFullScreenAd(HouseAdService service, string unitId) : base(service, unitId) { }

    private protected override void OnLoaded() => IsLoaded = true;

    /// <summary>Which of the house adverts it shows, from its unit.</summary>
    public int Variant
    {
        get
        {
            int sum = 0;
            foreach (char c in UnitId) sum += c;
            return sum;
        }
    }

    private protected bool Cover()
    {
        if (Destroyed || !IsLoaded || Service.Cover != null) return false;
        IsLoaded = false;
        Service.Covered(this);
        RaiseOpening();
        return true;
    }

    internal virtual void OnClosed() => RaiseClosed();
}

/// <summary>A house interstitial.</summary>
public sealed class HouseInterstitial : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitial(HouseAdService service, string unitId) : base(service, unitId) { }

    internal void Reuse(string unitId) => Renew(unitId);

    public void Show() => Cover();

    public void Destroy()
    {
        IsLoaded = false;
        Service.Uncover(this);
        if (MarkDestroyed()) Service.Released(this);
    }
}

/// <summary>A house rewarded advert: the reward is earned by keeping it up for the service's reward time.</summary>
public sealed class HouseRewarded : HouseFullScreenAd, IRewardedAd
{
    private double _shownAt;

    internal HouseRewarded(HouseAdService service, string unitId) : base(service, unitId) { }

    internal void Reuse(string unitId) => Renew(unitId);

    private protected override void OnRenew()
    {
        FailedToShow = null;
        EarnedReward = null;
        _shownAt = 0;
    }

    public event Action<string>? FailedToShow;
    public event Action? EarnedReward;

    public void Show()
    {
        if (!IsLoaded)
        {
            FailedToShow?.Invoke("The rewarded advert has not loaded");
            return;
        }
        if (Cover()) _shownAt = Now;
    }

    internal override void OnClosed()
    {
        if (Now - _shownAt >= Service.Settings.RewardAfter.TotalSeconds - 1e-9) EarnedReward?.Invoke();
        base.OnClosed();
    }
}
