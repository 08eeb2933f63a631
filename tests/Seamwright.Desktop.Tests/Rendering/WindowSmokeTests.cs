/*
 * Draws through RaylibRenderer in real windows, then reads pixels back from saved screenshots to
 * check placement, blending, text, the handling of rasters and the rules of the window itself. A
 * typical test writes small SVG files, loads them as a library, prepares the textures, draws a
 * frame and probes a few points. Inside a frame the order is window.BeginFrame,
 * renderer.BeginFrame, the draws, renderer.EndFrame, the screenshot, window.EndFrame. The
 * attributes skip the tests where there is no display, and the shared collection keeps the windows
 * from overlapping in time.
 */
using System.Numerics;
using Raylib_cs;
using Seamwright.Art;
using Seamwright.Desktop.Rendering;
using Seamwright.Desktop.Window;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Testing;
using Color = Seamwright.Engine.Color;
using Texture = Seamwright.Engine.Rendering.Texture;

namespace Seamwright.Desktop.Tests.Rendering;

/// <summary>A test that needs a display server (run under xvfb-run); skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when the attribute is constructed, and xUnit skips a test whose Skip is not
    /// null. Only Linux is examined, and one non-empty variable of the two is enough for the tests
    /// to run.
    /// </summary>
    public DisplayFactAttribute()
    {
        bool headless = OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (headless) Skip = "no display: run the window tests under xvfb-run";
    }
}

/// <summary>A <see cref="TheoryAttribute"/> that needs a display server, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        // Builds the fact attribute just to reuse its check; a null Skip there leaves the theory
        // running.
        if (new DisplayFactAttribute().Skip is { } skip) Skip = skip;
    }
}

/// <summary>raylib holds one window per process, so the tests that open it never run alongside each other.</summary>
[CollectionDefinition("raylib window", DisableParallelization = true)]
public class RaylibWindowCollection { }

/// <summary>
/// The name must match the collection definition above, or its ban on running in parallel would not
/// apply here. xUnit makes a new instance for each test, so each gets its own _files and disposes
/// of it afterwards.
/// </summary>
[Collection("raylib window")]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly SvgFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The file is written before the library is loaded, so that the load can find it.
    /// </summary>
    private (ArtLibrary Art, Texture Sprite) RedBlueArt()
    {
        _files.Write("art/redblue.svg", SvgFiles.RedBlue);
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        return (art, art.FindTexture("redblue")!);
    }

    // one frame with the given sprites, written as a PNG
    private string Frame(GameWindow window, RaylibRenderer renderer, string name, params SpriteDraw[] draws)
    {
        // The shot is taken after the renderer has finished but before window.EndFrame; once the
        // frame is over, TakeScreenshot throws unless KeepLastFrame was set.
        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        foreach (var d in draws) renderer.DrawSprite(d);
        renderer.EndFrame();
        string png = Shot(window, name);
        window.EndFrame();
        return png;
    }

    /// <summary>
    /// Loads the file afresh for each pixel and gives the size along with the colour. raylib
    /// reports a failed load as an empty image, not an exception, hence the check on the width. The
    /// finally block matters because the pixels are native memory that the garbage collector does
    /// not free.
    /// </summary>
    private static RlColorAt ReadPixel(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, $"{png} could not be read back");
            var c = Raylib.GetImageColor(image, x, y);
            return new RlColorAt(image.Width, image.Height, c.R, c.G, c.B);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Being a record struct it compares by value, which lets the cache test compare size and
    /// colour in one assertion. Alpha is left out.
    /// </summary>
    private readonly record struct RlColorAt(int Width, int Height, byte R, byte G, byte B);

    private static void AssertColour(RlColorAt p, int r, int g, int b, string what)
    {
        // Each channel may be off by 12, which absorbs rounding in blending: for 255 expected, 243
        // passes and 242 does not.
        bool close = Math.Abs(p.R - r) <= 12 && Math.Abs(p.G - g) <= 12 && Math.Abs(p.B - b) <= 12;
        Assert.True(close, $"{what}: expected about ({r}, {g}, {b}), got ({p.R}, {p.G}, {p.B})");
    }

    /// <summary>
    /// The file lies in the test's own folder, so it has to be read before the test is disposed.
    /// </summary>
    private string Shot(GameWindow window, string name)
    {
        string path = Path.Combine(_files.Root, name);
        window.TakeScreenshot(path);
        return path;
    }

    [DisplayFact]
    public void A_prepared_sprite_and_text_reach_the_screenshot()
    {
        _files.Write("art/redblue.svg", SvgFiles.RedBlue);
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        var sprite = art.FindTexture("redblue")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        // Without an assets folder the font path is null, and the text check at the end has to
        // hold with the renderer's fallback as well.
        using var renderer = new RaylibRenderer(art, AssetPaths.FindAssetsRoot() is { } root ? Path.Combine(root, "fonts") : null);

        // The 80 by 40 art is drawn at 160 by 80, so it is readied at 2. Preparing at the scale of
        // the draw is what keeps LateRasterisations at 0 below.
        renderer.PrepareTextures([sprite], 2f);
        var frame = window.BeginFrame();
        renderer.BeginFrame(Color.White);
        // Drawn twice the art size, the red half covers 20..100 × 20..100.
        renderer.DrawSprite(new SpriteDraw(sprite, new RectF(0, 0, 80, 40), new Vector2(20, 20), new Vector2(160, 80), Vector2.Zero, 0, Color.White));
        renderer.DrawText(new TextDraw("Seamwright", new RectF(0, 140, 320, 60), 40, Color.Black, TextAlign.Center));
        renderer.EndFrame();
        string png = Shot(window, "frame.png");
        window.EndFrame();

        Assert.Equal((320, 200), (frame.Width, frame.Height));
        Assert.Equal(0, renderer.LateRasterisations);
        // One call for the sprite and one for the whole line of text, not one for each letter.
        Assert.Equal(2, renderer.DrawCalls);
        var red = ReadPixel(png, 60, 60);
        Assert.Equal((320, 200), (red.Width, red.Height));
        AssertColour(red, 255, 0, 0, "the red half");
        // Half-transparent blue over white.
        AssertColour(ReadPixel(png, 140, 60), 127, 127, 255, "the blue half");
        // The sprite ends at x = 20 + 160 = 180, so 250 is well clear of it.
        AssertColour(ReadPixel(png, 250, 60), 255, 255, 255, "beside the sprite");
        Assert.True(DarkPixels(png, new RectF(0, 140, 320, 60)) > 50, "the text left no mark");
    }

    [DisplayFact]
    public void Art_whose_raster_has_power_of_two_sides_is_drawn_whole_at_full_size_and_shrunk()
    {
        // 126 × 62 with its transparent border is a 128 × 64 raster, widened by a texel each way as it is made
        _files.Write("art/halves.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="126" height="62">
              <rect x="0" y="0" width="63" height="62" fill="#ff0000"/>
              <rect x="63" y="0" width="63" height="62" fill="#0000ff"/>
            </svg>
            """);
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        var halves = art.FindTexture("halves")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);
        renderer.PrepareTextures([halves], 1f);

        // at its size level 0 is drawn; at a quarter the smaller levels, which must still line up with the first
        string png = Frame(window, renderer, "frame.png",
            new SpriteDraw(halves, new RectF(0, 0, 126, 62), new Vector2(10, 10), new Vector2(126, 62), Vector2.Zero, 0, Color.White),
            new SpriteDraw(halves, new RectF(0, 0, 126, 62), new Vector2(200, 100), new Vector2(31.5f, 15.5f), Vector2.Zero, 0, Color.White));

        // The full-size art covers 10..136 × 10..72, so these probes sit two or three pixels
        // inside its corners and the next two just outside its edges. A raster stretched or cut by
        // the widening would show at one of them.
        AssertColour(ReadPixel(png, 12, 12), 255, 0, 0, "full size, top left");
        AssertColour(ReadPixel(png, 133, 69), 0, 0, 255, "full size, bottom right");
        AssertColour(ReadPixel(png, 139, 40), 255, 255, 255, "right of the full-size art");
        AssertColour(ReadPixel(png, 70, 75), 255, 255, 255, "below the full-size art");
        // At a quarter the art covers 200 to 231.5 across and changes colour at 215.75. The probes
        // at 206 and 225 fall well within the halves, and 236 lies beyond the right edge.
        AssertColour(ReadPixel(png, 206, 107), 255, 0, 0, "shrunk, red half");
        AssertColour(ReadPixel(png, 225, 107), 0, 0, 255, "shrunk, blue half");
        AssertColour(ReadPixel(png, 236, 107), 255, 255, 255, "right of the shrunk art");
    }

    [DisplayFact]
    public void Mirroring_rotation_and_tint_land_where_the_engine_asks()
    {
        _files.Write("art/redblue.svg", SvgFiles.RedBlue);
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        var sprite = art.FindTexture("redblue")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);
        renderer.PrepareTextures([sprite], 1f);

        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        // Mirrored: blue on the left (0..40), red on the right (40..80).
        renderer.DrawSprite(new SpriteDraw(sprite, new RectF(0, 0, -80, 40), new Vector2(0, 0), new Vector2(80, 40), Vector2.Zero, 0, Color.White));
        // Turned half a turn about its centre (200, 40): red ends up on the right.
        renderer.DrawSprite(new SpriteDraw(sprite, new RectF(0, 0, 80, 40), new Vector2(200, 40), new Vector2(80, 40), new Vector2(40, 20), 180, Color.White));
        // A green tint on the red half leaves black.
        renderer.DrawSprite(new SpriteDraw(sprite, new RectF(0, 0, 40, 40), new Vector2(0, 100), new Vector2(40, 40), Vector2.Zero, 0, new Color(0, 1, 0)));
        // A plain rectangle takes its colour directly and needs no texture to be prepared.
        renderer.DrawRect(new RectF(100, 100, 50, 50), new Color(0, 0, 1));
        renderer.EndFrame();
        string png = Shot(window, "frame.png");
        window.EndFrame();

        // The blue half of the art is half transparent, so over white it reads (127, 127, 255) and
        // not pure blue.
        AssertColour(ReadPixel(png, 20, 20), 127, 127, 255, "mirrored left");
        AssertColour(ReadPixel(png, 60, 20), 255, 0, 0, "mirrored right");
        // The origin (40, 20) is placed at (200, 40), so the turned sprite covers 160..240 ×
        // 20..60. 180 and 220 are the middles of its two halves.
        AssertColour(ReadPixel(png, 180, 40), 127, 127, 255, "turned left");
        AssertColour(ReadPixel(png, 220, 40), 255, 0, 0, "turned right");
        AssertColour(ReadPixel(png, 20, 120), 0, 0, 0, "tinted");
        AssertColour(ReadPixel(png, 125, 125), 0, 0, 255, "rectangle");
    }

    [DisplayFact]
    public void Unprepared_art_is_left_out_until_readied_off_the_thread_and_runtime_pixels_are_uploaded_again_when_changed()
    {
        _files.Write("art/redblue.svg", SvgFiles.RedBlue);
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        var sprite = art.FindTexture("redblue")!;
        // This texture comes from no SVG file and is in no library: its pixels are handed over in
        // memory, so it can be drawn in the very first frame.
        var runtime = new Texture("runtime", 2, 2, new Vector2(0.5f, 0.5f));
        runtime.SetPixels(2, 2, Solid(0, 255, 0));
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);

        // Draws both textures in the same places each time, so that the shots differ only by what
        // the renderer had ready.
        string Draw(string name)
        {
            window.BeginFrame();
            renderer.BeginFrame(Color.White);
            renderer.DrawSprite(new SpriteDraw(sprite, new RectF(0, 0, 80, 40), new Vector2(0, 0), new Vector2(80, 40), Vector2.Zero, 0, Color.White));
            renderer.DrawSprite(new SpriteDraw(runtime, new RectF(0, 0, 2, 2), new Vector2(100, 0), new Vector2(40, 40), Vector2.Zero, 0, Color.White));
            renderer.EndFrame();
            string png = Shot(window, name);
            window.EndFrame();
            return png;
        }

        // the frame does not wait for the picture: it is asked for once and drawn once it has come
        string first = Draw("first.png");
        // A second frame before Drain shows that a picture already asked for is not asked for
        // again: the count below stays at 1 over three frames.
        Draw("again.png");
        // Waits for the work in the background; without it the next frame might still come too
        // early and the test would depend on timing.
        renderer.Drain();
        // Nothing tells the renderer of this change, neither a prepare nor a drain, so it has to
        // notice by itself that its uploaded copy is out of date.
        runtime.SetPixels(2, 2, Solid(0, 0, 255));
        string second = Draw("second.png");

        Assert.Equal(1, renderer.LateRasterisations);
        AssertColour(ReadPixel(first, 20, 20), 255, 255, 255, "art drawn before it is ready");
        AssertColour(ReadPixel(second, 20, 20), 255, 0, 0, "the art once readied");
        AssertColour(ReadPixel(first, 120, 20), 0, 255, 0, "runtime pixels");
        AssertColour(ReadPixel(second, 120, 20), 0, 0, 255, "runtime pixels after a change");
    }

    [DisplayFact]
    public void Art_drawn_larger_than_readied_is_drawn_scaled_at_once_and_readied_again_at_its_size()
    {
        var (art, sprite) = RedBlueArt();
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);
        // Readied at 1 but drawn at 240 / 80 = 3 times the size, so the raster is there but too
        // coarse.
        renderer.PrepareTextures([sprite], 1f);
        // Measured before the first draw, as the base for the ratio checked at the end.
        double small = renderer.HeldMegapixels;

        string Draw(string name) => Frame(window, renderer, name,
            new SpriteDraw(sprite, new RectF(0, 0, 80, 40), Vector2.Zero, new Vector2(240, 120), Vector2.Zero, 0, Color.White));

        string scaled = Draw("scaled.png");
        Draw("again.png");
        renderer.Drain();
        string sharp = Draw("sharp.png");

        // asked for once, though drawn twice before it came; the coarse raster gave way to the fine one
        Assert.Equal(1, renderer.LateRasterisations);
        AssertColour(ReadPixel(scaled, 60, 60), 255, 0, 0, "drawn scaled while the larger raster is made");
        AssertColour(ReadPixel(sharp, 60, 60), 255, 0, 0, "drawn from the larger raster");
        // Three times the scale each way is nine times the pixels. The range allows for the
        // transparent border round the art, which does not grow with the scale.
        Assert.InRange(renderer.HeldMegapixels, small * 8, small * 10);
        Assert.Equal(renderer.HeldMegapixels, renderer.PeakFrameMegapixels, 6);
    }

    [DisplayFact]
    public void A_flat_fill_stretched_over_the_window_is_drawn_as_its_colour_without_a_screen_sized_raster()
    {
        _files.Write("art/shade.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16"><rect width="16" height="16" fill="#204080"/></svg>""");
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        var shade = art.FindTexture("shade")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);

        // A tint with alpha 0.5 makes the result depend on both the fill and the white behind it,
        // so a fill drawn without its tint would be noticed.
        string Draw(string name) => Frame(window, renderer, name,
            new SpriteDraw(shade, new RectF(0, 0, 16, 16), Vector2.Zero, new Vector2(320, 200), Vector2.Zero, 0, new Color(1, 1, 1, 0.5f)));

        // The first frame only makes the renderer ask for the picture; its shot is not examined.
        // After Drain the second frame can draw the fill.
        Draw("first.png");
        renderer.Drain();
        string png = Draw("flat.png");

        // The centre and two opposite corners, one pixel in, show that the colour reaches across
        // the window. For red the sum is (255 + 32) / 2 = 143.
        foreach (var (x, y) in new[] { (1, 1), (160, 100), (318, 198) })
            AssertColour(ReadPixel(png, x, y), (255 + 0x20) / 2, (255 + 0x40) / 2, (255 + 0x80) / 2, $"half the shade over white at {x},{y}");
        // Exactly zero: for a flat fill no raster is held at all, not even one of the art's own 16
        // by 16.
        Assert.Equal(0, renderer.HeldMegapixels);
    }

    [DisplayFact]
    public void A_second_run_draws_its_art_from_the_cache_and_the_same_as_the_first()
    {
        var (art, sprite) = RedBlueArt();
        string folder = Path.Combine(_files.Root, "cache");
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });

        // Each run makes a new cache object and a new renderer, so only the files in the folder
        // can carry a raster from one run to the next. The window is shared, as a process can have
        // only one open.
        string Run(string name, out int hits)
        {
            var cache = new RasterCache(folder);
            using var renderer = new RaylibRenderer(art, null, cache: cache);
            renderer.PrepareTextures([sprite], 2f);
            string png = Frame(window, renderer, name,
                new SpriteDraw(sprite, new RectF(0, 0, 80, 40), new Vector2(20, 20), new Vector2(160, 80), Vector2.Zero, 0, Color.White));
            hits = cache.Hits;
            return png;
        }

        // The cold run must come first, because it fills the folder that the warm run reads. One
        // picture is prepared, hence 0 hits and then 1.
        string cold = Run("cold.png", out int coldHits);
        string warm = Run("warm.png", out int warmHits);
        Assert.Equal((0, 1), (coldHits, warmHits));
        // Compared exactly, without the usual tolerance. (20, 20) and (179, 99) are the outermost
        // pixels of the sprite, where a raster restored with a different size or offset would show
        // first.
        foreach (var (x, y) in new[] { (60, 60), (140, 60), (20, 20), (179, 99) })
            Assert.Equal(ReadPixel(cold, x, y), ReadPixel(warm, x, y));
    }

    [DisplayFact]
    public void A_garment_made_of_a_fabric_is_prepared_and_drawn_in_that_fabric()
    {
        _files.Write("art/fabrics/red.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="#ff0000"/></svg>""");
        _files.Write("art/fabrics/blue.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="#0000ff"/></svg>""");
        // The square refers to a #fabric paint that it does not define; the library supplies it,
        // and the texture's name gives the garment, an @ and the fabric.
        _files.Write("art/garments/square.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" data-fabric="true"><rect x="10" y="10" width="20" height="20" fill="url(#fabric)"/></svg>""");
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        Texture red = art.FindTexture("square@red")!, blue = art.FindTexture("square@blue")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);

        renderer.PrepareTextures([red, blue], 2f);
        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        renderer.DrawSprite(new SpriteDraw(red, new RectF(0, 0, 40, 40), new Vector2(0, 0), new Vector2(80, 80), Vector2.Zero, 0, Color.White));
        renderer.DrawSprite(new SpriteDraw(blue, new RectF(0, 0, 40, 40), new Vector2(100, 0), new Vector2(80, 80), Vector2.Zero, 0, Color.White));
        renderer.EndFrame();
        string png = Shot(window, "frame.png");
        window.EndFrame();

        // One garment in two fabrics makes two rasters, so neither colour can stand in for the
        // other.
        Assert.Equal(2, renderer.LastPrepare.Rasterised);
        Assert.Equal(0, renderer.LateRasterisations);
        // The cloth fills 10 to 30 of the art, which is 20 to 60 on screen at double size. 40 is
        // its middle, 140 the middle of the copy moved by 100, and 8 lies outside it.
        AssertColour(ReadPixel(png, 40, 40), 255, 0, 0, "the garment in red");
        AssertColour(ReadPixel(png, 140, 40), 0, 0, 255, "the garment in blue");
        AssertColour(ReadPixel(png, 8, 8), 255, 255, 255, "round the cloth");
    }

    [DisplayFact]
    public void A_new_scene_lets_go_of_art_it_does_not_ask_for_except_what_the_scene_before_drew()
    {
        _files.Write("art/a.svg", SvgFiles.Rect(30, 30));
        _files.Write("art/b.svg", SvgFiles.Rect(30, 30));
        _files.Write("art/c.svg", SvgFiles.Rect(30, 30));
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        Texture a = art.FindTexture("a")!, b = art.FindTexture("b")!, c = art.FindTexture("c")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);

        // The size stays at 30 by 30, so a raster readied at scale 1 fits the draw exactly.
        void Draw(Texture t) => Frame(window, renderer, "frame.png", new SpriteDraw(t, new RectF(0, 0, 30, 30), Vector2.Zero, new Vector2(30, 30), Vector2.Zero, 0, Color.White));

        // All three are held after this, but only a is drawn before the next prepare, and that
        // difference decides which of them stays.
        renderer.PrepareTextures([a, b, c], 1f);
        Draw(a);
        // c was only asked for: it goes; a was drawn: it stays for one more scene
        renderer.PrepareTextures([b], 1f);
        // Elapsed and Uploading are set to default on the actual value, so that the comparison
        // rests on the counts alone. The zero fits b, which is already held at this scale.
        Assert.Equal(new PrepareStats(1, 0, 1, default, default), renderer.LastPrepare with { Elapsed = default, Uploading = default });
        // b at a finer scale takes the place of its coarser raster; a goes now
        renderer.PrepareTextures([b], 2f);
        Assert.Equal(1, renderer.LastPrepare.Rasterised);
        // Only one release is counted although b's coarser raster is replaced in the same call;
        // the draw that follows shows that a is the one let go.
        Assert.Equal(1, renderer.LastPrepare.Released);

        // Drawing a again makes the renderer ask for it anew, which proves that it was really
        // dropped and not just counted as such.
        Draw(a);
        Assert.Equal(1, renderer.LateRasterisations);
    }

    [DisplayFact]
    public void A_texture_the_scene_draws_smaller_than_its_camera_asks_is_readied_at_the_scale_it_is_drawn()
    {
        _files.Write("art/wall.svg", SvgFiles.Rect(400, 200));
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        Texture wall = art.FindTexture("wall")!;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(art, null);

        // a zoomed camera (scale 2) over a backdrop scaled down to half: drawn at 1 screen pixel per art pixel
        renderer.PrepareTextures([wall], 2f, new Dictionary<Texture, float> { [wall] = 1f });
        // The wall is readied once, at the 1 given for it in the dictionary and not at the
        // camera's 2.
        Assert.Equal(1, renderer.LastPrepare.Rasterised);
        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        renderer.DrawSprite(new SpriteDraw(wall, new RectF(0, 0, 400, 200), Vector2.Zero, new Vector2(400, 200), Vector2.Zero, 0, Color.White));
        renderer.EndFrame();
        window.EndFrame();
        // The draw is at the art's own size, so the raster at scale 1 is enough and nothing is
        // asked for during the frame.
        Assert.Equal(0, renderer.LateRasterisations);

        // without the scene's word it is readied at the camera's scale: a raster of its own
        renderer.PrepareTextures([wall], 2f);
        // The raster held at scale 1 is too coarse for 2, so one more is made. LastPrepare covers
        // only the latest call, which is why this is 1 and not 2.
        Assert.Equal(1, renderer.LastPrepare.Rasterised);
    }

    // start-up rasterises the glyphs on another thread while the window opens; a renderer made alone does it itself
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_is_aligned_in_its_box_and_measured_as_raylib_measures_it(bool rasterisedBeforeTheWindow)
    {
        var fonts = AssetPaths.FindAssetsRoot() is { } root ? Path.Combine(root, "fonts") : null;
        // Runs on a pool thread and is waited for before the window opens, so FontSet.Prepare has
        // to work without a graphics context. With null the renderer has to prepare its own fonts.
        var prepared = rasterisedBeforeTheWindow ? Task.Run(() => FontSet.Prepare(fonts)).GetAwaiter().GetResult() : null;
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        using var renderer = new RaylibRenderer(null, fonts, fonts: prepared);
        // With a fonts folder present the renderer must have picked a file from it; otherwise the
        // measuring below would quietly compare the default font with itself.
        if (fonts != null) Assert.NotNull(renderer.FontFile);

        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        renderer.DrawText(new TextDraw("Hi", new RectF(0, 0, 320, 60), 32, Color.Black, TextAlign.Left));
        renderer.DrawText(new TextDraw("Hi", new RectF(0, 70, 320, 60), 32, Color.Black, TextAlign.Right));
        renderer.DrawText(new TextDraw("Hi\nthere", new RectF(0, 130, 320, 70), 24, Color.Black, TextAlign.Center));
        renderer.EndFrame();
        string png = Shot(window, "text.png");
        window.EndFrame();

        // Each line is checked twice: dark pixels where the text belongs, and none at all in the
        // far part of its box. The gap between the two areas leaves room for fonts of different
        // widths.
        Assert.True(DarkPixels(png, new RectF(0, 0, 80, 60)) > 20, "left-aligned text is not at the left");
        Assert.Equal(0, DarkPixels(png, new RectF(120, 0, 200, 60)));
        Assert.True(DarkPixels(png, new RectF(240, 70, 80, 60)) > 20, "right-aligned text is not at the right");
        Assert.Equal(0, DarkPixels(png, new RectF(0, 70, 200, 60)));
        // The two areas meet at y = 165, the middle of the box from 130 to 200, so a pair of lines
        // centred in height puts one line in each.
        Assert.True(DarkPixels(png, new RectF(100, 135, 120, 30)) > 10, "the first of two lines is missing");
        Assert.True(DarkPixels(png, new RectF(100, 165, 120, 30)) > 10, "the second of two lines is missing");

        // 224 code points starting at 32 end at 255, which takes in the umlauts and the ß measured
        // below.
        int[] latin1 = Enumerable.Range(32, 224).ToArray();
        // Loaded at 128, the same size the texts are measured at, so no scaling blurs the
        // comparison.
        var font = renderer.FontFile is { } file ? Raylib.LoadFontEx(file, 128, latin1, latin1.Length) : Raylib.GetFontDefault();
        try
        {
            foreach (var (text, size) in new[] { ("Seamwright", 128f), ("Level 12: 150 coins", 128f), ("ÄÖÜ äöü ß", 128f) })
            {
                // raylib's own DrawText spaces its default font by a tenth of the size, here 12.8;
                // a font loaded from a file is measured without extra spacing.
                float spacing = renderer.FontFile is null ? size / 10 : 0;
                Assert.Equal(Raylib.MeasureTextEx(font, text, size, spacing).X, renderer.MeasureText(text, size), 1);
            }
        }
        finally
        {
            // The default font belongs to raylib, so only a font loaded here may be unloaded.
            if (renderer.FontFile is not null) Raylib.UnloadFont(font);
        }
        // The width of a text of several lines is that of its widest line, wherever that line
        // stands.
        Assert.Equal(renderer.MeasureText("longer line", 30), renderer.MeasureText("short\nlonger line\nmid", 30));
    }

    [DisplayFact]
    public void The_process_has_one_window_used_from_the_thread_that_opened_it()
    {
        // The block ends before the checks below, because the window has to be disposed before
        // IsOpen turns false and another can be opened.
        using (var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 }))
        {
            Assert.True(GameWindow.IsOpen);
            var second = Assert.Throws<InvalidOperationException>(() => GameWindow.Open(new WindowOptions { Width = 320, Height = 200 }));
            Assert.Contains("already open", second.Message);
            // An exception that escaped the other thread would end the test process, so both are
            // recorded there and examined here after Join.
            Exception? fromBeginFrame = null, fromDispose = null;
            var other = new Thread(() =>
            {
                fromBeginFrame = Record.Exception(() => window.BeginFrame());
                fromDispose = Record.Exception(window.Dispose);
            });
            other.Start();
            other.Join();
            Assert.IsType<InvalidOperationException>(fromBeginFrame);
            Assert.IsType<InvalidOperationException>(fromDispose);
            // the refusals left the first window as it was
            Assert.Equal(320, OneFrame(window).Width);
        }
        Assert.False(GameWindow.IsOpen);
        // Opening again in the same process has to work, and the different size shows that it is a
        // new window.
        using (var again = GameWindow.Open(new WindowOptions { Width = 200, Height = 100 }))
            Assert.Equal(200, OneFrame(again).Width);
    }

    private static WindowFrame OneFrame(GameWindow window)
    {
        // Runs a frame without a renderer, so BeginDrawing is called by hand between the window's
        // two calls.
        var frame = window.BeginFrame();
        Raylib.BeginDrawing();
        window.EndFrame();
        return frame;
    }

    [DisplayFact]
    public void A_screenshot_after_the_frame_needs_the_kept_copy()
    {
        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 200 });
        // With neither art nor fonts the renderer still clears the frame to a colour, which is
        // enough to recognise a shot.
        using var renderer = new RaylibRenderer(null, null);
        window.BeginFrame();
        renderer.BeginFrame(new Color(0, 0, 1));
        renderer.EndFrame();
        window.EndFrame();
        Assert.Throws<InvalidOperationException>(() => window.TakeScreenshot(Path.Combine(_files.Root, "none.png")));

        // Set before the frame it is meant to keep. The clear colour changes from blue to green,
        // so a copy of the earlier frame would not pass.
        window.KeepLastFrame = true;
        window.BeginFrame();
        renderer.BeginFrame(new Color(0, 1, 0));
        renderer.EndFrame();
        window.EndFrame();
        // Not a .png name: the file is PNG all the same, at exactly this path.
        string path = Path.Combine(_files.Root, "shots", "last.img");
        // The test does not create the shots folder, so TakeScreenshot has to make it.
        window.TakeScreenshot(path);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
        // raylib chooses its image decoder by the file extension, so the file is copied to a .png
        // name before it is read back.
        string png = Path.ChangeExtension(path, ".png");
        File.Copy(path, png);
        AssertColour(ReadPixel(png, 160, 100), 0, 255, 0, "the kept frame");
    }

    private static byte[] Solid(byte r, byte g, byte b)
    {
        // Two by two pixels of four bytes, fitting the size passed to SetPixels. Alpha is 255, so
        // the colour reaches the screen unmixed.
        var px = new byte[2 * 2 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }

    /// <summary>
    /// Counts pixels whose channels add up to less than 200 out of 765, so the paler rims of
    /// smoothed letters are left out. The right and bottom bounds are exclusive. Keep the area
    /// inside the image: raylib gives a blank colour for points beyond it, and that would count as
    /// dark.
    /// </summary>
    private static int DarkPixels(string png, RectF area)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = (int)area.Y; y < (int)area.Bottom; y++)
            {
                for (int x = (int)area.X; x < (int)area.Right; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R + c.G + c.B < 200) n++;
                }
            }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
