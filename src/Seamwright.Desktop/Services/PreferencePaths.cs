using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Services;

/// <summary>Where the preference file lives when no <c>--prefs-file</c> is given.</summary>
public static class PreferencePaths
{
    /// <summary>The default path on this machine.</summary>
    public static string Default()
    {
        OSPlatform os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        return Default(os, name => Environment.GetEnvironmentVariable(name) switch
        {
            { Length: > 0 } value => value,
            _ when name == "HOME" => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            _ when name == "APPDATA" => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            _ => null,
        });
    }

    /// <summary>The default path for <paramref name="os"/>, with environment variables read through <paramref name="environment"/>.</summary>
    /// <exception cref="InvalidOperationException">The home (or, on Windows, the APPDATA) folder is unknown.</exception>
    public static string Default(OSPlatform os, Func<string, string?> environment)
    {
        if (os == OSPlatform.Windows)
            return Join('\\', Require(environment, "APPDATA"), "Seamwright", "prefs.json");
        if (os == OSPlatform.OSX)
            return Join('/', Require(environment, "HOME"), "Library", "Application Support", "Seamwright", "prefs.json");

        // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !dataHome.StartsWith('/'))
            dataHome = Join('/', Require(environment, "HOME"), ".local", "share");
        return Join('/', dataHome, "seamwright", "prefs.json");
    }

    private static string Require(Func<string, string?> environment, string name)
    {
        string? value = environment(name);
        return string.IsNullOrEmpty(value)
            ? throw new InvalidOperationException($"Cannot find the preferences folder: {name} is not set")
            : value;
    }

    private static string Join(char separator, string root, params string[] parts)
    {
        string path = root.Length > 1 ? root.TrimEnd('/', '\\') : root;
        foreach (string part in parts)
            path = path.EndsWith(separator) ? path + part : path + separator + part;
        return path;
    }
}
