using System.Globalization;

namespace Seamwright.Game.Shared;

/// <summary>
/// Object names that end in numbers ("Dot3", "Dot3_2"), each made once and handed out again after: a workshop scene
/// is built once per garment, and its hundreds of numbered dots and points would otherwise make their names each time.
/// Used by builds, on the game's thread.
/// </summary>
public static class IndexedNames
{
    private static readonly Dictionary<(string Prefix, int I, int J), string> s_made = new();

    /// <summary><paramref name="prefix"/> followed by <paramref name="i"/>: "Dot" and 3 give "Dot3".</summary>
    public static string Of(string prefix, int i) => Get(prefix, i, -1);

    /// <summary><paramref name="prefix"/>, <paramref name="i"/>, an underscore and <paramref name="j"/>: "Dot", 3 and 2 give "Dot3_2".</summary>
    public static string Of(string prefix, int i, int j) => Get(prefix, i, Math.Max(0, j));

    private static string Get(string prefix, int i, int j)
    {
        if (!s_made.TryGetValue((prefix, i, j), out var name))
        {
            name = j < 0
                ? prefix + i.ToString(CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{prefix}{i}_{j}");
            s_made[(prefix, i, j)] = name;
        }
        return name;
    }
}
