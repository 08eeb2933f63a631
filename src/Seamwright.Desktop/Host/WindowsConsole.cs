using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Seamwright.Desktop.Host;

/// <summary>
/// The Windows package is a GUI program, which Windows starts with no console: its --version, --help and errors
/// would print nowhere. Started from a console, it writes to that console instead.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1, StdOutput = -11, StdError = -12;
    private const uint GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // a stream the caller redirected (a pipe, a file) is kept as it is
        bool outMissing = !Usable(GetStdHandle(StdOutput)), errMissing = !Usable(GetStdHandle(StdError));
        if (!outMissing && !errMissing) return;
        if (!AttachConsole(AttachParentProcess)) return;   // started from the desktop: there is no console to write to
        if (outMissing && Open() is { } output) Console.SetOut(output);
        if (errMissing && Open() is { } error) Console.SetError(error);
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    private static TextWriter? Open()
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (handle.IsInvalid) return null;
        return new StreamWriter(new FileStream(handle, FileAccess.Write)) { AutoFlush = true };
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
