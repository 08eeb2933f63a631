using System.Buffers.Binary;
using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>
/// A decoder double for tests: it reads a PNG's signature and header chunk and returns a picture of that size in one
/// colour, without inflating the image data. Anything that does not start like a PNG is unreadable.
/// </summary>
public sealed class PngHeaderDecoder : IImageDecoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The colour every decoded pixel gets (RGBA).</summary>
    public static readonly byte[] Fill = [0x4c, 0xb8, 0xff, 0xff];

    private int _decoded;

    /// <summary>How many pictures were decoded, for tests.</summary>
    public int Decoded => Volatile.Read(ref _decoded);

    /// <summary>The thread of the last decode, for tests.</summary>
    public int LastThread { get; private set; }

    /// <inheritdoc/>
    public DecodedImage? Decode(byte[] data, int maxSide) => Decode(data, maxSide, int.MaxValue, int.MaxValue);

    /// <inheritdoc/>
    public DecodedImage? Decode(byte[] data, int maxSide, int fitWidth, int fitHeight)
    {
        LastThread = Environment.CurrentManagedThreadId;
        // signature, then the IHDR chunk: length (4), type (4), width (4), height (4)
        if (data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(Signature) || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return null;
        int width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
            return null;
        // scaled down to fit the box, keeping its shape, as a real decoder does
        double fit = Math.Min(1.0, Math.Min((double)fitWidth / width, (double)fitHeight / height));
        if (fit < 1.0) (width, height) = (Math.Max(1, (int)Math.Round(width * fit)), Math.Max(1, (int)Math.Round(height * fit)));
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) Fill.CopyTo(rgba, i);
        Interlocked.Increment(ref _decoded);
        return new DecodedImage(width, height, rgba);
    }

    /// <summary>The smallest bytes this decoder reads as a PNG of the given size, for tests.</summary>
    public static byte[] Header(int width, int height)
    {
        var bytes = new byte[33];
        Signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
