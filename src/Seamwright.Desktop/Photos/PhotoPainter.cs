/*
 * Replays a frame's recorded draws onto an off-screen Skia surface and returns it as PNG. PaintPng
 * first has Rasterise turn each drawn texture into one image, spread over worker threads, and then
 * paints the draws one by one in their recorded order, so later ones cover earlier ones. Sprite
 * and Text each place their draw with a saved and restored canvas transform, so none leaks into
 * the next. The images live in a dictionary made for the one call, with the scale each was made
 * at, and are freed when the call ends.
 */
using Seamwright.Art;
using Seamwright.Desktop.Rendering;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using SkiaSharp;
using Texture = Seamwright.Engine.Rendering.Texture;

namespace Seamwright.Desktop.Photos;

/// <summary>
/// Paints a recorded frame into a picture with Skia, on any thread and without a GPU, so that a photo looks the same
/// from a window or a headless run: each piece of art is rasterised from its SVG at the size the photo needs.
/// </summary>
public sealed class PhotoPainter(ArtLibrary? art, string? fontFile)
{
    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>The picture as PNG bytes, in Skia's memory (the caller disposes of it): a photo is megabytes, made in play.</summary>
    public SKData PaintPng(IReadOnlyList<RecordedDraw> draws, Color clear, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"could not make a {width}x{height} picture");
        var canvas = surface.Canvas;
        // The background is forced opaque, whatever alpha the clear colour has.
        canvas.Clear(Sk(clear.WithAlpha(1f)));
        var images = new Dictionary<Texture, (SKImage Image, float Scale)>();
        try
        {
            Rasterise(draws, images);
            using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
            foreach (var d in draws)
            {
                // Kind 0 is a sprite and 1 a text; any other value is painted as a filled
                // rectangle.
                switch (d.Kind)
                {
                    case 0: Sprite(canvas, d.Sprite, images); break;
                    case 1: Text(canvas, d.Text, typeface); break;
                    default:
                        using (var paint = new SKPaint { Color = Sk(d.Color) }) canvas.DrawRect(SKRect.Create(d.Rect.X, d.Rect.Y, d.Rect.Width, d.Rect.Height), paint);
                        break;
                }
            }
            canvas.Flush();
            using var snapshot = surface.Snapshot();
            return snapshot.Encode(SKEncodedImageFormat.Png, 90);
        }
        finally
        {
            foreach (var (image, _) in images.Values) image.Dispose();
        }
    }

    // every texture once, at the largest size it is drawn in this picture, side by side on the worker threads
    private void Rasterise(IReadOnlyList<RecordedDraw> draws, Dictionary<Texture, (SKImage, float)> images)
    {
        var need = new Dictionary<Texture, float>();
        foreach (var d in draws)
        {
            if (d.Kind != 0) continue;
            var s = d.Sprite;
            // An empty source would divide by zero in the scale below.
            if (s.Source.Width == 0 || s.Source.Height == 0) continue;
            // Picture pixels per source unit, on the axis that needs more: a 100x50 source drawn
            // at 200x150 gives max(2, 3) = 3. A flipped source has a negative side, hence the Abs.
            float scale = MathF.Max(s.Size.X / MathF.Abs(s.Source.Width), s.Size.Y / MathF.Abs(s.Source.Height));
            need[s.Texture] = MathF.Max(need.GetValueOrDefault(s.Texture), scale);
        }
        var jobs = need.ToArray();
        // Each job writes only its own slot, so no lock is needed; the dictionary is filled
        // afterwards on the calling thread.
        var made = new (SKImage?, float)[jobs.Length];
        Parallel.For(0, jobs.Length, i =>
        {
            var (texture, scale) = jobs[i];
            made[i] = Image(texture, scale);
        });
        for (int i = 0; i < jobs.Length; i++)
            if (made[i].Item1 is { } image) images[jobs[i].Key] = (image, made[i].Item2);
    }

    private unsafe (SKImage?, float) Image(Texture texture, float scale)
    {
        // Ready pixels are used at their own size, so the scale is 1 whatever was asked for.
        if (texture.Pixels is { } pixels)
            return (SKImage.FromPixelCopy(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), pixels), 1f);
        // Without a source there is no image, the texture stays out of the dictionary, and Sprite
        // skips its draws.
        var source = art?.Source(texture);
        if (source == null) return (null, 0);
        // A wanted scale of 6 enters Clamp as 4. The result is returned with the image because
        // Sprite must multiply source rectangles by the scale really used.
        float s = RasterBuckets.Clamp(MathF.Min(MathF.Max(scale, 0.05f), 4f), texture.Width, texture.Height);
        // drawn outside the managed heap: a photo's pictures are large, and taken in the middle of play
        using var raster = SvgRasterizer.RasterizeNative(source, texture.Width, texture.Height, s);
        var info = new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return (SKImage.FromPixelCopy(info, (nint)raster.Data.Pointer, info.RowBytes), s);
    }

    private static void Sprite(SKCanvas canvas, in SpriteDraw d, Dictionary<Texture, (SKImage Image, float Scale)> images)
    {
        if (!images.TryGetValue(d.Texture, out var found) || d.Tint.A <= 0) return;
        float k = found.Scale;
        var src = d.Source;
        // A negative side runs back from X or Y: X 10 with width -4 covers 6 to 10.
        float sx = MathF.Min(src.X, src.X + src.Width), sy = MathF.Min(src.Y, src.Y + src.Height);
        var source = SKRect.Create(sx * k, sy * k, MathF.Abs(src.Width) * k, MathF.Abs(src.Height) * k);
        // Placed so that Origin falls on the canvas zero point, which makes the rotation turn
        // about it.
        var dest = SKRect.Create(-d.Origin.X, -d.Origin.Y, d.Size.X, d.Size.Y);
        canvas.Save();
        canvas.Translate(d.Position.X, d.Position.Y);
        if (d.RotationDegrees != 0) canvas.RotateDegrees(d.RotationDegrees);
        if (src.Width < 0 || src.Height < 0)
        {
            // Mirrors about the middle of the destination, so a flipped sprite keeps its place.
            canvas.Translate(dest.MidX, dest.MidY);
            canvas.Scale(src.Width < 0 ? -1 : 1, src.Height < 0 ? -1 : 1);
            canvas.Translate(-dest.MidX, -dest.MidY);
        }
        using var paint = new SKPaint { IsAntialias = true };
        // Modulate multiplies each channel by the tint; plain opaque white would change nothing
        // and needs no filter.
        if (d.Tint.R < 1 || d.Tint.G < 1 || d.Tint.B < 1 || d.Tint.A < 1)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(Sk(d.Tint), SKBlendMode.Modulate);
        canvas.DrawImage(found.Image, source, dest, Smooth, paint);
        canvas.Restore();
    }

    private static void Text(SKCanvas canvas, in TextDraw d, SKTypeface typeface)
    {
        if (string.IsNullOrEmpty(d.Text) || d.FontSize <= 0 || d.Color.A <= 0) return;
        using var unit = new SKFont(typeface, 100);
        // Measured at size 100 to get the font's proportions: with ascent -100 and descent 25, a
        // FontSize of 50 becomes 50 * 100 / 125 = 40.
        var m = unit.Metrics;
        // a line is as tall as the font size, as the window's text is
        float size = d.FontSize * 100f / MathF.Max(1f, m.Descent - m.Ascent);
        using var font = new SKFont(typeface, size);
        using var paint = new SKPaint { Color = Sk(d.Color), IsAntialias = true };
        var lines = d.Text.Split('\n');
        canvas.Save();
        canvas.Translate(d.Rect.X + d.Rect.Width / 2, d.Rect.Y + d.Rect.Height / 2);
        if (d.RotationDegrees != 0) canvas.RotateDegrees(d.RotationDegrees);
        // First baseline of a block centred on the rectangle. Ascent is negative, so two lines of
        // 20 with ascent -16 start at -20 + 16 = -4, and the next is at 16.
        float y = -lines.Length * d.FontSize / 2 - font.Metrics.Ascent;
        foreach (var line in lines)
        {
            float w = font.MeasureText(line);
            float x = d.Align switch { TextAlign.Left => -d.Rect.Width / 2, TextAlign.Right => d.Rect.Width / 2 - w, _ => -w / 2 };
            canvas.DrawText(line, x, y, SKTextAlign.Left, font, paint);
            y += d.FontSize;
        }
        canvas.Restore();
    }

    private static SKColor Sk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, and a NaN fails both comparisons and gives 0.
    /// </summary>
    private static byte Byte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
}
