using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Seamwright.Art;

/// <summary>What sits at a path. Only a regular file is ever the game's own; <see cref="Unknown"/>: it could not be told.</summary>
public enum EntryKind { Missing, Regular, Folder, Link, Fifo, Device, Socket, Unknown }

/// <summary>
/// Tells what sits at a path without opening it, and opens only regular files, never through a link and never waiting:
/// a FIFO opened the ordinary way blocks until a writer comes, which would stall whoever reads it for ever.
/// </summary>
public static partial class PlainFile
{
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, SymbolicLink = 0xA000, Fifo = 0x1000, Socket = 0xC000;
    private const int ENoEnt = 2, ENotDir = 20;

    /// <summary>What is at <paramref name="path"/>; a link is reported as <see cref="EntryKind.Link"/> unless <paramref name="followLinks"/>.</summary>
    public static EntryKind KindOf(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = StatxKind(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, out int errno);
            if (kind != EntryKind.Unknown) return kind;
            if (errno is ENoEnt or ENotDir) return EntryKind.Missing;
            if (errno != 0) return EntryKind.Unknown;
        }
        // elsewhere only what .NET tells apart: a FIFO or a device there reads as a regular file
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return EntryKind.Link;
            if (followLinks && info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target) info = new FileInfo(target.FullName);
            if (info.Attributes == (FileAttributes)(-1)) return EntryKind.Missing;
            return (info.Attributes & FileAttributes.Directory) != 0 ? EntryKind.Folder : info.Exists ? EntryKind.Regular : EntryKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return EntryKind.Unknown;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading when it is a regular file and not a link; otherwise null, with what is
    /// there in <paramref name="kind"/> (<see cref="EntryKind.Unknown"/> when it could not be opened).
    /// </summary>
    public static SafeFileHandle? OpenRegular(string path, out EntryKind kind)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int fd = Open(path, OpenFlags());
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                kind = errno is ENoEnt or ENotDir ? EntryKind.Missing
                    : errno == (OperatingSystem.IsMacOS() ? 62 : 40) ? EntryKind.Link // ELOOP: the last part is a link
                    : errno == 6 ? EntryKind.Socket // ENXIO
                    : EntryKind.Unknown;
                return null;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            kind = OperatingSystem.IsLinux() ? StatxKind(fd, "", AtEmptyPath, out _) : SeekableKind(handle);
            if (kind == EntryKind.Regular) return handle;
            handle.Dispose();
            return null;
        }

        kind = KindOf(path, followLinks: false);
        if (kind != EntryKind.Regular) return null;
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kind = e is FileNotFoundException or DirectoryNotFoundException ? EntryKind.Missing : EntryKind.Unknown;
            return null;
        }
    }

    // read-only, non-blocking, not through a link, not made the controlling terminal, closed in children
    private static int OpenFlags()
    {
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x100 | 0x20000 | 0x1000000;
        int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        return 0x800 | noFollow | 0x100 | 0x80000;
    }

    // a FIFO, socket or terminal cannot seek; a device node, which only root can make, reads as an empty file
    private static EntryKind SeekableKind(SafeFileHandle handle) =>
        LSeek((int)handle.DangerousGetHandle(), 0, 1) >= 0 ? EntryKind.Regular : EntryKind.Fifo;

    private static unsafe EntryKind StatxKind(int dirfd, string path, int flags, out int errno)
    {
        errno = 0;
        // struct statx: the mode is a 16-bit field at byte 28 on every architecture
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(dirfd, path, flags, StatxType, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return EntryKind.Unknown;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return EntryKind.Unknown;
        }
        if ((*(uint*)buffer & StatxType) == 0) return EntryKind.Unknown;
        return (*(ushort*)(buffer + 28) & TypeMask) switch
        {
            Regular => EntryKind.Regular,
            Directory => EntryKind.Folder,
            SymbolicLink => EntryKind.Link,
            Fifo => EntryKind.Fifo,
            Socket => EntryKind.Socket,
            _ => EntryKind.Device,
        };
    }

    /// <summary>What a kind other than a regular file is, in words: "a folder", "a link" …</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a link",
        EntryKind.Folder => "a folder",
        EntryKind.Fifo => "a FIFO",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.Missing => "missing",
        EntryKind.Unknown => "something that cannot be looked at",
        _ => "a file",
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "lseek")]
    private static partial long LSeek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
