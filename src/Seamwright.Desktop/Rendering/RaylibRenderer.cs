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
        while (Stopwatch.GetElapsedTime(started) < budget)
        {
            long taking = Stopwatch.GetTimestamp();
            if (_split is not null) ContinueSplit(started, budget);
            else if (_workers.TryTake(out var done)) TakeIn(done);
            else break;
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
                return Measured(new Done(job, MipChain.WithoutPowerOfTwoSides(cached), null));
            var pixels = SvgRasterizer.RasterizeWithMips(job.Entry.Source!, t.Width, t.Height, job.Scale, ArtPadding, job.Mips);
            _cache?.Write(job.Entry.Source!, t.Width, t.Height, job.Scale, ArtPadding, pixels);
            return Measured(new Done(job, MipChain.WithoutPowerOfTwoSides(pixels), null));
        }
        catch (Exception e)
        {
            return new Done(job, null, e);
        }
    }

    // Where a raster is drawn, found on the worker: its transparent margins are left out when it is drawn, and an
    // opaque picture without mipmaps (a backdrop: its smaller levels would blur its edge inwards) can hide what is
    // under it. Small rasters are drawn whole.
    private static Done Measured(Done done)
    {
        var image = done.Pixels!;
        if ((long)image.Width * image.Height < 128 * 128) return done;
        var coverage = RasterCoverage.Measure(image.Bytes, image.Width, image.Height);
        done.Raster!.Drawn = coverage;
        if (image.Levels > 1) done.Raster.Drawn = coverage with { OpaqueX0 = 0, OpaqueY0 = 0, OpaqueX1 = 0, OpaqueY1 = 0 };
        return done;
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
        if (_disposed || done.Pixels is not { } image || done.Flat is not null)
        {
            if (entry.PendingScale <= scale + 1e-4f) entry.PendingScale = 0;
            done.Pixels?.Dispose();
            if (_disposed) return;
            if (done.Flat is { } flat) entry.Flat = flat;
            else
            {
                entry.Failed = true;
                _diagnostic?.Invoke($"art {entry.Texture.Name} could not be drawn: {done.Error?.Message}");
            }
            return;
        }
        // a large picture without mipmaps goes up a band of rows at a time, over as many frames as it takes
        if (image.Levels == 1 && (long)image.Width * image.Height > SplitAbovePixels)
        {
            long s0 = Stopwatch.GetTimestamp();
            var empty = EmptyTexture(image.Width, image.Height);
            _costs.TexImageMs += Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
            _uploading += Stopwatch.GetElapsedTime(s0);
            if (empty.Id == 0)
            {
                _diagnostic?.Invoke($"a {image.Width}x{image.Height} texture could not be uploaded");
                if (entry.PendingScale <= scale + 1e-4f) entry.PendingScale = 0;
                image.Dispose();
                return;
            }
            _split = new SplitUpload(done, empty);
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        var gpu = Upload(image, _diagnostic);
        _costs.TexImageMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _uploading += Stopwatch.GetElapsedTime(t0);
        Finish(done, gpu);
    }

    // pictures of more pixels than this are uploaded in bands (a 1080p backdrop took 4 to 8 ms in one go)
    private const long SplitAbovePixels = 512 * 1024;
    // about a millisecond of software GL's copying per band
    private const long BandPixels = 256 * 1024;

    private sealed class SplitUpload(Done done, Texture2D gpu)
    {
        public readonly Done Done = done;
        public readonly Texture2D Gpu = gpu;
        public int NextRow;
    }

    private SplitUpload? _split;

    private unsafe void ContinueSplit(long started, TimeSpan budget)
    {
        var split = _split!;
        var image = split.Done.Pixels!;
        int w = image.Width, h = image.Height;
        int band = (int)Math.Max(1, BandPixels / w);
        long t0 = Stopwatch.GetTimestamp();
        do
        {
            int rows = Math.Min(band, h - split.NextRow);
            Rlgl.UpdateTexture(split.Gpu.Id, 0, split.NextRow, w, rows, PixelFormat.UncompressedR8G8B8A8, (byte*)image.Data.Pointer + (long)split.NextRow * w * 4);
            split.NextRow += rows;
        }
        while (split.NextRow < h && Stopwatch.GetElapsedTime(started) < budget);
        _costs.TexImageMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _uploading += Stopwatch.GetElapsedTime(t0);
        if (split.NextRow < h) return;
        _split = null;
        Finish(split.Done, split.Gpu);
    }

    private static unsafe Texture2D EmptyTexture(int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0) return gpu;
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    // the raster is on the GPU: it takes the place of coarser ones and is drawn once
    private void Finish(Done done, Texture2D gpu)
    {
        var entry = done.Job.Entry;
        float scale = done.Job.Scale;
        if (entry.PendingScale <= scale + 1e-4f) entry.PendingScale = 0;
        using var owned = done.Pixels;
        var image = done.Pixels!;
        long t0 = Stopwatch.GetTimestamp();
        if (gpu.Id == 0) return;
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
        _count = 0;
        _coverFrom = 0;
        _worldStart = _worldEnd = -1;
        _screenW = Raylib.GetRenderWidth();
        _screenH = Raylib.GetRenderHeight();
        _clear = ToRaylib(clearColor.WithAlpha(1f));
        Raylib.BeginDrawing();
    }

    /// <inheritdoc/>
    public void BeginWorld() => _worldStart = _count;

    /// <inheritdoc/>
    public void EndWorld() => _worldEnd = _count;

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
        CompileDrawLessShaders();
    }

    // Opaque art is drawn without blending: software GL compiles again for that. Only art without mipmaps and the
    // rectangles (the same kind of texture) are ever opaque, so only that kind is drawn once more here.
    private void CompileDrawLessShaders()
    {
        using var clear = new MipPixels(3, 3, 1, new NativePixels(3 * 3 * 4));
        clear.Bytes.Clear();
        var gpu = Upload(clear, _diagnostic);
        if (gpu.Id == 0) return;
        SetBlend(off: true);
        Touch(new Raster(gpu, 1f, 1));
        SetBlend(off: false);
        Raylib.UnloadTexture(gpu);
    }

    // Drawing into a picture of its own, and drawing that picture unblended, are more kinds for software GL to compile:
    // paid once, as the world is first drawn smaller (a frame already slow), rather than at every start.
    private void CompileWorldTargetShaders(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        foreach (bool mips in (ReadOnlySpan<bool>)[true, false])
        {
            using var clear = MipChain.BuildNative(new byte[3 * 3 * 4], 3, 3);
            using var level0 = mips ? null : new MipPixels(3, 3, 1, clear.Bytes[..(3 * 3 * 4)]);
            var gpu = Upload(level0 ?? clear, _diagnostic);
            if (gpu.Id == 0) continue;
            var raster = new Raster(gpu, 1f, 1);
            Touch(raster);
            SetBlend(off: true);
            Touch(raster);
            SetBlend(off: false);
            Raylib.UnloadTexture(gpu);
        }
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 1, 1), new RlColor(0, 0, 0, 1));
        _fonts.Draw(new TextDraw("a", new RectF(0, 0, 4, 4), 2, Color.White.WithAlpha(0.004f), TextAlign.Left));
        Raylib.EndTextureMode();
        SetBlend(off: true);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, RlColor.White);
        SetBlend(off: false);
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
                if (c.A == 0) return;
                var box = new Rectangle(draw.Position.X, draw.Position.Y, draw.Size.X, draw.Size.Y);
                var whole = c.A == 255 && draw.RotationDegrees == 0f ? new Rectangle(box.X - draw.Origin.X, box.Y - draw.Origin.Y, box.Width, box.Height) : default;
                Queue(new Command { Kind = CommandKind.Shape, Dest = box, Origin = draw.Origin, Rotation = draw.RotationDegrees, Tint = c }, whole);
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
        var drawn = raster.Drawn;
        if (DrawLess && !drawn.Empty)
        {
            // a filtered (and, drawn smaller, mipmapped) sample reaches about a screen pixel past the drawn texels
            float texelsPerPixel = MathF.Abs(src.Width) / dst.Width;
            int m = (int)MathF.Ceiling(2 + 2 * MathF.Max(1f, texelsPerPixel));
            if (!Clip(ref src, ref dst, ref origin, drawn.X0 - m, drawn.Y0 - m, drawn.X1 + m, drawn.Y1 + m)) return;
        }
        var opaque = drawn.HasOpaque && tint.A == 255 && draw.RotationDegrees == 0f
            ? Mapped(src, dst, origin, drawn.OpaqueX0 + 1, drawn.OpaqueY0 + 1, drawn.OpaqueX1 - 1, drawn.OpaqueY1 - 1)
            : default;
        Queue(new Command { Kind = CommandKind.Texture, Texture = raster.Gpu, Source = src, Dest = dst, Origin = origin, Rotation = draw.RotationDegrees, Tint = tint }, opaque);
    }

    // Cuts the quad down to the part of the source inside [x0, x1) × [y0, y1) texels; false when nothing is left.
    // raylib mirrors a negative source within the same rectangle, so a mirrored source's left cut lands on the right.
    private static bool Clip(ref Rectangle src, ref Rectangle dst, ref Vector2 origin, float x0, float y0, float x1, float y1)
    {
        float sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
        float left = MathF.Max(0, x0 - src.X), right = MathF.Max(0, src.X + sw - x1);
        float top = MathF.Max(0, y0 - src.Y), bottom = MathF.Max(0, src.Y + sh - y1);
        if (left + right >= sw || top + bottom >= sh) return false;
        if (left + right + top + bottom == 0) return true;
        float kx = dst.Width / sw, ky = dst.Height / sh;
        bool flipX = src.Width < 0, flipY = src.Height < 0;
        float nw = sw - left - right, nh = sh - top - bottom;
        src = new Rectangle(src.X + left, src.Y + top, flipX ? -nw : nw, flipY ? -nh : nh);
        float dl = (flipX ? right : left) * kx, dt = (flipY ? bottom : top) * ky;
        dst = new Rectangle(dst.X, dst.Y, nw * kx, nh * ky);
        origin = new Vector2(origin.X - dl, origin.Y - dt);
        return true;
    }

    // The screen rectangle that texels [x0, x1) × [y0, y1) of an unturned quad's source land on.
    private static Rectangle Mapped(Rectangle src, Rectangle dst, Vector2 origin, float x0, float y0, float x1, float y1)
    {
        float sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
        float a0 = MathF.Max(x0, src.X), a1 = MathF.Min(x1, src.X + sw);
        float b0 = MathF.Max(y0, src.Y), b1 = MathF.Min(y1, src.Y + sh);
        if (a1 <= a0 || b1 <= b0) return default;
        float kx = dst.Width / sw, ky = dst.Height / sh;
        float qx = dst.X - origin.X, qy = dst.Y - origin.Y;
        float l = src.Width < 0 ? src.X + sw - a1 : a0 - src.X;
        float t = src.Height < 0 ? src.Y + sh - b1 : b0 - src.Y;
        return new Rectangle(qx + l * kx, qy + t * ky, (a1 - a0) * kx, (b1 - b0) * ky);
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
        if (draw.Color.A <= 0f || string.IsNullOrEmpty(draw.Text)) return;
        var cmd = new Command { Kind = CommandKind.Text, Text = draw, Dest = new Rectangle(draw.Rect.X, draw.Rect.Y, draw.Rect.Width, draw.Rect.Height) };
        // text may spill out of its box: only a box wholly off the screen by a line's height is left out
        float spill = draw.FontSize + MathF.Abs(draw.Rect.Width);
        if (DrawLess && draw.RotationDegrees == 0f && Outside(draw.Rect.X - spill, draw.Rect.Y - draw.FontSize, draw.Rect.Right + spill, draw.Rect.Bottom + draw.FontSize)) return;
        Add(cmd);
    }

    /// <inheritdoc/>
    public void DrawRect(RectF rect, Color color)
    {
        DrawCalls++;
        var c = ToRaylib(color);
        if (c.A == 0) return;
        var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        Queue(new Command { Kind = CommandKind.Shape, Dest = box, Tint = c }, c.A == 255 ? box : default);
    }

    /// <summary>
    /// When false, every quad asked for is drawn whole, as asked, even off the screen or under an opaque picture:
    /// for comparing a frame with one drawn the usual way.
    /// </summary>
    public bool DrawLess { get; set; } = true;

    /// <summary>The smallest <see cref="RenderScale"/>: the world keeps at least 0.6 of the window's pixels.</summary>
    public static readonly float MinRenderScale = MathF.Sqrt(0.6f);

    /// <summary>
    /// The scale, on each side, of the picture the world is drawn into before it is stretched over the window (1: the
    /// window itself). Text, buttons and everything else over the world are always drawn at the window's size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, MinRenderScale, 1f);
    }

    /// <summary>Pixels filled in the last finished frame, over the window's pixels (the clear left out).</summary>
    public double LastFillRatio { get; private set; }

    /// <summary>What the last finished frame's world would fill at full size, over the window's pixels.</summary>
    public double LastWorldFillRatio { get; private set; }

    /// <summary>The world's render scale the last finished frame was drawn at.</summary>
    public float LastRenderScale { get; private set; } = 1f;

    private enum CommandKind : byte { Texture, Shape, Text }

    // One quad (or a text) of the frame, kept until the frame ends, so that what an opaque picture over the whole
    // screen hides is never filled, and the world can be drawn into a smaller picture.
    private struct Command
    {
        public CommandKind Kind;
        public bool Opaque;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public RlColor Tint;
        public TextDraw Text;
        public double Area;
    }

    private Command[] _commands = new Command[2048];
    private int _count, _coverFrom, _worldStart = -1, _worldEnd = -1;
    private int _screenW, _screenH;
    private RlColor _clear;
    private float _renderScale = 1f;
    private RenderTexture2D _worldTarget;
    private bool _worldTargetCompiled;
    private bool _blendOff;

    private bool Outside(float x0, float y0, float x1, float y1) => x1 <= 0 || y1 <= 0 || x0 >= _screenW || y0 >= _screenH;

    // Culls a quad wholly off the screen, measures what it fills, and notes whether it hides everything before it
    // (its opaque part covers the screen) or shows only its opaque part (it needs no blending).
    private void Queue(Command cmd, Rectangle opaque)
    {
        var d = cmd.Dest;
        float x0, y0, x1, y1;
        if (cmd.Rotation == 0f)
        {
            x0 = d.X - cmd.Origin.X; y0 = d.Y - cmd.Origin.Y; x1 = x0 + d.Width; y1 = y0 + d.Height;
        }
        else
        {
            // the turned quad's bounding box
            float r = cmd.Rotation * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
            x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float lx = (i & 1) * d.Width - cmd.Origin.X, ly = (i >> 1) * d.Height - cmd.Origin.Y;
                float sx = d.X + lx * cos - ly * sin, sy = d.Y + lx * sin + ly * cos;
                x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx); y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            }
        }
        if (DrawLess && Outside(x0, y0, x1, y1)) return;
        float cx0 = MathF.Max(0, x0), cy0 = MathF.Max(0, y0), cx1 = MathF.Min(_screenW, x1), cy1 = MathF.Min(_screenH, y1);
        double box = (double)(x1 - x0) * (y1 - y0);
        double clipped = cx1 > cx0 && cy1 > cy0 ? (double)(cx1 - cx0) * (cy1 - cy0) : 0;
        // a turned quad fills its share of its bounding box
        cmd.Area = box <= 0 ? 0 : clipped * (d.Width * d.Height / box);
        if (DrawLess && opaque.Width > 0 && opaque.Height > 0)
        {
            const float e = 0.01f;
            bool covers = opaque.X <= e && opaque.Y <= e && opaque.X + opaque.Width >= _screenW - e && opaque.Y + opaque.Height >= _screenH - e;
            cmd.Opaque = opaque.X <= cx0 + e && opaque.Y <= cy0 + e && opaque.X + opaque.Width >= cx1 - e && opaque.Y + opaque.Height >= cy1 - e;
            if (covers) _coverFrom = _count;
        }
        Add(cmd);
    }

    private void Add(in Command cmd)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        _commands[_count++] = cmd;
    }

    /// <summary>
    /// Draws the frame's quads, from the last that hides everything before it, the world into a smaller picture when
    /// <see cref="RenderScale"/> asks for it, and submits the batch to the GPU; presenting is the window's job.
    /// </summary>
    public void EndFrame()
    {
        double filled = 0;
        _blendOff = false;
        int from = _coverFrom;
        bool hasWorld = _worldStart >= 0 && _worldEnd > _worldStart && from < _worldEnd;
        double world = 0;
        if (hasWorld) for (int i = from; i < _worldEnd; i++) world += _commands[i].Area;
        float scale = hasWorld ? _renderScale : 1f;
        if (scale < 1f && PrepareWorldTarget(scale))
        {
            // everything before the world is drawn into the picture too, under it, as it would lie under it on the screen
            Raylib.BeginTextureMode(_worldTarget);
            Raylib.ClearBackground(_clear);
            Rlgl.PushMatrix();
            Rlgl.Scalef(scale, scale, 1f);
            filled += Replay(from, _worldEnd) * scale * scale;
            Rlgl.PopMatrix();
            SetBlend(off: false);
            Raylib.EndTextureMode();
            var t = _worldTarget.Texture;
            SetBlend(off: true);
            // the world lies in the picture's top left (a render texture's rows run bottom up)
            float pw = _screenW * scale, ph = _screenH * scale;
            Raylib.DrawTexturePro(t, new Rectangle(0, t.Height - ph, pw, -ph), new Rectangle(0, 0, _screenW, _screenH), Vector2.Zero, 0, RlColor.White);
            filled += (double)_screenW * _screenH;
            from = _worldEnd;
        }
        else
        {
            scale = 1f;
            Raylib.ClearBackground(_clear);
        }
        filled += Replay(from, _count);
        SetBlend(off: false);
        Rlgl.DrawRenderBatchActive();
        LastFillRatio = _screenW * _screenH > 0 ? filled / ((double)_screenW * _screenH) : 0;
        LastRenderScale = scale;
        LastWorldFillRatio = _screenW * _screenH > 0 ? world / ((double)_screenW * _screenH) : 0;
        LastFrameMegapixels = _framePixels / 1e6;
        if (LastFrameMegapixels > PeakFrameMegapixels) PeakFrameMegapixels = LastFrameMegapixels;
    }

    private double Replay(int from, int to)
    {
        double filled = 0;
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref _commands[i];
            switch (c.Kind)
            {
                case CommandKind.Texture:
                    SetBlend(c.Opaque);
                    Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint);
                    filled += c.Area;
                    break;
                case CommandKind.Shape:
                    SetBlend(c.Opaque);
                    if (c.Rotation == 0f && c.Origin == Vector2.Zero) Raylib.DrawRectangleRec(c.Dest, c.Tint);
                    else Raylib.DrawRectanglePro(c.Dest, c.Origin, c.Rotation, c.Tint);
                    filled += c.Area;
                    break;
                case CommandKind.Text:
                    SetBlend(off: false);
                    filled += _fonts.Draw(c.Text);
                    break;
            }
        }
        return filled;
    }

    // raylib blends every quad; an opaque one is drawn without, which software GL fills faster
    private void SetBlend(bool off)
    {
        if (off == _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (off) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        _blendOff = off;
    }

    // The world's picture, made again when the scale or the window changes; its sides are kept off powers of two so
    // that software GL samples it with the shader every other texture uses.
    private bool PrepareWorldTarget(float scale)
    {
        int w = NotPowerOfTwo((int)MathF.Ceiling(_screenW * scale)), h = NotPowerOfTwo((int)MathF.Ceiling(_screenH * scale));
        if (_worldTarget.Id != 0 && _worldTarget.Texture.Width == w && _worldTarget.Texture.Height == h) return true;
        if (_worldTarget.Id != 0) Raylib.UnloadRenderTexture(_worldTarget);
        _worldTarget = Raylib.LoadRenderTexture(w, h);
        if (_worldTarget.Id == 0) return false;
        Raylib.SetTextureFilter(_worldTarget.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_worldTarget.Texture, TextureWrap.Clamp);
        if (!_worldTargetCompiled) CompileWorldTargetShaders(_worldTarget);
        _worldTargetCompiled = true;
        return true;
    }

    private static int NotPowerOfTwo(int side) => System.Numerics.BitOperations.IsPow2(side) ? side + 1 : side;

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
        if (_split is not null)
        {
            Raylib.UnloadTexture(_split.Gpu);
            _split.Done.Pixels?.Dispose();
            _split = null;
        }
        if (_worldTarget.Id != 0) Raylib.UnloadRenderTexture(_worldTarget);
        _worldTarget = default;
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
        /// <summary>Where it has anything drawn; empty when unmeasured (drawn whole).</summary>
        public RasterCoverage Drawn;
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
