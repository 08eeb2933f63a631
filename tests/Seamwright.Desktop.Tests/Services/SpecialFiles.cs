using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Tests.Services;

/// <summary>Files a hostile tester leaves where the game expects its own: FIFOs, device links, files nobody may read.</summary>
internal static partial class SpecialFiles
{
    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0b110_110_110) != 0)
            throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// What a hostile tester can put where the game keeps a file of its own; a device only where this process may
    /// make one (a zero device, in the test's own folder).
    /// </summary>
    public static IEnumerable<object[]> NotTheGames()
    {
        string[] kinds = ["fifo", "folder", "socket", "link to /dev/zero", "link to a file elsewhere", "dangling link"];
        return (Environment.IsPrivilegedProcess ? [.. kinds, "device"] : kinds).Select(k => new object[] { k });
    }

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>; links to a file point at <paramref name="elsewhere"/>.</summary>
    public static void Place(string kind, string path, string elsewhere)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "socket":
                // bound under another name and moved, since closing the socket removes the name it was bound to
                string bound = path + ".bound";
                using (var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
                {
                    socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(bound));
                    File.Move(bound, path);
                }
                break;
            case "device":
                // a character device 1:5, a zero device: endless to read, harmless to write
                if (MkNod(path, 0x2000 | 0b110_110_110, (1UL << 8) | 5) != 0)
                    throw new IOException($"mknod failed: {Marshal.GetLastPInvokeError()}");
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a file elsewhere": File.CreateSymbolicLink(path, elsewhere); break;
            case "dangling link": File.CreateSymbolicLink(path, elsewhere + ".nowhere"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Asserts that the file links pointed at still reads <paramref name="content"/>, and that nothing was made where the dangling link pointed.</summary>
    public static void AssertUntouched(string elsewhere, string content)
    {
        Assert.Equal(content, File.ReadAllText(elsewhere));
        Assert.False(Path.Exists(elsewhere + ".nowhere"), "a file was made through the dangling link");
    }

    /// <summary>What is at a path, told without following a link (by the system's own stat), with a folder's entries or a file's text.</summary>
    public static string Fingerprint(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder of " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Order());
        if (!info.Exists) return "nothing";
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        string type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type is "regular file" or "regular empty file" ? "file: " + File.ReadAllText(path) : type;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a thread of its own that file permissions hold for. A root process reads
    /// whatever chmod says; on Linux the thread gives up the two capabilities that let it (only that thread: they
    /// are per thread), so that a file chmod'ed to 000 is unreadable to it as to anyone else.
    /// </summary>
    public static T WithPermissionsEnforced<T>(Func<T> action)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                if (Environment.IsPrivilegedProcess)
                    DropFileOverrides();
                result = action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null)
            throw new AggregateException(failure);
        return result;
    }

    /// <summary>Whether chmod can make a file unreadable to <see cref="WithPermissionsEnforced"/>; the reason when not.</summary>
    public static string? WhyPermissionsCannotBeEnforced()
    {
        if (!OperatingSystem.IsLinux())
            return "needs Linux, to keep file permissions in force for a root process";
        string folder = Directory.CreateTempSubdirectory("seamwright-perm-").FullName;
        try
        {
            string file = Path.Combine(folder, "probe");
            File.WriteAllText(file, "x");
            File.SetUnixFileMode(file, UnixFileMode.None);
            bool denied = WithPermissionsEnforced(() =>
            {
                try
                {
                    File.ReadAllBytes(file);
                    return false;
                }
                catch (UnauthorizedAccessException)
                {
                    return true;
                }
            });
            return denied ? null : "chmod 000 does not stop this process reading a file, even with its capabilities dropped";
        }
        catch (AggregateException e)
        {
            return "could not drop the capabilities that override file permissions: " + e.InnerException?.Message;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const uint CapabilityVersion3 = 0x20080522;
    private const int DacOverride = 1, DacReadSearch = 2;

    private static void DropFileOverrides()
    {
        var header = new CapHeader { Version = CapabilityVersion3, Pid = 0 };
        var data = new CapData[2];
        if (CapGet(ref header, data) != 0)
            throw new IOException($"capget failed: {Marshal.GetLastPInvokeError()}");
        data[0].Effective &= ~((1u << DacOverride) | (1u << DacReadSearch));
        if (CapSet(ref header, data) != 0)
            throw new IOException($"capset failed: {Marshal.GetLastPInvokeError()}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CapHeader
    {
        public uint Version;
        public int Pid;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CapData
    {
        public uint Effective;
        public uint Permitted;
        public uint Inheritable;
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, int mode);

    [LibraryImport("libc", EntryPoint = "mknod", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkNod(string path, int mode, ulong device);

    [LibraryImport("libc", EntryPoint = "capget", SetLastError = true)]
    private static partial int CapGet(ref CapHeader header, [Out] CapData[] data);

    [LibraryImport("libc", EntryPoint = "capset", SetLastError = true)]
    private static partial int CapSet(ref CapHeader header, [In] CapData[] data);
}

/// <summary>A fact that needs chmod to make files unreadable; skipped, with the reason, where it cannot.</summary>
public sealed class PermissionsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(SpecialFiles.WhyPermissionsCannotBeEnforced);

    public PermissionsFactAttribute()
    {
        if (Reason.Value is { } reason)
            Skip = reason;
    }
}
