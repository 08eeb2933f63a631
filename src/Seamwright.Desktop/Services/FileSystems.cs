using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Services;

/// <summary>What the file system under a path is: the kernel's own (where a write is a command to the system), its room.</summary>
internal static partial class FileSystems
{
    // proc, sysfs, debugfs, securityfs, tracefs, configfs, cgroup, cgroup2, bpf, pstore, efivarfs, devpts, fusectl
    private static readonly long[] KernelTypes =
    [
        0x9fa0, 0x62656572, 0x64626720, 0x73636673, 0x74726163, 0x62656570, 0x27e0eb, 0x63677270,
        0xcafe4a11, 0x6165676c, 0xde5e81e4, 0x1cd1, 0x65735543,
    ];

    private const long ReadOnlyFlag = 1;

    /// <summary>The file system's figures for <paramref name="path"/> (which must exist), or null where they cannot be had.</summary>
    public static (long Type, long FreeBytes, bool ReadOnly)? Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            // struct statfs of 64-bit Linux: type, block size, blocks, free, free to users, ..., flags at byte 80
            Span<long> f = stackalloc long[32];
            try
            {
                if (StatFs(path, ref MemoryMarshal.GetReference(f)) != 0) return null;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return null;
            }
            return (f[0], f[4] * f[1], (f[10] & ReadOnlyFlag) != 0);
        }
        try
        {
            var drive = new DriveInfo(path);
            return (0, drive.AvailableFreeSpace, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="path"/> lies in one of the kernel's own file systems, such as /proc or /sys.</summary>
    public static bool IsKernels(string path) => Of(path) is { } fs && KernelTypes.Contains(fs.Type);

    /// <summary>The nearest folder at or above <paramref name="path"/> that exists, or null.</summary>
    public static string? NearestFolder(string path)
    {
        for (string? p = Path.GetFullPath(path); p != null; p = Path.GetDirectoryName(p))
            if (Directory.Exists(p)) return p;
        return null;
    }

    [LibraryImport("libc", EntryPoint = "statfs", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatFs(string path, ref long buffer);
}
