namespace Seamwright.Art;

/// <summary>Where the game's asset folder is.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The <c>assets</c> folder copied beside the executable, else the one in the macOS bundle's <c>Resources</c>
    /// (the executable is in <c>Contents/MacOS</c>), else the first one holding <c>art</c> found walking up from the
    /// current directory (a run from the source tree); null when there is none.
    /// </summary>
    public static string? FindAssetsRoot() => FindAssetsRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    internal static string? FindAssetsRoot(string baseDirectory, string currentDirectory)
    {
        string beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "art"))) return beside;
        string bundled = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", "assets"));
        if (Directory.Exists(Path.Combine(bundled, "art"))) return bundled;
        for (var dir = new DirectoryInfo(currentDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
        }
        return null;
    }
}
