using Seamwright.Engine.Services;
using SkiaSharp;

namespace Seamwright.Desktop.Host;

/// <summary>Decodes PNG, JPEG, WebP, GIF and BMP files with Skia into RGBA pixels; the size is read before any pixels are made.</summary>
public sealed class SkiaImageDecoder : IImageDecoder
{
    public DecodedImage? Decode(byte[] data, int maxSide) => Decode(data, maxSide, int.MaxValue, int.MaxValue);

    public DecodedImage? Decode(byte[] data, int maxSide, int fitWidth, int fitHeight)
    {
        if (data.Length == 0) return null;
        using var skData = SKData.CreateCopy(data);
        return Decode(skData, maxSide, fitWidth, fitHeight);
    }

    public unsafe DecodedImage? Decode(Stream data, int length, int maxSide, int fitWidth, int fitHeight)
    {
        if (length <= 0) return null;
        // read into Skia's memory: a photo's megabytes never pass through the managed heap
        using var skData = SKData.Create(length);
        data.ReadExactly(new Span<byte>((void*)skData.Data, length));
        return Decode(skData, maxSide, fitWidth, fitHeight);
    }

    private static unsafe DecodedImage? Decode(SKData skData, int maxSide, int fitWidth, int fitHeight)
    {
        try
        {
            using var codec = SKCodec.Create(skData);
            if (codec is null) return null;
            int width = codec.Info.Width, height = codec.Info.Height;
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) return null;
            double fit = Math.Min(1.0, Math.Min((double)Math.Max(1, fitWidth) / width, (double)Math.Max(1, fitHeight) / height));
            // the engine's runtime textures are straight RGBA, as the art is
            var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (fit >= 1.0)
            {
                var pixels = new byte[width * height * 4];
                fixed (byte* p = pixels)
                {
                    // a cut-off file decodes in part; a part of a picture is not the picture
                    if (codec.GetPixels(straight, (IntPtr)p) != SKCodecResult.Success) return null;
                }
                return new DecodedImage(width, height, pixels);
            }
            // scaled while premultiplied, so soft edges do not pick up the colour of see-through pixels
            var current = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            try
            {
                if (codec.GetPixels(current.Info, current.GetPixels()) != SKCodecResult.Success) return null;
                int w = Math.Max(1, (int)Math.Round(width * fit)), h = Math.Max(1, (int)Math.Round(height * fit));
                // halved first while far too big: one resampling step from 4096 to a few hundred would skip pixels
                while (current.Width >= 2 * w && current.Height >= 2 * h)
                {
                    var half = new SKBitmap(new SKImageInfo(current.Width / 2, current.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul));
                    bool ok = current.PeekPixels().ScalePixels(half.PeekPixels(), new SKSamplingOptions(SKFilterMode.Linear));
                    current.Dispose();
                    current = half;
                    if (!ok) return null;
                }
                var scaled = new byte[w * h * 4];
                fixed (byte* p = scaled)
                {
                    using var target = new SKPixmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)p, w * 4);
                    if (!current.PeekPixels().ScalePixels(target, new SKSamplingOptions(SKCubicResampler.Mitchell))) return null;
                }
                return new DecodedImage(w, h, scaled);
            }
            finally
            {
                current.Dispose();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
