using Seamwright.Desktop.Services;

namespace Seamwright.Desktop.Photos;

/// <summary>Where the photos go by default: the desktop's Pictures folder, subfolder "Seamwright".</summary>
public static class PicturesFolder
{
    public const string Subfolder = "Seamwright";

    /// <summary>The default folder on this machine.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (mine.Length > 0) return Path.Combine(mine, Subfolder);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        // a real one is a few hundred bytes; anything else, or anything but a regular file, is not read
        string? dirs = SmallFile.TryRead(Path.Combine(config, "user-dirs.dirs"), 64 * 1024, out var bytes, out _) == SmallFileRead.Read
            ? System.Text.Encoding.UTF8.GetString(bytes)
            : null;
        return Path.Combine(FromUserDirs(dirs, home) ?? Path.Combine(home, "Pictures"), Subfolder);
    }

    /// <summary>
    /// The XDG_PICTURES_DIR entry of a user-dirs.dirs text, or null when there is none that can be trusted. The file
    /// is read as data, never run by a shell: an entry is "$HOME/path" or "/absolute/path" in double quotes, with
    /// backslash escapes; anything else ($ names other than HOME, `commands`, relative paths, "..") is ignored, and an
    /// entry that is the home folder itself means the folder is switched off.
    /// </summary>
    public static string? FromUserDirs(string? text, string home)
    {
        if (text == null) return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = Unquote(line["XDG_PICTURES_DIR=".Length..]);
            if (value == null) continue;
            string path;
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal)) path = home + value[5..];
            else if (value.StartsWith('/')) path = value;
            else continue;
            if (path.Contains('$') || path.Contains('`') || path.Split('/').Contains("..") || path.Any(char.IsControl)) continue;
            path = path.TrimEnd('/');
            // the last entry wins, as when the shell reads the file
            found = path.Length == 0 || path == home.TrimEnd('/') ? null : path;
        }
        return found;
    }

    private static string? Unquote(string v)
    {
        if (v.Length < 2 || v[0] != '"') return null;
        var sb = new System.Text.StringBuilder();
        for (int i = 1; i < v.Length; i++)
        {
            char c = v[i];
            if (c == '\\' && i + 1 < v.Length) { sb.Append(v[++i]); continue; }
            if (c == '"') return v[(i + 1)..].Trim().Length == 0 || v[(i + 1)..].TrimStart().StartsWith('#') ? sb.ToString() : null;
            sb.Append(c);
        }
        return null;
    }
}
