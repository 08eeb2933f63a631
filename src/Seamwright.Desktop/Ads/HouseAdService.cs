using System.Diagnostics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Ads;

/// <summary>How the house-advert service behaves: its delays and the units that a tester makes fail.</summary>
public sealed class HouseAdSettings
{
    /// <summary>How long the start-up takes before its callback runs (on a pool thread).</summary>
    public TimeSpan StartUpDelay { get; init; } = TimeSpan.FromSeconds(0.6);

    /// <summary>How long a load takes before it reports (on a pool thread).</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>How long a rewarded advert must stay up for its reward.</summary>
    public TimeSpan RewardAfter { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Units whose loads fail with "No fill" (the command line's --ad-fail).</summary>
    public IReadOnlyCollection<string> FailingUnits { get; init; } = [];
}

/// <summary>
/// The game's own advertising service for the desktop. It behaves like a mobile advertising service as the game's
/// layer sees it: start-up and loads complete a little later on pool threads and report from there, loads succeed or
/// fail ("No fill" for the units it is told to fail, "Network error" while the device is offline), a loaded banner
/// shows itself at the top of the window, and interstitial and rewarded adverts cover the window until their close
/// button or the back key is pressed. Every advert is one of the game's own house adverts, drawn from its art; nothing
/// comes from outside, and tapping an advert leads nowhere.
/// </summary>
/// <remarks>
/// The adverts' own state (loaded, on screen) changes only on the main thread: a finished load posts its change to
/// the run before it raises its event, so a handler that hides a banner as it arrives runs in the same frame as the
/// change and the banner is never drawn.
/// </remarks>
public sealed class HouseAdService : IAdvertisingService
{
    private readonly Func<bool> _online;
    private readonly HashSet<string> _failing;
    private readonly List<HouseBanner> _banners = new();
    private Action<Action> _post = static a => a();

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

    /// <summary>Draws the adverts over the run's screen and moves the adverts' own state changes to its main thread.</summary>
    public void Attach(Runtime runtime)
    {
        _post = runtime.Post;
        Layer = new HouseAdLayer(this, runtime);
        runtime.ScreenLayers.Add(Layer);
    }

    public void Initialize(Action<string> completed)
    {
        StartUps++;
        Later(Settings.StartUpDelay, () => completed("house adverts ready"));
    }

    public IBannerAd CreateBanner(string unitId, BannerPosition position)
    {
        var banner = new HouseBanner(this, unitId, position);
        _banners.RemoveAll(b => b.Destroyed);
        _banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new HouseRewarded(this, unitId);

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

    /// <summary>Why a load of <paramref name="unitId"/> fails now, or null when it succeeds.</summary>
    internal string? LoadFailure(string unitId)
    {
        if (_failing.Contains(unitId)) return "No fill for ad unit " + unitId;
        if (!_online()) return "Network error: the device is offline";
        return null;
    }

    internal void OnMain(Action action) => _post(action);

    internal static void Later(TimeSpan delay, Action action) =>
        _ = Task.Delay(delay).ContinueWith(_ => action(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}

/// <summary>What every house advert shares: its unit, its events and a load that reports later from a pool thread.</summary>
public abstract class HouseAd : IAdEvents
{
    private readonly HouseAdService _service;
    private int _loads;
    private volatile bool _destroyed;

    private protected HouseAd(HouseAdService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    public bool IsLoaded { get; private protected set; }

    public bool Destroyed => _destroyed;

    private protected HouseAdService Service => _service;

    public void Load()
    {
        if (_destroyed) return;
        int load = Interlocked.Increment(ref _loads);
        HouseAdService.Later(_service.Settings.LoadDelay, () =>
        {
            // a newer load or a destroy makes this one moot
            if (_destroyed || load != Volatile.Read(ref _loads)) return;
            if (_service.LoadFailure(UnitId) is { } failure)
            {
                FailedToLoad?.Invoke(failure);
                return;
            }
            _service.OnMain(() =>
            {
                if (!_destroyed) OnLoaded();
            });
            Loaded?.Invoke();
        });
    }

    /// <summary>Applies a finished load, on the main thread.</summary>
    private protected abstract void OnLoaded();

    private protected void MarkDestroyed() => _destroyed = true;

    private protected void RaiseOpening() => Opening?.Invoke();

    private protected void RaiseClosed() => Closed?.Invoke();
}

/// <summary>A house banner: full width at the top of the window once loaded.</summary>
public sealed class HouseBanner : HouseAd, IBannerAd
{
    internal HouseBanner(HouseAdService service, string unitId, BannerPosition position) : base(service, unitId) => Position = position;

    public BannerPosition Position { get; }

    public bool IsVisible { get; private set; }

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
        MarkDestroyed();
        IsVisible = false;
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

    public void Show() => Cover();

    public void Destroy()
    {
        MarkDestroyed();
        IsLoaded = false;
        Service.Uncover(this);
    }
}

/// <summary>A house rewarded advert: the reward is earned by keeping it up for the service's reward time.</summary>
public sealed class HouseRewarded : HouseFullScreenAd, IRewardedAd
{
    private long _shownAt;

    internal HouseRewarded(HouseAdService service, string unitId) : base(service, unitId) { }

    public event Action<string>? FailedToShow;
    public event Action? EarnedReward;

    public void Show()
    {
        if (!IsLoaded)
        {
            FailedToShow?.Invoke("The rewarded advert has not loaded");
            return;
        }
        if (Cover()) _shownAt = Stopwatch.GetTimestamp();
    }

    internal override void OnClosed()
    {
        if (Stopwatch.GetElapsedTime(_shownAt) >= Service.Settings.RewardAfter) EarnedReward?.Invoke();
        base.OnClosed();
    }
}
