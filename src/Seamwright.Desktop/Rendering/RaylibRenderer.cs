using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Color = Seamwright.Engine.Color;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;
using Texture = Seamwright.Engine.Rendering.Texture;

namespace Seamwright.Desktop.Rendering;

/// <summary>What the last <see cref="RaylibRenderer.PrepareTextures"/> did.</summary>
public readonly record struct PrepareStats(int Textures, int Rasterised, int Released, TimeSpan Elapsed, TimeSpan Uploading);

/// <summary>
/// Draws with raylib. SVG art is rasterised ahead of time by <see cref="PrepareTextures"/> (in parallel, then uploaded
/// on the calling thread) at the screen scale rounded up to a bucket; runtime textures are uploaded from their pixels
/// whenever their version changes. Each prepare stands for a scene (or a resize): a raster neither prepared nor drawn
/// since the prepare before the latest one is released.
/// Frame protocol: <see cref="BeginFrame"/> opens raylib's drawing and clears, <see cref="EndFrame"/> submits the batch;
/// the window's EndFrame then presents (EndDrawing), so a frame's work can be timed without the wait for the display.
/// Every method must be called on the thread that opened the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // A transparent texel round every raster: quads are widened onto it where a sprite reaches the art's edge, so a
    // rotated sprite's border is smoothed by texture filtering even where the GPU does no multisampling.
    private const int ArtPadding = 1;

    private readonly ArtLibrary? _art;
    private readonly Action<string>? _diagnostic;
    private readonly FontSet _fonts;
    private readonly List<Entry> _entries = new();
    private float _sceneBucket = 1f;
    private int _generation;
    private bool _disposed;

    /// <summary>Needs an open window. <paramref name="fontsFolder"/> may be null or hold no TTF: the built-in font then stands in.</summary>
    public RaylibRenderer(ArtLibrary? art, string? fontsFolder, Action<string>? diagnostic = null)
    {
        _art = art;
        _diagnostic = diagnostic;
        _fonts = FontSet.Load(fontsFolder, diagnostic);
    }

    /// <summary>Draw commands in the current (or last finished) frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>SVG rasters made while drawing because no raster existed: each is a texture the scene failed to prepare.</summary>
    public int LateRasterisations { get; private set; }

    /// <summary>The last prepare's counts and time.</summary>
    public PrepareStats LastPrepare { get; private set; }

    /// <summary>The TTF file in use, or null for the built-in font.</summary>
    public string? FontFile => _fonts.FilePath;

    /// <inheritdoc/>
    public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null)
    {
        long started = Stopwatch.GetTimestamp();
        _generation++;
        if (screenPixelsPerArtPixel > 0) _sceneBucket = RasterBuckets.For(screenPixelsPerArtPixel);

        var jobs = new List<(Entry Entry, float Scale)>();
        foreach (var texture in textures)
        {
            var entry = EntryFor(texture);
            if (texture.Pixels is not null)
            {
                EnsureRuntimeUpload(entry);
                continue;
            }
            if (entry.Source is null || entry.Failed) continue;
            float bucket = drawScales != null && drawScales.TryGetValue(texture, out float drawn) ? RasterBuckets.For(drawn) : _sceneBucket;
            float scale = RasterBuckets.Clamp(bucket, texture.Width, texture.Height);
            var have = entry.RasterAt(scale);
            if (have is not null) have.LastUsed = _generation;
            else if (!jobs.Exists(j => j.Entry == entry)) jobs.Add((entry, scale));
        }

        int rasterised = RasteriseAndUpload(jobs, out var uploading);
        int released = ReleaseUnused();
        LastPrepare = new PrepareStats(textures.Count, rasterised, released, Stopwatch.GetElapsedTime(started), uploading);
    }

    private int RasteriseAndUpload(List<(Entry Entry, float Scale)> jobs, out TimeSpan uploading)
    {
        uploading = TimeSpan.Zero;
        if (jobs.Count == 0) return 0;
        // Largest first, so that no big raster is left alone on one core at the end.
        jobs.Sort((a, b) => ((long)b.Entry.Texture.Width * b.Entry.Texture.Height).CompareTo((long)a.Entry.Texture.Width * a.Entry.Texture.Height));
        using var done = new BlockingCollection<(Entry Entry, float Scale, Pixels? Image, Exception? Error)>();
        var producer = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(jobs, job =>
                {
                    try
                    {
                        var t = job.Entry.Texture;
                        var raster = SvgRasterizer.Rasterize(job.Entry.Source!, t.Width, t.Height, job.Scale, ArtPadding);
                        done.Add((job.Entry, job.Scale, Pixels.WithMips(raster), null));
                    }
                    catch (Exception e)
                    {
                        done.Add((job.Entry, job.Scale, null, e));
                    }
                });
            }
            finally
            {
                done.CompleteAdding();
            }
        });

        // GL calls belong to this thread, so uploads happen here while the workers keep rasterising.
        int count = 0;
        foreach (var (entry, scale, image, error) in done.GetConsumingEnumerable())
        {
            if (image is null)
            {
                entry.Failed = true;
                _diagnostic?.Invoke($"art {entry.Texture.Name} could not be drawn: {error?.Message}");
                continue;
            }
            long t0 = Stopwatch.GetTimestamp();
            var gpu = Upload(image);
            uploading += Stopwatch.GetElapsedTime(t0);
            if (gpu.Id == 0) continue;
            entry.Rasters.Add(new Raster(gpu, scale, ArtPadding) { LastUsed = _generation });
            count++;
        }
        producer.Wait();
        return count;
    }

    private int ReleaseUnused()
    {
        // A raster that was neither prepared nor drawn during the whole previous scene is not coming back soon.
        int released = 0;
        foreach (var entry in _entries)
        {
            for (int i = entry.Rasters.Count - 1; i >= 0; i--)
            {
                var r = entry.Rasters[i];
                if (r.LastUsed >= _generation - 1) continue;
                Raylib.UnloadTexture(r.Gpu);
                entry.Rasters.RemoveAt(i);
                if (entry.Runtime == r) { entry.Runtime = null; entry.UploadedVersion = -1; }
                released++;
            }
        }
        return released;
    }

    /// <inheritdoc/>
    public void BeginFrame(Color clearColor)
    {
        DrawCalls = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clearColor.WithAlpha(1f)));
    }

    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw draw)
    {
        DrawCalls++;
        var texture = draw.Texture;
        var source = draw.Source;
        if (source.Width == 0 || source.Height == 0 || draw.Size.X <= 0 || draw.Size.Y <= 0) return;
        var tint = ToRaylib(draw.Tint);
        if (tint.A == 0) return;

        var entry = EntryFor(texture);
        Raster? raster;
        if (texture.Pixels is not null)
        {
            EnsureRuntimeUpload(entry);
            raster = entry.Runtime;
        }
        else
        {
            float need = MathF.Max(draw.Size.X / MathF.Abs(source.Width), draw.Size.Y / MathF.Abs(source.Height));
            raster = entry.Best(need) ?? RasteriseLate(entry, need);
        }
        if (raster is null) return;
        raster.LastUsed = _generation;

        float s = raster.Scale, p = raster.Padding;
        var src = new Rectangle(source.X * s + p, source.Y * s + p, source.Width * s, source.Height * s);
        var dst = new Rectangle(draw.Position.X, draw.Position.Y, draw.Size.X, draw.Size.Y);
        var origin = draw.Origin;
        if (p > 0) Widen(ref src, ref dst, ref origin, source, texture, p);
        Raylib.DrawTexturePro(raster.Gpu, src, dst, origin, draw.RotationDegrees, tint);
    }

    // Extends the quad by the padding on each side where the source reaches the art's edge; inner cuts (a partly
    // filled image) stay sharp. raylib mirrors a negative source within the same rectangle, so a mirrored source's
    // left edge lands on the quad's right.
    private static void Widen(ref Rectangle src, ref Rectangle dst, ref Vector2 origin, RectF source, Texture texture, float p)
    {
        float x0 = source.X, x1 = source.X + MathF.Abs(source.Width);
        float y0 = source.Y, y1 = source.Y + MathF.Abs(source.Height);
        const float eps = 1e-3f;
        float left = x0 <= eps ? p : 0, right = x1 >= texture.Width - eps ? p : 0;
        float top = y0 <= eps ? p : 0, bottom = y1 >= texture.Height - eps ? p : 0;
        if (left + right + top + bottom == 0) return;
        float kx = dst.Width / MathF.Abs(src.Width), ky = dst.Height / MathF.Abs(src.Height);
        bool flipX = src.Width < 0, flipY = src.Height < 0;
        float sw = MathF.Abs(src.Width) + left + right, sh = MathF.Abs(src.Height) + top + bottom;
        src = new Rectangle(src.X - left, src.Y - top, flipX ? -sw : sw, flipY ? -sh : sh);
        float dl = (flipX ? right : left) * kx, dr = (flipX ? left : right) * kx;
        float dt = (flipY ? bottom : top) * ky, db = (flipY ? top : bottom) * ky;
        dst = new Rectangle(dst.X, dst.Y, dst.Width + dl + dr, dst.Height + dt + db);
        origin = new Vector2(origin.X + dl, origin.Y + dt);
    }

    private Raster? RasteriseLate(Entry entry, float need)
    {
        if (entry.Source is null || entry.Failed) return null;
        var t = entry.Texture;
        float scale = RasterBuckets.Clamp(MathF.Max(_sceneBucket, RasterBuckets.For(need)), t.Width, t.Height);
        LateRasterisations++;
        try
        {
            var gpu = Upload(Pixels.WithMips(SvgRasterizer.Rasterize(entry.Source, t.Width, t.Height, scale, ArtPadding)));
            if (gpu.Id == 0) return null;
            var raster = new Raster(gpu, scale, ArtPadding) { LastUsed = _generation };
            entry.Rasters.Add(raster);
            return raster;
        }
        catch (Exception e)
        {
            entry.Failed = true;
            _diagnostic?.Invoke($"art {t.Name} could not be drawn: {e.Message}");
            return null;
        }
    }

    /// <inheritdoc/>
    public void DrawText(in TextDraw draw)
    {
        DrawCalls++;
        _fonts.Draw(draw);
    }

    /// <inheritdoc/>
    public void DrawRect(RectF rect, Color color)
    {
        DrawCalls++;
        var c = ToRaylib(color);
        if (c.A == 0) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), c);
    }

    /// <summary>Submits the frame's batch to the GPU; presenting is the window's job.</summary>
    public void EndFrame() => Rlgl.DrawRenderBatchActive();

    /// <inheritdoc/>
    public float MeasureText(string text, float fontSize) => string.IsNullOrEmpty(text) ? 0 : _fonts.Measure(text, fontSize);

    internal static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;

    private Entry EntryFor(Texture texture)
    {
        if (texture.BackendHandle is Entry e && e.Owner == this) return e;
        e = new Entry(this, texture, texture.Pixels is null ? _art?.Source(texture) : null);
        texture.BackendHandle = e;
        _entries.Add(e);
        return e;
    }

    private void EnsureRuntimeUpload(Entry entry)
    {
        var t = entry.Texture;
        if (entry.Runtime is not null && entry.UploadedVersion == t.Version) return;
        if (entry.Runtime is not null)
        {
            Raylib.UnloadTexture(entry.Runtime.Gpu);
            entry.Rasters.Remove(entry.Runtime);
            entry.Runtime = null;
        }
        var pixels = (byte[])t.Pixels!.Clone();
        EdgeBleed.FillTransparent(pixels, t.Width, t.Height);
        var gpu = Upload(Pixels.WithMips(new RgbaImage(t.Width, t.Height, pixels)));
        entry.UploadedVersion = t.Version;
        if (gpu.Id == 0) return;
        entry.Runtime = new Raster(gpu, 1f, 0) { LastUsed = _generation };
        entry.Rasters.Add(entry.Runtime);
    }

    private unsafe Texture2D Upload(Pixels image)
    {
        Texture2D gpu;
        fixed (byte* p = image.Data)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = image.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        if (gpu.Id == 0)
        {
            _diagnostic?.Invoke($"a {image.Width}x{image.Height} texture could not be uploaded");
            return gpu;
        }
        // Mipmaps keep sprites smooth when tweens shrink them; clamping stops the far edge bleeding into the near one.
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees every texture and the font.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var entry in _entries)
        {
            foreach (var r in entry.Rasters) Raylib.UnloadTexture(r.Gpu);
            entry.Rasters.Clear();
            entry.Runtime = null;
            if (entry.Texture.BackendHandle == entry) entry.Texture.BackendHandle = null;
        }
        _entries.Clear();
        _fonts.Dispose();
    }

    private sealed record Pixels(int Width, int Height, int Levels, byte[] Data)
    {
        public static Pixels WithMips(RgbaImage image)
        {
            var data = MipChain.Build(image, out int levels);
            return new Pixels(image.Width, image.Height, levels, data);
        }
    }

    private sealed class Raster(Texture2D gpu, float scale, int padding)
    {
        public readonly Texture2D Gpu = gpu;
        /// <summary>Raster pixels per art pixel.</summary>
        public readonly float Scale = scale;
        /// <summary>Transparent pixels round the art on every side.</summary>
        public readonly int Padding = padding;
        public int LastUsed;
    }

    private sealed class Entry(RaylibRenderer owner, Texture texture, ArtSource? source)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly Texture Texture = texture;
        public readonly ArtSource? Source = source;
        public readonly List<Raster> Rasters = new(1);
        public Raster? Runtime;
        public int UploadedVersion = -1;
        public bool Failed;

        public Raster? RasterAt(float scale)
        {
            foreach (var r in Rasters) if (MathF.Abs(r.Scale - scale) < 1e-4f) return r;
            return null;
        }

        /// <summary>The smallest raster at least as fine as <paramref name="need"/>, else the finest there is.</summary>
        public Raster? Best(float need)
        {
            Raster? best = null;
            foreach (var r in Rasters)
            {
                if (best is null) { best = r; continue; }
                bool rOk = r.Scale >= need - 1e-4f, bestOk = best.Scale >= need - 1e-4f;
                if (rOk && (!bestOk || r.Scale < best.Scale)) best = r;
                else if (!rOk && !bestOk && r.Scale > best.Scale) best = r;
            }
            return best;
        }
    }
}
