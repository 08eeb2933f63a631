using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Services;

/// <summary>Forces a folder's entries (its renames) to disk, where the platform allows it.</summary>
internal static partial class FolderFlush
{
    // read-only and, on Linux, non-blocking: whatever sits at the name, opening it never waits
    private const int ReadOnly = 0, LinuxNonBlock = 0x800;

    /// <summary>Returns false when the folder could not be flushed; callers carry on, the data itself is already on disk.</summary>
    public static bool TryFlush(string folder)
    {
        // Windows offers no flush of a folder; NTFS journals the rename itself.
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            int fd = Open(folder, OperatingSystem.IsLinux() ? ReadOnly | LinuxNonBlock : ReadOnly);
            if (fd < 0)
                return false;
            try
            {
                return Fsync(fd) == 0;
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
