using System.Runtime.InteropServices;

namespace Seamwright.Art;

/// <summary>
/// A pixel buffer outside the managed heap. A scene change makes and drops pictures by the hundred, megabytes each:
/// on the heap their buffers would bring collections, and a collection stops every thread, the game's with the workers'.
/// Freed by <see cref="Dispose"/> (or, as a last resort, when it is collected).
/// </summary>
public sealed unsafe class NativePixels : IDisposable
{
    private byte* _data;

    public NativePixels(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public int Length { get; }

    public Span<byte> Span => new(Pointer, Length);

    public byte* Pointer => _data != null ? _data : throw new ObjectDisposedException(nameof(NativePixels));

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~NativePixels() => Free();

    private void Free()
    {
        var data = _data;
        _data = null;
        if (data != null) NativeMemory.Free(data);
    }
}
