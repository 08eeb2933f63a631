namespace Seamwright.Game.Flow;

/// <summary>The store's web page for an app: configuration (the command line's --store-url sets the base address).</summary>
public static class StoreLinks
{
    public const string DefaultBase = "https://play.google.com";
    public const string PackageName = "com.fennaroo.seamwright";

    public static string Base { get; set; } = DefaultBase;

    /// <summary>The page at "/store/apps/details" with the query key "id" set to <paramref name="packageId"/>.</summary>
    public static string AppPage(string packageId) => Base.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(packageId);

    /// <summary>This game's own page.</summary>
    public static string OwnPage => AppPage(PackageName);
}
