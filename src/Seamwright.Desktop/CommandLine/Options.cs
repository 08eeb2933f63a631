/*
 * Carries settings as plain mutable properties that check nothing themselves, so a range or a
 * clash between two of them has to be tested by the code that sets or reads them. A nullable
 * property left null means no value was set, which keeps an explicit 0 distinct from absence; a
 * bool has no such third state and starts false.
 */
namespace Seamwright.Desktop.CommandLine;

/// <summary>Everything the command line can set.</summary>
public sealed class Options
{
    public bool Headless { get; set; }
    public int? FixedStepHz { get; set; }
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public int? Level { get; set; }
    /// <summary>
    /// Pairs in a list, not a dictionary, so a repeated name keeps both entries in order: adding
    /// ("a", "1") then ("a", "2") leaves two.
    /// </summary>
    public List<(string Name, string Value)> States { get; } = new();
    public List<(string Key, int Value)> Prefs { get; } = new();
    public bool Autoplay { get; set; }
    public string? InputScript { get; set; }
    public double? StormSeconds { get; set; }
    public int? ExitAfterFrames { get; set; }
    public double? ExitAfterSeconds { get; set; }
    public string? Screenshot { get; set; }
    public string? Inspect { get; set; }
    public string? PrefsFile { get; set; }
    public string? LogFile { get; set; }
    public bool Offline { get; set; }
    public string? PromoUrl { get; set; }
    public List<string> AdFailUnits { get; } = new();
    public string? StoreUrl { get; set; }
    public bool FrameStats { get; set; }
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }
    public bool Fullscreen { get; set; }
    public bool Gallery { get; set; }
    public string? Tour { get; set; }
    public string? SoundReport { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    public string? WindowSettings { get; set; }
    public string? PicturesDir { get; set; }
    public string? Lang { get; set; }
}

/// <summary>A command-line mistake, reported with exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
