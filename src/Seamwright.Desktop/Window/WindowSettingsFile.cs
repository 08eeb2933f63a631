using System.Runtime.InteropServices;
using System.Text.Json;
using Seamwright.Desktop.Services;

namespace Seamwright.Desktop.Window;

/// <summary>A window's place and size in desktop units, and whether it covers its monitor.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The small settings file that keeps the window as it was left, so the next start opens the same way. It is
/// replaced whole and safely (temporary file, flush, rename); a missing or broken file means the default window.
/// </summary>
public static class WindowSettingsFile
{
    public const string FileName = "window.json";
    private const int MinSize = 64, MaxSize = 16384, MaxOffset = 1 << 20;
    // a real one is under a hundred bytes
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The file on this machine: in the XDG config folder on Linux; null when no home folder is known.</summary>
    public static string? DefaultPath()
    {
        OSPlatform os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        try
        {
            return DefaultPath(os, Environment.GetEnvironmentVariable);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The file for <paramref name="os"/>, with environment variables read through <paramref name="environment"/>.</summary>
    /// <exception cref="InvalidOperationException">The home (or, on Windows, the APPDATA) folder is unknown.</exception>
    public static string DefaultPath(OSPlatform os, Func<string, string?> environment)
    {
        if (os == OSPlatform.Windows || os == OSPlatform.OSX)
            return Path.Combine(Path.GetDirectoryName(PreferencePaths.Default(os, environment))!, FileName);
        // a relative XDG_CONFIG_HOME is to be ignored, as the XDG rules say
        string? configHome = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !configHome.StartsWith('/'))
        {
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("Cannot find the settings folder: HOME is not set");
            configHome = home.TrimEnd('/') + "/.config";
        }
        return configHome.TrimEnd('/') + "/seamwright/" + FileName;
    }

    /// <summary>The placement kept in <paramref name="path"/>, or null when there is none worth using.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            // read as the store reads its file: only a small regular one, never waiting on a FIFO or a device
            if (SmallFile.TryRead(path, MaxFileBytes, out var bytes, out _) != SmallFileRead.Read) return null;
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            int x = root.GetProperty("x").GetInt32(), y = root.GetProperty("y").GetInt32();
            int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
            bool fullscreen = root.TryGetProperty("fullscreen", out var f) && f.GetBoolean();
            if (w < MinSize || h < MinSize || w > MaxSize || h > MaxSize || Math.Abs(x) > MaxOffset || Math.Abs(y) > MaxOffset) return null;
            return new WindowPlacement(x, y, w, h, fullscreen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="placement"/>; false (and the old file left as it was) when it cannot be written.</summary>
    public static bool Save(string path, WindowPlacement placement)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = OwnFile.CreateTemp(full + ".tmp", out temp))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("x", placement.X);
                    w.WriteNumber("y", placement.Y);
                    w.WriteNumber("width", placement.Width);
                    w.WriteNumber("height", placement.Height);
                    w.WriteBoolean("fullscreen", placement.Fullscreen);
                    w.WriteEndObject();
                }
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            // a folder, a link or a FIFO someone put at the file's name stays as it is
            if (!OwnFile.IsOurs(OwnFile.KindOf(full))) throw new IOException("not a file the game wrote");
            File.Move(temp, full, overwrite: true);
            temp = null;
            FolderFlush.TryFlush(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OwnFile.RemoveTemp(temp);
            return false;
        }
    }
}
