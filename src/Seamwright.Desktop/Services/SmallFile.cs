using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Seamwright.Desktop.Services;

/// <summary>How a read of a small file ended.</summary>
internal enum SmallFileRead { Read, Missing, NotRegular, TooLarge, Failed }

/// <summary>
/// Reads a small regular file whole, without ever waiting on it: a FIFO, a device or a link to one, or a file larger
/// than the caller allows is refused rather than read, so that whatever sits at a path cannot hang or exhaust us.
/// </summary>
internal static partial class SmallFile
{
    // Linux values; the open flags below differ elsewhere, where the file is opened the ordinary way
    private const int ONonBlock = 0x800, ONoCtty = 0x100, OCloExec = 0x80000;
    private const int ENoEnt = 2, ENotDir = 20;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int TypeMask = 0xF000, Regular = 0x8000;

    private static bool _noStatx;

    /// <summary>Reads <paramref name="path"/> if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="path">The file to read.</param>
    /// <param name="maxBytes">The largest size read; a larger file is refused unread.</param>
    /// <param name="bytes">The file's bytes when read, else empty.</param>
    /// <param name="problem">Why it was not read, in words, for every outcome but <see cref="SmallFileRead.Read"/> and <see cref="SmallFileRead.Missing"/>.</param>
    public static SmallFileRead TryRead(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        SafeFileHandle handle;
        if (OperatingSystem.IsLinux())
        {
            // Non-blocking, so that opening a FIFO returns at once instead of waiting for a writer.
            int fd = Open(path, ONonBlock | ONoCtty | OCloExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENoEnt or ENotDir)
                    return SmallFileRead.Missing;
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return SmallFileRead.Failed;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        else
        {
            try
            {
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return SmallFileRead.Missing;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message.TrimEnd('.');
                return SmallFileRead.Failed;
            }
        }

        using (handle)
        {
            try
            {
                using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
                bool? regular = IsRegular(handle, out long size);
                if (regular == false || (regular == null && !stream.CanSeek))
                {
                    problem = "not a regular file";
                    return SmallFileRead.NotRegular;
                }
                if (size > maxBytes)
                {
                    problem = $"larger than {maxBytes} bytes";
                    return SmallFileRead.TooLarge;
                }
                // read one byte past the limit, to see a file that grew (or a device that never ends) without reading on
                var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(size, 0) + 1)];
                int total = 0;
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (total > maxBytes)
                        {
                            problem = $"larger than {maxBytes} bytes";
                            return SmallFileRead.TooLarge;
                        }
                        Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                    }
                    int n = stream.Read(buffer, total, buffer.Length - total);
                    if (n == 0)
                        break;
                    total += n;
                }
                bytes = total == buffer.Length ? buffer : buffer[..total];
                return SmallFileRead.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = e.Message.TrimEnd('.');
                return SmallFileRead.Failed;
            }
        }
    }

    /// <summary>Asks the system what kind of file the handle is; null where it cannot say.</summary>
    internal static unsafe bool? IsRegular(SafeFileHandle handle, out long size)
    {
        size = -1;
        if (!OperatingSystem.IsLinux() || _noStatx)
            return null;
        // struct statx: the mode is a 16-bit field at byte 28, the size a 64-bit one at byte 40, on every architecture
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noStatx = true;
            return null;
        }
        uint mask = *(uint*)buffer;
        if ((mask & StatxType) == 0)
            return null;
        if ((mask & StatxSize) != 0)
            size = *(long*)(buffer + 40);
        return (*(ushort*)(buffer + 28) & TypeMask) == Regular;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
