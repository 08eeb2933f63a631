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

    /// <summary>
    /// Decodes <paramref name="data"/> as <see cref="Decode(byte[], int)"/> does and, when the picture is larger than
    /// <paramref name="fitWidth"/> × <paramref name="fitHeight"/>, scales it down to fit that box, keeping its shape.
    /// A decoder that cannot scale returns the picture at its own size.
    /// </summary>
    DecodedImage? Decode(byte[] data, int maxSide, int fitWidth, int fitHeight) => Decode(data, maxSide);

    /// <summary>
    /// Decodes the <paramref name="length"/> bytes that <paramref name="data"/> holds from where it stands, as
    /// <see cref="Decode(byte[], int, int, int)"/> does. A decoder may read them into memory of its own, so that a large
    /// file never becomes a large managed array (which calls for a collection); throws when the stream holds fewer.
    /// </summary>
    DecodedImage? Decode(Stream data, int length, int maxSide, int fitWidth, int fitHeight)
    {
        var bytes = new byte[length];
        data.ReadExactly(bytes);
        return Decode(bytes, maxSide, fitWidth, fitHeight);
    }
}

/// <summary>
/// A picture decoded (and scaled to the size it is shown at) on a pool thread, so that a large one costs the game's
/// frame nothing. Track it with the run's <see cref="ArrivalGate"/> so that a fixed-step run takes it in at a fixed frame.
/// </summary>
public sealed class PictureDecode : BackgroundOperation
{
    private DecodedImage? _image;

    private PictureDecode(TimeSpan maxWait) : base(maxWait) { }

    /// <summary>The pixels, once done; null when the data was not a readable picture or decoding took too long.</summary>
    public DecodedImage? Image => IsDone ? _image : null;

    /// <summary>Starts decoding <paramref name="data"/> on a pool thread, fitted into <paramref name="fitWidth"/> × <paramref name="fitHeight"/>.</summary>
    public static PictureDecode Start(IImageDecoder decoder, byte[] data, int maxSide, int fitWidth, int fitHeight, ArrivalGate gate, TimeSpan maxWait)
    {
        var decode = new PictureDecode(maxWait);
        gate.Track(decode);
        Task.Run(() =>
        {
            DecodedImage? image = null;
            try
            {
                image = decoder.Decode(data, maxSide, fitWidth, fitHeight);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a decoder that throws has read no picture
            }
            if (!decode.Claim()) return;
            decode._image = image;
            decode.Finished();
        });
        return decode;
    }

    /// <inheritdoc/>
    protected override void TimedOut() => _image = null;
}

/// <summary>A decoder that reads nothing: the default for runs that were given none.</summary>
public sealed class NoImageDecoder : IImageDecoder
{
    /// <inheritdoc/>
    public DecodedImage? Decode(byte[] data, int maxSide) => null;
}
