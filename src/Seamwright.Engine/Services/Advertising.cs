namespace Seamwright.Engine.Services;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition
{
    /// <summary>Full width at the top of the screen.</summary>
    Top,
    /// <summary>Full width at the bottom of the screen.</summary>
    Bottom,
}

/// <summary>An advert's events. The service raises them on the game's thread, never from inside the call that started the load.</summary>
public interface IAdEvents
{
    /// <summary>The advert has loaded.</summary>
    event Action? Loaded;
    /// <summary>The advert failed to load, with the service's message.</summary>
    event Action<string>? FailedToLoad;
    /// <summary>The advert opened (covers the screen, or was tapped).</summary>
    event Action? Opening;
    /// <summary>The advert closed.</summary>
    event Action? Closed;
}

/// <summary>A banner of the advertising service.</summary>
public interface IBannerAd : IAdEvents
{
    /// <summary>The ad unit it shows.</summary>
    string UnitId { get; }
    /// <summary>Starts loading; once loaded the service shows it by itself.</summary>
    void Load();
    /// <summary>Shows the banner.</summary>
    void Show();
    /// <summary>Hides the banner.</summary>
    void Hide();
    /// <summary>Removes the banner.</summary>
    void Destroy();
    /// <summary>True while it is on screen.</summary>
    bool IsVisible { get; }
}

/// <summary>A full-screen interstitial advert.</summary>
public interface IInterstitialAd : IAdEvents
{
    /// <summary>The ad unit it shows.</summary>
    string UnitId { get; }
    /// <summary>Starts loading.</summary>
    void Load();
    /// <summary>True once loaded and not yet shown.</summary>
    bool IsLoaded { get; }
    /// <summary>Covers the screen with the advert.</summary>
    void Show();
    /// <summary>Releases it.</summary>
    void Destroy();
}

/// <summary>A rewarded advert.</summary>
public interface IRewardedAd : IAdEvents
{
    /// <summary>The ad unit it shows.</summary>
    string UnitId { get; }
    /// <summary>Starts loading.</summary>
    void Load();
    /// <summary>True once loaded.</summary>
    bool IsLoaded { get; }
    /// <summary>Shows it.</summary>
    void Show();
    /// <summary>Showing failed, with the service's message.</summary>
    event Action<string>? FailedToShow;
    /// <summary>The player earned the reward.</summary>
    event Action? EarnedReward;
}

/// <summary>A mobile-style advertising service as the game's advertising layer sees it.</summary>
public interface IAdvertisingService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs on the game's thread when start-up has finished.</summary>
    void Initialize(Action<string> completed);
    /// <summary>The switch that pauses the app while a full-screen advert covers it.</summary>
    bool PauseAppWhileCovered { get; set; }
    /// <summary>Creates a banner for an ad unit.</summary>
    IBannerAd CreateBanner(string unitId, BannerPosition position);
    /// <summary>Creates an interstitial for an ad unit.</summary>
    IInterstitialAd CreateInterstitial(string unitId);
    /// <summary>Creates a rewarded advert for an ad unit.</summary>
    IRewardedAd CreateRewarded(string unitId);
}
