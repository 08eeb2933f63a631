using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Audio;

/// <summary>
/// Stops the ALSA library printing its own complaints to stderr when there is no sound card (the game already says
/// once that sound is off). Does nothing where ALSA is not present.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // the C handler is variadic; the extra arguments are simply not read
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
