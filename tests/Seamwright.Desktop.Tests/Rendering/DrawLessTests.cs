using System.Numerics;
using Raylib_cs;
using Seamwright.Art;
using Seamwright.Desktop.Rendering;
using Seamwright.Desktop.Window;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Testing;
using Xunit;
using Color = Seamwright.Engine.Color;
using Texture = Seamwright.Engine.Rendering.Texture;

namespace Seamwright.Desktop.Tests.Rendering;

/// <summary>
/// What the renderer leaves out (quads off the screen, what an opaque picture hides, a raster's empty margins, blending
/// under opaque art) and the world drawn smaller must not change what a person sees.
/// </summary>
[Collection("raylib window")]
public sealed class DrawLessTests : IDisposable
{
    private const int W = 320, H = 200;
    private readonly SvgFiles _files = new();

    public void Dispose() => _files.Dispose();

    private ArtLibrary Art()
    {
        // opaque and larger than the window, with a shape near its corner
        _files.Write("art/backdrop.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="400" height="260">
              <rect width="400" height="260" fill="#e8d8b0"/>
              <circle cx="90" cy="200" r="50" fill="#3070c0"/>
            </svg>
            """);
        // a small picture in a large, mostly empty one, with a soft edge
        _files.Write("art/halo.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="300" height="300">
              <circle cx="170" cy="140" r="40" fill="#c03040" stroke="#201010" stroke-width="6" stroke-opacity="0.5"/>
            </svg>
            """);
        _files.Write("art/small.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#10a010"/></svg>""");
        return ArtLibrary.Load(Path.Combine(_files.Root, "art"));
    }

    // one frame: a picture the backdrop hides, the backdrop, a turned and mirrored halo reaching off the screen, one
    // wholly off it, a half-transparent fill; then text over the world
    private (string Png, double Fill) Frame(GameWindow window, RaylibRenderer renderer, ArtLibrary art, string name)
    {
        Texture backdrop = art.FindTexture("backdrop")!, halo = art.FindTexture("halo")!, small = art.FindTexture("small")!;
        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        renderer.BeginWorld();
        renderer.DrawSprite(new SpriteDraw(small, new RectF(0, 0, 40, 40), new Vector2(30, 30), new Vector2(40, 40), Vector2.Zero, 0, Color.White));
        renderer.DrawSprite(new SpriteDraw(backdrop, new RectF(0, 0, 400, 260), new Vector2(-40, -30), new Vector2(400, 260), Vector2.Zero, 0, Color.White));
        renderer.DrawSprite(new SpriteDraw(halo, new RectF(0, 0, -300, 300), new Vector2(250, 110), new Vector2(300, 300), new Vector2(150, 150), 30, Color.White));
        renderer.DrawSprite(new SpriteDraw(halo, new RectF(0, 0, 300, 300), new Vector2(900, 110), new Vector2(300, 300), new Vector2(150, 150), 0, Color.White));
        renderer.DrawRect(new RectF(20, 150, 120, 30), new Color(0.2f, 0.5f, 0.2f, 0.5f));
        renderer.EndWorld();
        renderer.DrawText(new TextDraw("Seamwright", new RectF(0, 10, 200, 40), 30, Color.Black, TextAlign.Center));
        renderer.EndFrame();
        string path = Path.Combine(_files.Root, name);
        window.TakeScreenshot(path);
        window.EndFrame();
        return (path, renderer.LastFillRatio);
    }

    private static RaylibRenderer Ready(ArtLibrary art)
    {
        var renderer = new RaylibRenderer(art, AssetPaths.FindAssetsRoot() is { } root ? Path.Combine(root, "fonts") : null);
        renderer.PrepareTextures([art.FindTexture("backdrop")!, art.FindTexture("halo")!, art.FindTexture("small")!], 1f);
        return renderer;
    }

    // the largest difference in any channel, and how many pixels differ by more than a little, inside an area
    private static (int Max, int Differing) Compare(string a, string b, int x0 = 0, int y0 = 0, int x1 = W, int y1 = H)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            int max = 0, differing = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var p = Raylib.GetImageColor(ia, x, y);
                    var q = Raylib.GetImageColor(ib, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    max = Math.Max(max, d);
                    if (d > 8) differing++;
                }
            }
            return (max, differing);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    [DisplayFact]
    public void Leaving_out_what_cannot_be_seen_fills_fewer_pixels_and_changes_no_pixel()
    {
        var art = Art();
        using var window = GameWindow.Open(new WindowOptions { Width = W, Height = H });
        using var renderer = Ready(art);

        renderer.DrawLess = false;
        var all = Frame(window, renderer, art, "all.png");
        renderer.DrawLess = true;
        var less = Frame(window, renderer, art, "less.png");

        var (max, differing) = Compare(all.Png, less.Png);
        Assert.True(differing == 0 && max <= 3, $"drawing less changed the frame: {differing} pixels apart, at most {max}");
        // the hidden picture (1600 px) and most of the halo's empty square are no longer filled
        Assert.True(all.Fill - less.Fill > 0.3, $"fill {all.Fill:0.000} drawing everything, {less.Fill:0.000} drawing less");
        Assert.InRange(less.Fill, 1.0, all.Fill);
    }

    [DisplayFact]
    public void A_world_drawn_smaller_is_stretched_over_the_window_and_the_text_over_it_is_drawn_at_full_size()
    {
        var art = Art();
        using var window = GameWindow.Open(new WindowOptions { Width = W, Height = H });
        using var renderer = Ready(art);

        var full = Frame(window, renderer, art, "full.png");
        Assert.Equal(1f, renderer.LastRenderScale);
        renderer.RenderScale = 0.8f;
        var smaller = Frame(window, renderer, art, "smaller.png");
        Assert.Equal(0.8f, renderer.LastRenderScale);
        renderer.RenderScale = 0.1f;
        Assert.Equal(RaylibRenderer.MinRenderScale, renderer.RenderScale);

        // the world is the same picture, softer at its edges (a world misplaced or drawn at the wrong size differs in
        // most pixels); the text, on a flat part of the backdrop, is as sharp
        var (_, worldApart) = Compare(full.Png, smaller.Png);
        Assert.True(worldApart < W * H / 20, $"{worldApart} pixels of the world differ");
        var (textMax, _) = Compare(full.Png, smaller.Png, 20, 10, 180, 50);
        Assert.True(textMax <= 3, $"the text differs by {textMax}");
        Assert.True(smaller.Fill < full.Fill + 1.0, $"fill {full.Fill:0.000} at full size, {smaller.Fill:0.000} smaller");
    }

    [DisplayFact]
    public void A_large_picture_goes_up_in_bands_over_several_frames_and_is_drawn_whole()
    {
        // 1100 × 600: over half a megapixel, larger than the window, so without mipmaps
        _files.Write("art/big.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="1100" height="600">
              <rect width="1100" height="600" fill="#2040a0"/>
              <rect y="560" width="1100" height="40" fill="#f0c020"/>
            </svg>
            """);
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        var big = art.FindTexture("big")!;
        using var window = GameWindow.Open(new WindowOptions { Width = W, Height = H });
        using var renderer = new RaylibRenderer(art, null);

        renderer.Ready(new Dictionary<Texture, float> { [big] = 1f }, newScene: true);
        int takes = 0, uploadingTakes = 0, waiting;
        renderer.TakeFrameCosts();
        do
        {
            Thread.Sleep(2);
            // a budget smaller than any band's copy: each take uploads one band
            waiting = renderer.TakeReadied(TimeSpan.FromMilliseconds(0.05), settled: true);
            if (renderer.TakeFrameCosts().TexImageMs > 0) uploadingTakes++;
            takes++;
        }
        while (waiting > 0 && takes < 5000);
        Assert.Equal(0, waiting);
        // three bands of about a quarter megapixel, each in a take of its own (the empty texture they go into is
        // quick enough to share a take with the first band on a fast machine)
        Assert.True(uploadingTakes >= 3, $"uploaded in {uploadingTakes} takes");

        window.BeginFrame();
        renderer.BeginFrame(Color.White);
        // the picture shrunk onto the window: its last rows (yellow) at the bottom
        renderer.DrawSprite(new SpriteDraw(big, new RectF(0, 0, 1100, 600), Vector2.Zero, new Vector2(W, H), Vector2.Zero, 0, Color.White));
        renderer.EndFrame();
        string png = Path.Combine(_files.Root, "big.png");
        window.TakeScreenshot(png);
        window.EndFrame();

        var image = Raylib.LoadImage(png);
        try
        {
            var top = Raylib.GetImageColor(image, W / 2, 20);
            var bottom = Raylib.GetImageColor(image, W / 2, H - 4);
            Assert.True(Math.Abs(top.B - 0xa0) < 12 && top.R < 0x40, $"top ({top.R}, {top.G}, {top.B})");
            Assert.True(Math.Abs(bottom.R - 0xf0) < 12 && Math.Abs(bottom.G - 0xc0) < 12, $"bottom ({bottom.R}, {bottom.G}, {bottom.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
