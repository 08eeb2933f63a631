using SkiaSharp;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Host;

/// <summary>Decodes PNG, JPEG, WebP, GIF and BMP files with Skia into RGBA pixels; the size is read before any pixels are made.</summary>
public sealed class SkiaImageDecoder : IImageDecoder
{
    public unsafe DecodedImage? Decode(byte[] data, int maxSide)
    {
        if (data.Length == 0) return null;
        try
        {
            using var skData = SKData.CreateCopy(data);
            using var codec = SKCodec.Create(skData);
            if (codec is null) return null;
            int width = codec.Info.Width, height = codec.Info.Height;
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) return null;
            // the engine's runtime textures are straight RGBA, as the art is
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[width * height * 4];
            fixed (byte* p = pixels)
            {
                // a cut-off file decodes in part; a part of a picture is not the picture
                if (codec.GetPixels(info, (IntPtr)p) != SKCodecResult.Success) return null;
            }
            return new DecodedImage(width, height, pixels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
