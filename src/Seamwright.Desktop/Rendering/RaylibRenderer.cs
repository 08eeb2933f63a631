using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Seamwright.Art;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Color = Seamwright.Engine.Color;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;
using Texture = Seamwright.Engine.Rendering.Texture;

namespace Seamwright.Desktop.Rendering;

/// <summary>What taking art in cost on the drawing thread since the last <see cref="RaylibRenderer.TakeFrameCosts"/>.</summary>
public record struct FrameCosts(int Uploads, double UploadedMegapixels, double LargestMegapixels, double TexImageMs, double FirstDrawMs, double TakeInMs, double ReleaseMs);

/// <summary>What the last <see cref="RaylibRenderer.PrepareTextures"/> did.</summary>
public readonly record struct PrepareStats(int Textures, int Rasterised, int Released, TimeSpan Elapsed, TimeSpan Uploading);

/// <summary>
/// Draws with raylib. SVG art is rasterised on worker threads of the renderer's own (<see cref="Ready"/>), each piece at
/// the scale it is asked for rounded up to a bucket, and uploaded on the drawing thread a few at a time
/// (<see cref="TakeReadied"/>); runtime textures are uploaded from their pixels whenever their version changes. Art
/// drawn before it is ready is asked for then and drawn once it has come; art drawn larger than it was readied is drawn
/// scaled meanwhile and readied again at the larger size. Each scene change (or sync prepare) stands for a scene: a
/// raster neither asked for nor drawn since the scene before the latest one is released.
/// Frame protocol: <see cref="BeginFrame"/> opens raylib's drawing and clears, <see cref="EndFrame"/> submits the batch;
/// the window's EndFrame then presents (EndDrawing), so a frame's work can be timed without the wait for the display.
/// Every method must be called on the thread that opened the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // A transparent texel round every raster: quads are widened onto it where a sprite reaches the art's edge, so a
    // rotated sprite's border is smoothed by texture filtering even where the GPU does no multisampling.
    private const int ArtPadding = 1;
    // art drawn up to this much larger than its raster is left as it is, so a pulse or a pop does not ready it again
    private const float UpgradeTolerance = 1.05f;

    private readonly ArtLibrary? _art;
    private readonly Action<string>? _diagnostic;
    private readonly FontSet _fonts;
    private readonly List<Entry> _entries = new();
    private readonly List<(Entry Entry, float Scale)> _sceneWaiting = new(256);
    // rasters a scene change let go, freed over the next frames rather than in the scene's first
    private readonly List<(Entry Entry, Raster Raster)> _toRelease = new(256);
    private readonly ArtWorkers<Job, Done> _workers;
    private readonly RasterCache? _cache;
    private float _sceneBucket = 1f;
    private int _generation;
    private bool _settled = true;
    private int _uploads;
    // rasters drawn but not yet uploaded hold at most about this much: a 4K backdrop alone is about 100 MB
    private const long WaitingBytes = 96L << 20;
    private TimeSpan _uploading;
    private bool _disposed;
    private Texture2D _shapes;

    /// <summary>
    /// Needs an open window. <paramref name="fontsFolder"/> may be null or hold no TTF: the built-in font then stands in.
    /// <paramref name="cache"/>, when given, keeps rasters between runs. <paramref name="fonts"/>, when given, is the font
    /// already rasterised (and taken over), in place of rasterising the one in <paramref name="fontsFolder"/>.
    /// </summary>
    public RaylibRenderer(ArtLibrary? art, string? fontsFolder, Action<string>? diagnostic = null, RasterCache? cache = null, PreparedFonts? fonts = null)
    {
        _art = art;
        _diagnostic = diagnostic;
        _cache = cache;
        NativeHeap.KeepLargeBlocksApart();
        _fonts = fonts != null ? FontSet.Load(fonts, diagnostic) : FontSet.Load(fontsFolder, diagnostic);
        Host.StartTrace.Mark("fonts made");
        _shapes = UseOwnShapesTexture(diagnostic);
        long compiling = Stopwatch.GetTimestamp();
        CompileShaders();
        ShaderCompileTime = Stopwatch.GetElapsedTime(compiling);
        Host.StartTrace.Mark("shaders compiled");
        _workers = new ArtWorkers<Job, Done>(Produce, j => (long)(j.Entry.Texture.Width * j.Scale) * (long)(j.Entry.Texture.Height * j.Scale),
            j => j.Entry.Urgency, Math.Clamp(Environment.ProcessorCount / 2, 1, 6), d => d.Pixels?.Length ?? 0, WaitingBytes);
    }

    /// <summary>How long drawing each kind of texture once took as the renderer was made (see <see cref="CompileShaders"/>).</summary>
    public TimeSpan ShaderCompileTime { get; }

    /// <summary>Draw commands in the current (or last finished) frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Art asked for in the middle of a scene because it was drawn before it was ready, or larger than readied.</summary>
    public int LateRasterisations { get; private set; }

    /// <summary>The last prepare's counts and time.</summary>
    public PrepareStats LastPrepare { get; private set; }

    /// <summary>Megapixels of art rasterised (or read from the cache) since the start, mipmaps left out.</summary>
    public double ReadiedMegapixels { get; private set; }

    /// <summary>Megapixels of the rasters held now, mipmaps left out.</summary>
    public double HeldMegapixels
    {
        get
        {
            long px = 0;
            foreach (var e in _entries) foreach (var r in e.Rasters) px += (long)r.Gpu.Width * r.Gpu.Height;
            return px / 1e6;
        }
    }

    /// <summary>Megapixels of the distinct rasters drawn in the last finished frame.</summary>
    public double LastFrameMegapixels { get; private set; }

    /// <summary>The most megapixels of distinct rasters drawn in any one frame.</summary>
    public double PeakFrameMegapixels { get; private set; }

    private int _frame;
    private long _framePixels;
    private FrameCosts _costs;

    /// <summary>What taking art in has cost since the last call, for a frame trace.</summary>
    public FrameCosts TakeFrameCosts()
    {
        var costs = _costs;
        _costs = default;
        return costs;
    }

    /// <inheritdoc/>
    public int MissedLastFrame { get; private set; }
    private int _missed;

    /// <summary>The TTF file in use, or null for the built-in font.</summary>
    public string? FontFile => _fonts.FilePath;

    /// <inheritdoc/>
    public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null)
    {
        long started = Stopwatch.GetTimestamp();
        if (screenPixelsPerArtPixel > 0) _sceneBucket = RasterBuckets.For(screenPixelsPerArtPixel);
        var scales = new Dictionary<Texture, float>(ReferenceEqualityComparer.Instance);
        foreach (var texture in textures)
            scales[texture] = drawScales != null && drawScales.TryGetValue(texture, out float drawn) ? drawn : _sceneBucket;
        int uploadsBefore = _uploads;
        var uploadingBefore = _uploading;
        int released = ReadyCore(scales, newScene: true);
        Drain();
        LastPrepare = new PrepareStats(textures.Count, _uploads - uploadsBefore, released, Stopwatch.GetElapsedTime(started), _uploading - uploadingBefore);
    }

    /// <inheritdoc/>
    public void Ready(IReadOnlyDictionary<Texture, float> scales, bool newScene) => ReadyCore(scales, newScene);

    /// <summary>
    /// Starts readying, as <see cref="Ready"/> does, art that a scene to come will draw: it waits behind what the
    /// scene on screen asks for.
    /// </summary>
    public void ReadyAhead(IReadOnlyDictionary<Texture, float> scales) => ReadyCore(scales, newScene: false, ahead: true);

    private int ReadyCore(IReadOnlyDictionary<Texture, float> scales, bool newScene, bool ahead = false)
    {
        if (newScene)
        {
            _generation++;
            _sceneWaiting.Clear();
        }
        foreach (var (texture, wanted) in scales)
        {
            var entry = EntryFor(texture);
            // known to the scene but not drawn yet: only its bookkeeping is made now, so that drawing it later allocates nothing here
            if (!(wanted > 0)) continue;
            if (texture.Pixels is not null)
            {
                EnsureRuntimeUpload(entry);
                continue;
            }
            if (entry.Source is null || entry.Failed) continue;
            float scale = RasterBuckets.For(wanted, texture.Width, texture.Height, ScreenPixels);
            foreach (var r in entry.Rasters) r.LastUsed = _generation;
            if (entry.Flat is not null) continue;
            var have = entry.Best(scale);
            if (have is not null && have.Scale >= scale - 1e-4f) continue;
            Request(entry, scale, ahead ? UrgencyAhead : UrgencyNow);
            if (newScene) _sceneWaiting.Add((entry, scale));
        }
        return newScene ? ReleaseUnused() : 0;
    }

    /// <summary>Waits until every piece of art asked for so far has been readied and taken in.</summary>
    public void Drain()
    {
        do
        {
            if (_workers.InFlight > 0) _workers.WaitForResult(TimeSpan.FromMilliseconds(50));
            TakeReadied(TimeSpan.MaxValue, _settled);
        }
        while (_workers.InFlight > 0);
    }

    /// <inheritdoc/>
    public int TakeReadied(TimeSpan budget, bool settled)
    {
        _settled = settled;
        long started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started) < budget && _workers.TryTake(out var done))
        {
            long taking = Stopwatch.GetTimestamp();
            TakeIn(done);
            _costs.TakeInMs += Stopwatch.GetElapsedTime(taking).TotalMilliseconds;
        }
        // what the last scene change let go is freed a few at a time too
        while (_toRelease.Count > 0 && Stopwatch.GetElapsedTime(started) < budget)
        {
            var (entry, raster) = _toRelease[^1];
            _toRelease.RemoveAt(_toRelease.Count - 1);
            if (raster.LastUsed >= _generation || raster.LastDrawn >= _generation - 1 || !entry.Rasters.Contains(raster)) continue;
            long r0 = Stopwatch.GetTimestamp();
            Raylib.UnloadTexture(raster.Gpu);
            _costs.ReleaseMs += Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            entry.Rasters.Remove(raster);
            if (entry.Runtime == raster) { entry.Runtime = null; entry.UploadedVersion = -1; }
        }
        for (int i = _sceneWaiting.Count - 1; i >= 0; i--)
        {
            var (entry, scale) = _sceneWaiting[i];
            if (entry.Failed || entry.Best(scale) is { } r && r.Scale >= scale - 1e-4f || entry.PendingScale == 0) _sceneWaiting.RemoveAt(i);
        }
        return _sceneWaiting.Count;
    }

    private const int UrgencyNow = 0, UrgencyAhead = 1;

    private void Request(Entry entry, float scale, int urgency)
    {
        // a picture the next scene readies that this one now needs moves to the front
        if (urgency < entry.Urgency) entry.Urgency = urgency;
        if (entry.PendingScale >= scale - 1e-4f) return;
        entry.Urgency = urgency;
        entry.PendingScale = scale;
        // art at least as large as the screen is drawn at about its own size, never much smaller: it needs no mipmaps
        var t = entry.Texture;
        bool mips = MathF.Max(t.Width, t.Height) * scale < MathF.Max(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _workers.Submit(new Job(entry, scale, mips));
    }

    // on a worker thread
    private Done Produce(Job job)
    {
        var t = job.Entry.Texture;
        try
        {
            if (job.Scale > FlatCheckAbove && FlatColour(job.Entry.Source!, t) is { } flat) return new Done(job, null, null, flat);
            if (_cache?.TryRead(job.Entry.Source!, t.Width, t.Height, job.Scale, ArtPadding, job.Mips) is { } cached)
                return new Done(job, MipChain.WithoutPowerOfTwoSides(cached), null);
            var pixels = SvgRasterizer.RasterizeWithMips(job.Entry.Source!, t.Width, t.Height, job.Scale, ArtPadding, job.Mips);
            _cache?.Write(job.Entry.Source!, t.Width, t.Height, job.Scale, ArtPadding, pixels);
            return new Done(job, MipChain.WithoutPowerOfTwoSides(pixels), null);
        }
        catch (Exception e)
        {
            return new Done(job, null, e);
        }
    }

    // Art drawn at many times its size is looked at first at its own size: a flat fill (the fader's) is then drawn as a
    // rectangle of its colour, instead of being rasterised as large as the screen.
    private const float FlatCheckAbove = 4f;

    private static RlColor? FlatColour(ArtSource source, Texture t)
    {
        using var small = SvgRasterizer.RasterizeNative(source, t.Width, t.Height, 1f);
        var p = small.Bytes;
        for (int i = 4; i < p.Length; i += 4)
            if (p[i] != p[0] || p[i + 1] != p[1] || p[i + 2] != p[2] || p[i + 3] != p[3]) return null;
        return new RlColor(p[0], p[1], p[2], p[3]);
    }

    private void TakeIn(Done done)
    {
        var entry = done.Job.Entry;
        float scale = done.Job.Scale;
        if (entry.PendingScale <= scale + 1e-4f) entry.PendingScale = 0;
        using var owned = done.Pixels;
        if (_disposed) return;
        if (done.Flat is { } flat)
        {
            entry.Flat = flat;
            return;
        }
        if (done.Pixels is not { } image)
        {
            entry.Failed = true;
            _diagnostic?.Invoke($"art {entry.Texture.Name} could not be drawn: {done.Error?.Message}");
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        var gpu = Upload(image, _diagnostic);
        _costs.TexImageMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (gpu.Id == 0)
        {
            _uploading += Stopwatch.GetElapsedTime(t0);
            return;
        }
        _uploads++;
        ReadiedMegapixels += (double)image.Width * image.Height / 1e6;
        // a finer raster makes the coarser ones of the same art useless
        for (int i = entry.Rasters.Count - 1; i >= 0; i--)
        {
            if (entry.Rasters[i].Scale >= scale || entry.Rasters[i] == entry.Runtime) continue;
            Raylib.UnloadTexture(entry.Rasters[i].Gpu);
            entry.Rasters.RemoveAt(i);
        }
        // made on the worker, so that taking it in allocates nothing on this thread
        var raster = done.Raster!;
        raster.Gpu = gpu;
        raster.LastUsed = _generation;
        raster.LastDrawn = int.MinValue;
        entry.Rasters.Add(raster);
        long t1 = Stopwatch.GetTimestamp();
        Touch(raster);
        _costs.FirstDrawMs += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        double mpx = (double)image.Width * image.Height / 1e6;
        _costs.Uploads++;
        _costs.UploadedMegapixels += mpx;
        _costs.LargestMegapixels = Math.Max(_costs.LargestMegapixels, mpx);
        _uploading += Stopwatch.GetElapsedTime(t0);
    }

    private int ReleaseUnused()
    {
        // What the new scene does not ask for goes, except what the scene before it drew (it may come back at once, as
        // the loading screen does between two scenes): art readied ahead that the scene did not keep goes too.
        int released = 0;
        foreach (var entry in _entries)
        {
            foreach (var r in entry.Rasters)
            {
                if (r.LastUsed >= _generation || r.LastDrawn >= _generation - 1) continue;
                _toRelease.Add((entry, r));
                released++;
            }
        }
        return released;
    }

    /// <inheritdoc/>
    public void BeginFrame(Color clearColor)
    {
        MissedLastFrame = _missed;
        _missed = 0;
        DrawCalls = 0;
        _frame++;
        _framePixels = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clearColor.WithAlpha(1f)));
    }

    // Software GL does work of its own the first time a texture is drawn; paid for a whole scene's art in the scene's
    // first frame, it makes that frame several times too long. Each raster is drawn once as it is uploaded, into one
    // corner pixel all but transparent (the frame's clear wipes it), and submitted at once, so that the work is spread
    // as the uploads are and counts in their time budget.
    private static void Touch(Raster raster)
    {
        float p = raster.Padding;
        Raylib.DrawTexturePro(raster.Gpu, new Rectangle(p, p, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, new RlColor(255, 255, 255, 1));
        Rlgl.DrawRenderBatchActive();
    }

    // raylib fills rectangles from a white texel of its own 1×1 texture, another kind of texture for software GL (and
    // another shader to compile): they are filled from one of ours instead, made as the art is.
    private static Texture2D UseOwnShapesTexture(Action<string>? diagnostic)
    {
        using var white = new MipPixels(3, 3, 1, new NativePixels(3 * 3 * 4));
        white.Bytes.Fill(255);
        var gpu = Upload(white, diagnostic);
        if (gpu.Id != 0) Raylib.SetShapesTexture(gpu, new Rectangle(1, 1, 1, 1));
        return gpu;
    }

    // Software GL compiles a shader the first time it draws with each kind of texture (its format, filter, whether it
    // has mipmaps, whether a side is a power of two), 40 to 70 ms each on the game's thread. The art, the font and
    // the rectangles make two kinds (with mipmaps and without), drawn once each here, before the first frame, so that
    // no frame pays for a compile. Software GL keeps what it compiled on disk, so later starts mostly skip it.
    private void CompileShaders()
    {
        foreach (bool mips in (ReadOnlySpan<bool>)[true, false])
        {
            using var clear = MipChain.BuildNative(new byte[3 * 3 * 4], 3, 3);
            using var level0 = mips ? null : new MipPixels(3, 3, 1, clear.Bytes[..(3 * 3 * 4)]);
            var gpu = Upload(level0 ?? clear, _diagnostic);
            if (gpu.Id == 0) continue;
            Touch(new Raster(gpu, 1f, 1));
            Raylib.UnloadTexture(gpu);
        }
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 1, 1), new RlColor(0, 0, 0, 1));
        _fonts.Draw(new TextDraw("a", new RectF(0, 0, 4, 4), 2, Color.White.WithAlpha(0.004f), TextAlign.Left));
        Rlgl.DrawRenderBatchActive();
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
            if (entry.Flat is { } flat)
            {
                var c = new RlColor((byte)(flat.R * tint.R / 255), (byte)(flat.G * tint.G / 255), (byte)(flat.B * tint.B / 255), (byte)(flat.A * tint.A / 255));
                Raylib.DrawRectanglePro(new Rectangle(draw.Position.X, draw.Position.Y, draw.Size.X, draw.Size.Y), draw.Origin, draw.RotationDegrees, c);
                return;
            }
            float need = MathF.Max(draw.Size.X / MathF.Abs(source.Width), draw.Size.Y / MathF.Abs(source.Height));
            raster = entry.Best(need);
            if (raster is null || _settled && raster.Scale * UpgradeTolerance < need) AskLate(entry, need, raster);
            // left out, but on its way
            if (raster is null && entry.PendingScale > 0) _missed++;
        }
        if (raster is null) return;
        raster.LastUsed = _generation;
        raster.LastDrawn = _generation;
        if (raster.DrawnFrame != _frame)
        {
            raster.DrawnFrame = _frame;
            _framePixels += (long)raster.Gpu.Width * raster.Gpu.Height;
        }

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

    private static long ScreenPixels => (long)Raylib.GetRenderWidth() * Raylib.GetRenderHeight();

    private void AskLate(Entry entry, float need, Raster? have)
    {
        if (entry.Source is null || entry.Failed) return;
        var t = entry.Texture;
        float scale = RasterBuckets.For(need, t.Width, t.Height, ScreenPixels);
        if (have is not null && have.Scale >= scale - 1e-4f) return;
        if (entry.PendingScale >= scale - 1e-4f) return;
        LateRasterisations++;
        Request(entry, scale, UrgencyNow);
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
    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        LastFrameMegapixels = _framePixels / 1e6;
        if (LastFrameMegapixels > PeakFrameMegapixels) PeakFrameMegapixels = LastFrameMegapixels;
    }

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
        Texture2D gpu;
        using (var data = MipChain.WithoutPowerOfTwoSides(MipChain.BuildNative(t.Pixels, t.Width, t.Height))) gpu = Upload(data, _diagnostic);
        entry.UploadedVersion = t.Version;
        if (gpu.Id == 0) return;
        entry.Runtime = new Raster(gpu, 1f, 0) { LastUsed = _generation };
        entry.Rasters.Add(entry.Runtime);
    }

    /// <summary>
    /// Uploads a picture (with its mipmaps, if it has them) as every texture of the game is made, so that software GL
    /// samples them all with the shaders <see cref="CompileShaders"/> readied. Its sides should not be powers of two
    /// (<see cref="MipChain.WithoutPowerOfTwoSides"/>).
    /// </summary>
    internal static unsafe Texture2D Upload(MipPixels image, Action<string>? diagnostic)
    {
        Texture2D gpu;
        var img = new Image { Data = image.Data.Pointer, Width = image.Width, Height = image.Height, Mipmaps = image.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        gpu = Raylib.LoadTextureFromImage(img);
        if (gpu.Id == 0)
        {
            diagnostic?.Invoke($"a {image.Width}x{image.Height} texture could not be uploaded");
            return gpu;
        }
        // Mipmaps keep sprites smooth when tweens shrink them; clamping stops the far edge bleeding into the near one.
        Raylib.SetTextureFilter(gpu, image.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees every texture and the font.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _workers.Dispose();
        foreach (var entry in _entries)
        {
            foreach (var r in entry.Rasters) Raylib.UnloadTexture(r.Gpu);
            entry.Rasters.Clear();
            entry.Runtime = null;
            if (entry.Texture.BackendHandle == entry) entry.Texture.BackendHandle = null;
        }
        _entries.Clear();
        _fonts.Dispose();
        if (_shapes.Id != 0)
        {
            // raylib's own again, for whatever draws in this window after the renderer
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            Raylib.UnloadTexture(_shapes);
            _shapes = default;
        }
    }

    private readonly record struct Job(Entry Entry, float Scale, bool Mips);

    private sealed record Done(Job Job, MipPixels? Pixels, Exception? Error, RlColor? Flat = null)
    {
        public readonly Raster? Raster = Pixels is null ? null : new Raster(default, Job.Scale, ArtPadding);
    }

    private sealed class Raster(Texture2D gpu, float scale, int padding)
    {
        public Texture2D Gpu = gpu;
        /// <summary>Raster pixels per art pixel.</summary>
        public readonly float Scale = scale;
        /// <summary>Transparent pixels round the art on every side.</summary>
        public readonly int Padding = padding;
        /// <summary>The latest scene (generation) that asked for it or drew it.</summary>
        public int LastUsed;
        /// <summary>The latest scene (generation) that drew it.</summary>
        public int LastDrawn = int.MinValue;
        public int DrawnFrame;
    }

    private sealed class Entry(RaylibRenderer owner, Texture texture, ArtSource? source)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly Texture Texture = texture;
        public readonly ArtSource? Source = source;
        public readonly List<Raster> Rasters = new(2);
        public Raster? Runtime;
        /// <summary>The scale of a raster on its way from the workers, or 0.</summary>
        public float PendingScale;
        /// <summary>How soon its raster is needed: lower is sooner.</summary>
        public volatile int Urgency;
        /// <summary>The colour of art that is one flat fill, drawn as a rectangle; null for any other art.</summary>
        public RlColor? Flat;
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
