using System.Diagnostics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Ads;

/// <summary>How the house-advert service behaves: its delays and the units that a tester makes fail.</summary>
public sealed class HouseAdSettings
{
    /// <summary>How long the start-up takes before its callback runs (on the service's clock thread).</summary>
    public TimeSpan StartUpDelay { get; init; } = TimeSpan.FromSeconds(0.6);

    /// <summary>How long a load takes before it reports (on the service's clock thread).</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>How long a rewarded advert must stay up for its reward.</summary>
    public TimeSpan RewardAfter { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Units whose loads fail with "No fill" (the command line's --ad-fail).</summary>
    public IReadOnlyCollection<string> FailingUnits { get; init; } = [];
}

/// <summary>
/// The game's own advertising service for the desktop. It behaves like a mobile advertising service as the game's
/// layer sees it: start-up and loads complete a little later on a thread of its own and report from there, loads succeed or
/// fail ("No fill" for the units it is told to fail, "Network error" while the device is offline), a loaded banner
/// shows itself at the top of the window, and interstitial and rewarded adverts cover the window until their close
/// button or the back key is pressed. Every advert is one of the game's own house adverts, drawn from its art; nothing
/// comes from outside, and tapping an advert leads nowhere.
/// </summary>
/// <remarks>
/// The adverts' own state (loaded, on screen) changes only on the main thread: a finished load posts its change to
/// the run before it raises its event, so a handler that hides a banner as it arrives runs in the same frame as the
/// change and the banner is never drawn. Adverts are created, shown and destroyed on the main thread; a destroyed
/// advert is handed out again by the next create of its kind as a new advert (its own unit, no handlers, not loaded),
/// and a load still pending from its earlier life never reports. Together with the clock thread this keeps the main
/// thread from allocating while adverts come and go.
/// </remarks>
public sealed class HouseAdService : IAdvertisingService
{
    private readonly Func<bool> _online;
    private readonly HashSet<string> _failing;
    private readonly List<HouseBanner> _banners = new(4);
    // adverts not in use; one of each kind is made up front, so the start-up's adverts cost nothing in the middle of play
    private readonly Stack<HouseBanner> _freeBanners = new(4);
    private readonly Stack<HouseInterstitial> _freeInterstitials = new(4);
    private readonly Stack<HouseRewarded> _freeRewarded = new(4);
    private Action<Action> _post = static a => a();

    public HouseAdService(HouseAdSettings settings, Func<bool> online)
    {
        Settings = settings;
        _online = online;
        _failing = new HashSet<string>(settings.FailingUnits, StringComparer.Ordinal);
        _freeBanners.Push(new HouseBanner(this, "", BannerPosition.Top));
        _freeInterstitials.Push(new HouseInterstitial(this, ""));
        _freeRewarded.Push(new HouseRewarded(this, ""));
        // started here, before the run's frames, so the first request does not pay for the thread
        HouseAdClock.Start();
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
        HouseAdClock.StartUpLater(Settings.StartUpDelay, completed);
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

    internal void OnMain(Action action) => _post(action);
}

/// <summary>
/// The one thread on which the house adverts' start-ups and loads complete, for every service of the process. A request
/// is a lock and a struct written into a list made big enough up front, so asking allocates nothing; whatever a
/// completion allocates, it allocates on this thread. It is a background thread, so it never keeps the process alive.
/// </summary>
internal static class HouseAdClock
{
    private readonly record struct Timed(long Due, HouseAd? Ad, int Load, Action<string>? StartUp);

    private static readonly object s_gate = new();
    private static readonly List<Timed> s_pending = new(64);
    private static Thread? s_thread;

    public static void Start()
    {
        lock (s_gate)
        {
            if (s_thread != null) return;
            s_thread = new Thread(Run) { IsBackground = true, Name = "House adverts" };
            s_thread.Start();
        }
    }

    public static void StartUpLater(TimeSpan delay, Action<string> completed) => Add(new Timed(DueIn(delay), null, 0, completed));

    public static void LoadLater(TimeSpan delay, HouseAd ad, int load) => Add(new Timed(DueIn(delay), ad, load, null));

    private static long DueIn(TimeSpan delay) => Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);

    private static void Add(Timed timed)
    {
        lock (s_gate)
        {
            s_pending.Add(timed);
            Monitor.Pulse(s_gate);
        }
    }

    private static void Run()
    {
        while (true)
        {
            var next = Take();
            try
            {
                if (next.Ad != null) next.Ad.Complete(next.Load);
                else next.StartUp!("house adverts ready");
            }
            catch (Exception)
            {
                // as with a callback on a pool task, a failing handler is dropped and the clock goes on
            }
        }
    }

    // the earliest due entry, once it is due; entries due together keep the order they were asked for in
    private static Timed Take()
    {
        lock (s_gate)
        {
            while (true)
            {
                int first = -1;
                for (int i = 0; i < s_pending.Count; i++)
                    if (first < 0 || s_pending[i].Due < s_pending[first].Due) first = i;
                if (first < 0)
                {
                    Monitor.Wait(s_gate);
                    continue;
                }
                long wait = s_pending[first].Due - Stopwatch.GetTimestamp();
                if (wait <= 0)
                {
                    var timed = s_pending[first];
                    s_pending.RemoveAt(first);
                    return timed;
                }
                Monitor.Wait(s_gate, (int)Math.Min(int.MaxValue, (wait * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
            }
        }
    }
}

/// <summary>What every house advert shares: its unit, its events and a load that reports later from the clock thread.</summary>
public abstract class HouseAd : IAdEvents
{
    // a completion checks and raises under this lock, and a reuse takes it too, so nothing of an earlier life is
    // raised once the advert has been handed out again
    private readonly object _gate = new();
    private readonly HouseAdService _service;
    private int _loads;
    private int _life;
    private volatile bool _destroyed;

    private protected HouseAd(HouseAdService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public string UnitId { get; private set; }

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
        HouseAdClock.LoadLater(_service.Settings.LoadDelay, this, Interlocked.Increment(ref _loads));
    }

    internal void Complete(int load)
    {
        lock (_gate)
        {
            // a newer load or a destroy makes this one moot
            if (_destroyed || load != Volatile.Read(ref _loads)) return;
            if (_service.LoadFailure(UnitId) is { } failure)
            {
                FailedToLoad?.Invoke(failure);
                return;
            }
            int life = _life;
            _service.OnMain(() =>
            {
                if (!_destroyed && life == Volatile.Read(ref _life)) OnLoaded();
            });
            Loaded?.Invoke();
        }
    }

    /// <summary>Applies a finished load, on the main thread.</summary>
    private protected abstract void OnLoaded();

    /// <summary>Marks it destroyed; false when it already was.</summary>
    private protected bool MarkDestroyed()
    {
        if (_destroyed) return false;
        _destroyed = true;
        return true;
    }

    /// <summary>Starts a new life as a fresh advert of <paramref name="unitId"/>.</summary>
    private protected void Renew(string unitId)
    {
        lock (_gate)
        {
            UnitId = unitId;
            Loaded = null;
            FailedToLoad = null;
            Opening = null;
            Closed = null;
            IsLoaded = false;
            Interlocked.Increment(ref _loads);
            Interlocked.Increment(ref _life);
            OnRenew();
            _destroyed = false;
        }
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
    private long _shownAt;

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
        if (Cover()) _shownAt = Stopwatch.GetTimestamp();
    }

    internal override void OnClosed()
    {
        if (Stopwatch.GetElapsedTime(_shownAt) >= Service.Settings.RewardAfter) EarnedReward?.Invoke();
        base.OnClosed();
    }
}
