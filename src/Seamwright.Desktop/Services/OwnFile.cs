using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Seamwright.Art;

namespace Seamwright.Desktop.Services;

/// <summary>
/// The ways the game touches its own files so that it never touches anything else: it looks at what is at a path
/// without following a link, creates temporary files new and exclusively, and opens files to append or lock only
/// when they are regular files reached without a link, never waiting on a FIFO or a device.
/// </summary>
internal static partial class OwnFile
{
    // Linux values; O_NOFOLLOW alone differs between architectures
    private const int OWriteOnly = 0x1, OReadWrite = 0x2, OCreate = 0x40, OAppend = 0x400;
    private const int ONonBlock = 0x800, ONoCtty = 0x100, OCloExec = 0x80000;
    private const int ELoop = 40, EWouldBlock = 11;
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int CreateMode = 0b110_100_100;

    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>What is at <paramref name="path"/>; a link is reported as a link, whatever it points at.</summary>
    public static EntryKind KindOf(string path) => PlainFile.KindOf(path, followLinks: false);

    /// <summary>What a kind other than a regular file is, in words: "a folder", "a link" …</summary>
    public static string Describe(EntryKind kind) => PlainFile.Describe(kind);

    /// <summary>True for nothing or a regular file: the only things the game replaces or removes at its own file names.</summary>
    public static bool IsOurs(EntryKind kind) => kind is EntryKind.Missing or EntryKind.Regular;

    /// <summary>
    /// Creates a new, empty temporary file at <paramref name="tempPath"/> for writing. A regular file or a link left
    /// there is removed first (the link itself, never what it points at); anything else there is left alone and a
    /// name of its own beside it is used instead. The file is created exclusively, so it is never opened through a
    /// link or onto a FIFO that appeared meanwhile.
    /// </summary>
    /// <param name="tempPath">The usual temporary name.</param>
    /// <param name="created">The file actually created: the one to rename into place, or to remove on failure.</param>
    public static FileStream CreateTemp(string tempPath, out string created)
    {
        EntryKind kind = KindOf(tempPath);
        if (kind is EntryKind.Regular or EntryKind.Link)
        {
            File.Delete(tempPath);
            kind = EntryKind.Missing;
        }
        created = kind == EntryKind.Missing ? tempPath : $"{tempPath}-{Environment.ProcessId}-{Random.Shared.Next():x8}";
        return new FileStream(created, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Removes a temporary file that this process created; what else is there stays.</summary>
    public static void RemoveTemp(string? created)
    {
        if (created == null)
            return;
        try
        {
            if (KindOf(created) == EntryKind.Regular)
                File.Delete(created);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append to it, creating it if missing; refused (with the reason) when it is a
    /// link or not a regular file.
    /// </summary>
    public static FileStream? OpenToAppend(string path, out string? problem)
    {
        SafeFileHandle? handle = OpenRegular(path, OWriteOnly | OAppend, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, out problem);
        return handle == null ? null : new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// Takes the lock file at <paramref name="path"/> for this process, creating it if missing. The lock is the
    /// system's, held while the handle is open, so it ends with the process however that ends: a lock left by a
    /// killed game never blocks the next one.
    /// </summary>
    /// <returns>The held lock; null with <paramref name="heldElsewhere"/> true when another process holds it, or with a problem otherwise.</returns>
    public static SafeFileHandle? TakeLock(string path, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        SafeFileHandle? handle = OpenRegular(path, OReadWrite, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, out problem);
        if (handle == null)
        {
            // the share mode (a lock elsewhere) refused it: another game has the file open
            heldElsewhere = problem == SharingRefused;
            return null;
        }
        if (!OperatingSystem.IsLinux())
            return handle;
        try
        {
            if (Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0)
                return handle;
            int errno = Marshal.GetLastPInvokeError();
            heldElsewhere = errno == EWouldBlock;
            problem = Marshal.GetPInvokeErrorMessage(errno);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            problem = e.Message;
        }
        handle.Dispose();
        return null;
    }

    private const string SharingRefused = "in use by another process";

    private static SafeFileHandle? OpenRegular(string path, int linuxFlags, FileMode mode, FileAccess access, FileShare share, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux())
        {
            // no link followed, and a FIFO or a device opened this way returns at once, to be refused below
            int fd = Open(path, linuxFlags | OCreate | ONoFollow | ONonBlock | ONoCtty | OCloExec, CreateMode);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                problem = errno == ELoop ? "it is a link" : Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (SmallFile.IsRegular(handle, out _) == false)
            {
                handle.Dispose();
                problem = "it is not a regular file";
                return null;
            }
            return handle;
        }

        EntryKind kind = KindOf(path);
        if (!IsOurs(kind))
        {
            problem = "it is " + Describe(kind);
            return null;
        }
        try
        {
            return File.OpenHandle(path, mode, access, share);
        }
        catch (IOException e) when (share == FileShare.None && e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            problem = SharingRefused;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
