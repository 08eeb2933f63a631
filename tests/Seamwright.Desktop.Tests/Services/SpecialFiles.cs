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
