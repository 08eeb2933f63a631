using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace Seamwright.Art;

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
        Rasterize(LoaderFor(source), nominalWidth, nominalHeight, scale, padding);

    private static Loader LoaderFor(ArtSource source) =>
        source.ComposedSvg is { } svg ? FromText(svg, source.ToString()) : FromFile(source.Path);

    private static RgbaImage Rasterize(Loader load, int nominalWidth, int nominalHeight, float scale, int padding)
    {
        var (w, h) = SizeAt(nominalWidth, nominalHeight, scale, padding);
        return Render(load, w, h, padding, padding, nominalWidth * scale, nominalHeight * scale);
    }

    private static (int Width, int Height) SizeAt(int nominalWidth, int nominalHeight, float scale, int padding)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        return (Math.Max(1, (int)MathF.Ceiling(nominalWidth * scale - 1e-3f)) + 2 * padding,
            Math.Max(1, (int)MathF.Ceiling(nominalHeight * scale - 1e-3f)) + 2 * padding);
    }

    /// <summary>
    /// As <see cref="Rasterize(ArtSource, int, int, float, int)"/>, with the mipmap chain built after it in the same
    /// buffer: a large picture then needs one buffer rather than two. Drawn in one band on the calling thread: it is
    /// meant for worker threads that already share the cores, below the game thread's priority.
    /// </summary>
    public static unsafe MipPixels RasterizeWithMips(ArtSource source, int nominalWidth, int nominalHeight, float scale, int padding = 0, bool mips = true)
    {
        var (w, h) = SizeAt(nominalWidth, nominalHeight, scale, padding);
        var data = new NativePixels(mips ? MipChain.Bytes(w, h) : w * h * 4);
        SKPicture? own = null;
        try
        {
            var picture = PictureShelf.Find(source) ?? (own = Parse(source));
            if (own is not null && PictureShelf.Keep(source, own)) own = null;
            DrawInto(picture, source, (nint)data.Pointer, w, h, padding, padding, nominalWidth * scale, nominalHeight * scale, 1);
            return new MipPixels(w, h, mips ? MipChain.BuildInPlace(data.Span, w, h) : 1, data);
        }
        catch
        {
            data.Dispose();
            throw;
        }
        finally
        {
            own?.Dispose();
        }
    }

    /// <summary>As <see cref="Rasterize(ArtSource, int, int, float, int)"/>, into memory of its own (one level, no border).</summary>
    public static MipPixels RasterizeNative(ArtSource source, int nominalWidth, int nominalHeight, float scale) =>
        RasterizeWithMips(source, nominalWidth, nominalHeight, scale, 0, mips: false);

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

    private static unsafe RgbaImage Render(Loader load, int width, int height, float left, float top, float drawWidth, float drawHeight,
        int? bandCount = null)
    {
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels) RenderInto(load, (nint)p, pixels.Length, width, height, left, top, drawWidth, drawHeight, bandCount);
        return new RgbaImage(width, height, pixels);
    }

    // The game's art is recorded straight from its XML, which allocates a small part of what the SVG library does;
    // a file using what that reader does not know is parsed by the library.
    private static SKPicture Parse(ArtSource source) => ReadOwn(source) ?? ParseWithLibrary(source);

    /// <summary>The picture the game's own reader makes of <paramref name="source"/>, or null when it leaves it to the library.</summary>
    internal static SKPicture? ReadOwn(ArtSource source) =>
        source.FabricPath is { } tile ? SvgPictureReader.ReadComposed(source.Path, tile, source.FabricScale) : SvgPictureReader.ReadFile(source.Path);

    /// <summary>The picture the SVG library makes of <paramref name="source"/>.</summary>
    internal static SKPicture ParseWithLibrary(ArtSource source) => Parse(LoaderFor(source));

    // a picture of its own, which outlives the parse
    private static SKPicture Parse(Loader load)
    {
        using var svg = new SKSvg();
        var parsed = load.Load(svg) ?? throw new InvalidDataException($"{load.Label}: not a drawable SVG");
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(parsed.CullRect).DrawPicture(parsed);
        return recorder.EndRecording();
    }

    // draws into the first width × height × 4 bytes at pixels, which has room for at least that
    private static unsafe void RenderInto(Loader load, nint pixels, int length, int width, int height, float left, float top, float drawWidth, float drawHeight,
        int? bandCount)
    {
        if (length < width * height * 4) throw new ArgumentException("no room for the picture", nameof(length));
        // One SKSvg per call: it holds parse state and is not meant to be shared between threads.
        using var svg = new SKSvg();
        var picture = load.Load(svg) ?? throw new InvalidDataException($"{load.Label}: not a drawable SVG");
        DrawInto(picture, load.Label, pixels, width, height, left, top, drawWidth, drawHeight, bandCount);
    }

    // what names the picture in errors is turned into text only for one: a garment's name is made anew each time
    private static unsafe void DrawInto(SKPicture picture, object label, nint pixels, int width, int height, float left, float top, float drawWidth, float drawHeight,
        int? bandCount)
    {
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException($"{label}: the SVG has an empty size");

        // A large picture is drawn in bands on several threads (a picture may be played back from many at once), so
        // that one full-screen background does not hold up a whole scene's preparation.
        int bands = bandCount ?? Math.Clamp(width * height / BandPixels, 1, Math.Min(height, Environment.ProcessorCount));
        if (bands == 1) DrawBand(picture, cull, pixels, width, 0, height, left, top, drawWidth, drawHeight, label);
        else DrawInBands(picture, cull, pixels, width, height, left, top, drawWidth, drawHeight, label, bands);
        EdgeBleed.FillTransparent(new Span<byte>((void*)pixels, width * height * 4), width, height);
    }

    // apart from the one band's path: the closure the threads share would otherwise be made on every call
    private static void DrawInBands(SKPicture picture, SKRect cull, nint pixels, int width, int height, float left, float top, float drawWidth,
        float drawHeight, object label, int bands)
    {
        Parallel.For(0, bands, b =>
        {
            int y0 = b * height / bands, y1 = (b + 1) * height / bands;
            DrawBand(picture, cull, pixels, width, y0, y1, left, top, drawWidth, drawHeight, label);
        });
    }

    private static void DrawBand(SKPicture picture, SKRect cull, nint pixels, int width, int y0, int y1,
        float left, float top, float drawWidth, float drawHeight, object label)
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
        if (!surface.ReadPixels(straight, pixels + (nint)y0 * width * 4, width * 4, 0, 0))
            throw new InvalidOperationException($"{label}: the drawn pixels could not be read back");
    }
}

/// <summary>
/// Parsed pictures kept for the run, so that art readied again (at another size, or on a later visit) is not parsed
/// again: parsing is where readying art allocates managed memory, and enough of it brings a collection. A picture is
/// small beside its rasters; past <see cref="MaxPictures"/> the rest are parsed each time.
/// </summary>
internal static class PictureShelf
{
    public const int MaxPictures = 512;
    private static readonly ConcurrentDictionary<ArtSource, SKPicture> s_pictures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The kept picture of <paramref name="source"/>, or null.</summary>
    public static SKPicture? Find(ArtSource source) => s_pictures.GetValueOrDefault(source);

    /// <summary>
    /// Keeps <paramref name="picture"/> for <paramref name="source"/>; false when it is not kept (the shelf is full, or
    /// another thread kept one first), and the caller still owns it. Kept pictures are never freed, so a thread
    /// drawing one can never find it gone.
    /// </summary>
    public static bool Keep(ArtSource source, SKPicture picture) => s_pictures.Count < MaxPictures && s_pictures.TryAdd(source, picture);
}
