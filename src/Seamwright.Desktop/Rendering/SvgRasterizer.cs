using SkiaSharp;
using Svg.Skia;

namespace Seamwright.Desktop.Rendering;

/// <summary>Pixels as RGBA bytes, unpremultiplied, rows from the top.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>Turns SVG files into pixels. Safe to call from several threads at once.</summary>
public static class SvgRasterizer
{
    /// <summary>Rasterises at <paramref name="scale"/> times the nominal size read from the file's root.</summary>
    public static RgbaImage Rasterize(string path, float scale)
    {
        var header = SvgHeader.Read(path);
        return Rasterize(path, header.Width, header.Height, scale);
    }

    /// <summary>
    /// Rasterises art of the given nominal size; the result is ceil(nominal × scale) pixels plus a transparent border
    /// of <paramref name="padding"/> pixels on every side.
    /// </summary>
    public static RgbaImage Rasterize(string path, int nominalWidth, int nominalHeight, float scale, int padding = 0)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        int w = Math.Max(1, (int)MathF.Ceiling(nominalWidth * scale - 1e-3f)) + 2 * padding;
        int h = Math.Max(1, (int)MathF.Ceiling(nominalHeight * scale - 1e-3f)) + 2 * padding;
        return Render(path, w, h, padding, padding, nominalWidth * scale, nominalHeight * scale);
    }

    /// <summary>Rasterises into exactly <paramref name="width"/> × <paramref name="height"/>, fitting and centring the art.</summary>
    public static RgbaImage RasterizeToFit(string path, int width, int height)
    {
        var header = SvgHeader.Read(path);
        float s = MathF.Min(width / (float)header.Width, height / (float)header.Height);
        float dw = header.Width * s, dh = header.Height * s;
        return Render(path, width, height, (width - dw) * 0.5f, (height - dh) * 0.5f, dw, dh);
    }

    private static RgbaImage Render(string path, int width, int height, float left, float top, float drawWidth, float drawHeight)
    {
        // One SKSvg per call: it holds parse state and is not meant to be shared between threads.
        using var svg = new SKSvg();
        var picture = svg.Load(path) ?? throw new InvalidDataException($"{path}: not a drawable SVG");
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException($"{path}: the SVG has an empty size");

        // Rgba8888 + Unpremul: Skia's default here is BGRA premultiplied, which would swap red and blue on upload and
        // darken soft edges under straight-alpha blending.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4)
                    ?? throw new InvalidOperationException($"could not make a {width}x{height} drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(left, top);
                canvas.Scale(drawWidth / cull.Width, drawHeight / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        EdgeBleed.FillTransparent(pixels, width, height);
        return new RgbaImage(width, height, pixels);
    }
}
