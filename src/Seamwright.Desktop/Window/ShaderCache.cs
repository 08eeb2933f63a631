using System.Runtime.InteropServices;
using Seamwright.Desktop.Services;

namespace Seamwright.Desktop.Window;

/// <summary>
/// Mesa keeps compiled shaders in a file it maps into memory under the cache folder; on a full disk that file cannot
/// grow and the process dies of SIGBUS as the window opens. Before any GL is loaded, a cache folder without room (or
/// one that cannot be written) turns Mesa's shader cache off for this run.
/// </summary>
internal static partial class ShaderCache
{
    /// <summary>Less free room than this and the shader cache is left off: it grows by a few megabytes a run.</summary>
    public const long MinFreeBytes = 64L << 20;

    /// <summary>
    /// Turns Mesa's shader cache off when its folder has no room, in the process's own environment (where the driver
    /// reads it). Call before the window opens and before other threads start. Returns the line to log, or null.
    /// </summary>
    public static string? KeepFromFullDisk()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // the driver's own settings win: a cache already off, or a user's choice of where it goes
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE"))) return null;
        if (Folder(Environment.GetEnvironmentVariable) is not { } folder) return null;
        string? existing = FileSystems.NearestFolder(folder);
        var why = Judge(existing == null ? null : FileSystems.Of(existing), existing != null && Access(existing, WriteOk) == 0);
        if (why == null) return null;
        if (SetEnv("MESA_SHADER_CACHE_DISABLE", "true", 1) != 0) return null;
        Environment.SetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE", "true");
        return $"The graphics driver's shader cache is off for this run: {folder} {why}";
    }

    /// <summary>Where Mesa keeps its shader cache: its own setting, else the XDG cache folder, else ~/.cache.</summary>
    internal static string? Folder(Func<string, string?> environment)
    {
        foreach (var name in new[] { "MESA_SHADER_CACHE_DIR", "XDG_CACHE_HOME" })
            if (environment(name) is { Length: > 0 } dir && Path.IsPathFullyQualified(dir)) return dir;
        return environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".cache") : null;
    }

    /// <summary>Why the cache folder cannot take the shader cache, from its file system's figures; null when it can.</summary>
    internal static string? Judge((long Type, long FreeBytes, bool ReadOnly)? fileSystem, bool writable)
    {
        if (fileSystem is not { } fs) return "cannot be looked at";
        if (fs.ReadOnly) return "is on a read-only disk";
        if (!writable) return "cannot be written";
        if (fs.FreeBytes < MinFreeBytes) return $"has {fs.FreeBytes >> 20} MB free";
        return null;
    }

    private const int WriteOk = 2;

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
