using System.Reflection;

namespace Seamwright.Desktop.Host;

/// <summary>The game's version, as the build stamped it (set once, in Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0";
}
