namespace Seamwright.Engine.Services;

/// <summary>Pixels decoded from an image file: RGBA, unpremultiplied, four bytes a pixel, rows from the top.</summary>
/// <param name="Width">The width in pixels.</param>
/// <param name="Height">The height in pixels.</param>
/// <param name="Rgba">The pixels; exactly <paramref name="Width"/> × <paramref name="Height"/> × 4 bytes.</param>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>Turns the bytes of an image file (PNG, JPEG and the like) into pixels. Safe to call from any thread.</summary>
public interface IImageDecoder
{
    /// <summary>
    /// Decodes <paramref name="data"/>; returns null when it is not a readable image or when either side is longer
    /// than <paramref name="maxSide"/> pixels (checked before the pixels are allocated).
    /// </summary>
    DecodedImage? Decode(byte[] data, int maxSide);
}

/// <summary>A decoder that reads nothing: the default for runs that were given none.</summary>
public sealed class NoImageDecoder : IImageDecoder
{
    /// <inheritdoc/>
    public DecodedImage? Decode(byte[] data, int maxSide) => null;
}
