using SkiaSharp;
using Svg.Skia;

namespace Seamwright.Desktop.Rendering;

/// <summary>Pixels as RGBA bytes, unpremultiplied, rows from the top.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>Turns SVG files, or SVG text, into pixels. Safe to call from several threads at once.</summary>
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
    public static RgbaImage Rasterize(string path, int nominalWidth, int nominalHeight, float scale, int padding = 0) =>
        Rasterize(FromFile(path), nominalWidth, nominalHeight, scale, padding);

    /// <summary>As <see cref="Rasterize(string, int, int, float, int)"/>, from SVG text; <paramref name="label"/> names it in errors.</summary>
    public static RgbaImage RasterizeText(string svg, string label, int nominalWidth, int nominalHeight, float scale, int padding = 0) =>
        Rasterize(FromText(svg, label), nominalWidth, nominalHeight, scale, padding);

    /// <summary>As <see cref="Rasterize(string, int, int, float, int)"/>, from an art file or a composed garment.</summary>
    public static RgbaImage Rasterize(ArtSource source, int nominalWidth, int nominalHeight, float scale, int padding = 0) =>
        source.ComposedSvg is { } svg
            ? RasterizeText(svg, source.ToString(), nominalWidth, nominalHeight, scale, padding)
            : Rasterize(source.Path, nominalWidth, nominalHeight, scale, padding);

    private static RgbaImage Rasterize(Loader load, int nominalWidth, int nominalHeight, float scale, int padding, bool roomForMips = false, int? bands = null)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        int w = Math.Max(1, (int)MathF.Ceiling(nominalWidth * scale - 1e-3f)) + 2 * padding;
        int h = Math.Max(1, (int)MathF.Ceiling(nominalHeight * scale - 1e-3f)) + 2 * padding;
        return Render(load, w, h, padding, padding, nominalWidth * scale, nominalHeight * scale, bands, roomForMips ? MipChain.Bytes(w, h) : 0);
    }

    /// <summary>
    /// As <see cref="Rasterize(ArtSource, int, int, float, int)"/>, with the mipmap chain built after it in the same
    /// buffer: a large picture then needs one buffer rather than two. Drawn in one band on the calling thread: it is
    /// meant for worker threads that already share the cores, below the game thread's priority.
    /// </summary>
    public static MipPixels RasterizeWithMips(ArtSource source, int nominalWidth, int nominalHeight, float scale, int padding = 0, bool mips = true)
    {
        var loader = source.ComposedSvg is { } svg ? FromText(svg, source.ToString()) : FromFile(source.Path);
        var image = Rasterize(loader, nominalWidth, nominalHeight, scale, padding, roomForMips: mips, bands: 1);
        int levels = mips ? MipChain.BuildInPlace(image.Pixels, image.Width, image.Height) : 1;
        return new MipPixels(image.Width, image.Height, levels, image.Pixels);
    }

    /// <summary>As <see cref="Rasterize(string, float)"/>, drawn in exactly <paramref name="bands"/> bands.</summary>
    internal static RgbaImage RasterizeInBands(string path, float scale, int bands)
    {
        var header = SvgHeader.Read(path);
        int w = (int)MathF.Ceiling(header.Width * scale - 1e-3f), h = (int)MathF.Ceiling(header.Height * scale - 1e-3f);
        return Render(FromFile(path), w, h, 0, 0, header.Width * scale, header.Height * scale, bands);
    }

    /// <summary>Rasterises into exactly <paramref name="width"/> × <paramref name="height"/>, fitting and centring the art.</summary>
    public static RgbaImage RasterizeToFit(string path, int width, int height)
    {
        var header = SvgHeader.Read(path);
        float s = MathF.Min(width / (float)header.Width, height / (float)header.Height);
        float dw = header.Width * s, dh = header.Height * s;
        return Render(FromFile(path), width, height, (width - dw) * 0.5f, (height - dh) * 0.5f, dw, dh);
    }

    private const int BandPixels = 512 * 512;

    private readonly record struct Loader(string Label, Func<SKSvg, SKPicture?> Load);

    private static Loader FromFile(string path) => new(path, svg => svg.Load(path));

    private static Loader FromText(string text, string label) => new(label, svg => svg.FromSvg(text));

    private static RgbaImage Render(Loader load, int width, int height, float left, float top, float drawWidth, float drawHeight,
        int? bandCount = null, int capacity = 0)
    {
        string path = load.Label;
        // One SKSvg per call: it holds parse state and is not meant to be shared between threads.
        using var svg = new SKSvg();
        var picture = load.Load(svg) ?? throw new InvalidDataException($"{path}: not a drawable SVG");
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException($"{path}: the SVG has an empty size");

        var pixels = new byte[Math.Max(width * height * 4, capacity)];
        // A large picture is drawn in bands on several threads (a picture may be played back from many at once), so
        // that one full-screen background does not hold up a whole scene's preparation.
        int bands = bandCount ?? Math.Clamp(width * height / BandPixels, 1, Math.Min(height, Environment.ProcessorCount));
        if (bands == 1)
        {
            DrawBand(picture, cull, pixels, width, 0, height, left, top, drawWidth, drawHeight, path);
        }
        else
        {
            Parallel.For(0, bands, b =>
            {
                int y0 = b * height / bands, y1 = (b + 1) * height / bands;
                DrawBand(picture, cull, pixels, width, y0, y1, left, top, drawWidth, drawHeight, path);
            });
        }
        EdgeBleed.FillTransparent(pixels, width, height);
        return new RgbaImage(width, height, pixels);
    }

    private static unsafe void DrawBand(SKPicture picture, SKRect cull, byte[] pixels, int width, int y0, int y1,
        float left, float top, float drawWidth, float drawHeight, string path)
    {
        int rows = y1 - y0;
        // Skia draws fastest into premultiplied pixels (three times slower into unpremultiplied ones here), so the
        // picture is drawn that way and read back as RGBA unpremultiplied: Skia's default on this platform is BGRA
        // premultiplied, which would swap red and blue on upload and darken soft edges under straight-alpha blending.
        using var surface = SKSurface.Create(new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"could not make a {width}x{rows} drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(left, top - y0);
        canvas.Scale(drawWidth / cull.Width, drawHeight / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var straight = new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = &pixels[y0 * width * 4])
        {
            if (!surface.ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                throw new InvalidOperationException($"{path}: the drawn pixels could not be read back");
        }
    }
}
