using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seamwright.Desktop.Window;

/// <summary>
/// GL entry points that do nothing, loaded into raylib before each window opens. raylib 5.5 goes on setting up its
/// drawing after GLFW has failed to make the window or its context, and calls GL through whatever it loaded last:
/// nothing in a fresh process, or a driver unloaded when the last window closed. Either way the process would die in
/// native code, past any catch. With these in place a failed start comes back, and the window says it is not ready;
/// a window that does open loads the real ones over them.
/// </summary>
internal static unsafe partial class GlStandIn
{
    private static readonly byte* Version = (byte*)NativeMemory.AllocZeroed(16);

    static GlStandIn()
    {
        // the loader asks the version first and loads the functions of every version up to it
        "3.3.0"u8.CopyTo(new Span<byte>(Version, 16));
    }

    /// <summary>Points every GL function raylib knows at a stand-in.</summary>
    public static void Install() => gladLoadGL(&Load);

    [LibraryImport(Raylib.NativeLibName)]
    private static partial int gladLoadGL(delegate* unmanaged[Cdecl]<sbyte*, void*> load);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Load(sbyte* name)
    {
        var n = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)name);
        // queries that write through a pointer write a zero, so nothing reads what was never set
        if (n.SequenceEqual("glGetString"u8) || n.SequenceEqual("glGetStringi"u8)) return (delegate* unmanaged[Cdecl]<uint, uint, byte*>)&GetString;
        if (n.SequenceEqual("glGetIntegerv"u8) || n.SequenceEqual("glGetFloatv"u8)) return (delegate* unmanaged[Cdecl]<uint, int*, void>)&GetTwo;
        if (n.SequenceEqual("glGetShaderiv"u8) || n.SequenceEqual("glGetProgramiv"u8)) return (delegate* unmanaged[Cdecl]<uint, uint, int*, void>)&GetThree;
        return (delegate* unmanaged[Cdecl]<nint>)&Nothing;
    }

    // any other function: its arguments are left where the caller put them (the caller clears them), and it returns 0
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Nothing() => 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* GetString(uint name, uint index) => Version;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void GetTwo(uint name, int* value)
    {
        if (value != null) *value = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void GetThree(uint target, uint name, int* value)
    {
        if (value != null) *value = 0;
    }
}
