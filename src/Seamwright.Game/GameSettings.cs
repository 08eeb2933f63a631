namespace Seamwright.Game;

/// <summary>What the host tells the game before its first scene (from the command line and the environment).</summary>
public sealed record GameSettings
{
    /// <summary>The grown-ups' texts' language code.</summary>
    public string Language { get; init; } = "en";

    /// <summary>The app store's web address, or null for the default.</summary>
    public string? StoreBase { get; init; }

    /// <summary>The promotion server's base address, or null for none.</summary>
    public string? PromoUrl { get; init; }

    /// <summary>A level whose button is taken as pressed before the first scene, or null.</summary>
    public int? Level { get; init; }

    /// <summary>Cross-scene statics set by "Class.field" before the first scene.</summary>
    public IReadOnlyList<(string Name, string Value)> States { get; init; } = [];
}
