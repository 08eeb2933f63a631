namespace Seamwright.Game.Promo;

/// <summary>
/// The advert unit identifiers the advertising layer starts with: configuration. The defaults are the test units of
/// the game's own house-advert service, which loads any unit it is not told to fail.
/// </summary>
public static class AdUnits
{
    public const string TestBanner = "test-banner";
    public const string TestRewarded = "test-rewarded";
    public static readonly IReadOnlyList<string> TestInterstitials = ["test-interstitial-1", "test-interstitial-2", "test-interstitial-3"];

    public static string Banner { get; set; } = TestBanner;
    public static string Rewarded { get; set; } = TestRewarded;
    public static IReadOnlyList<string> Interstitials { get; set; } = TestInterstitials;
}

/// <summary>Where the promotion server is: configuration (the command line's --promo-url); none by default.</summary>
public static class PromoServer
{
    public const string PicturePath = "/pennon-ads/api/getAdImg?id=7";
    public const string LinkPath = "/pennon-ads/api/getAdPs?id=7";
    public const string SwitchPath = "/pennon-ads/api/getAdStatus?id=7";

    /// <summary>Scheme and host (and port), without a trailing slash; null when there is no server.</summary>
    public static string? BaseAddress { get; set; }
}
