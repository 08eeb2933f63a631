using System.Globalization;

namespace Seamwright.Desktop.Host;

/// <summary>
/// The developer's tracers, all behind one switch, <c>SEAMWRIGHT_TRACE</c>: a comma-separated list of
/// <c>stack</c> (a failure's whole stack trace), <c>start</c> (each step of start-up), <c>frames[=MS]</c> (each frame
/// of MS ms or more, 20 by default, by phase), <c>gc</c> (collections and what allocated), <c>alloc</c> (each steady
/// frame that allocates, by step), and two for measuring the drawing: <c>draw-all</c> (every quad drawn whole, as asked)
/// and <c>scale=S</c> (the world always drawn at scale S). Players never set it; unset, none of the tracers runs.
/// </summary>
internal static class DeveloperTrace
{
    private static readonly string[] s_parts = Parse(Environment.GetEnvironmentVariable("SEAMWRIGHT_TRACE"));

    public static bool Stack => Has("stack");
    public static bool Start => Has("start");
    public static bool Gc => Has("gc");
    public static bool Alloc => Has("alloc");
    public static bool DrawAll => Has("draw-all");

    /// <summary>The world's render scale when <c>scale=S</c> fixes it, else null (it follows the frames' times).</summary>
    public static float? FixedScale
    {
        get
        {
            foreach (var part in s_parts)
                if (part.StartsWith("scale=", StringComparison.Ordinal) && float.TryParse(part.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)) return s;
            return null;
        }
    }

    /// <summary>The slow-frame threshold in ms when <c>frames</c> is asked for, else null.</summary>
    public static double? FramesMs
    {
        get
        {
            foreach (var part in s_parts)
            {
                if (part == "frames") return 20;
                if (part.StartsWith("frames=", StringComparison.Ordinal))
                    return double.TryParse(part.AsSpan(7), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : 20;
            }
            return null;
        }
    }

    internal static string[] Parse(string? value) =>
        string.IsNullOrWhiteSpace(value) ? [] : value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static bool Has(string name) => Array.IndexOf(s_parts, name) >= 0;
}
