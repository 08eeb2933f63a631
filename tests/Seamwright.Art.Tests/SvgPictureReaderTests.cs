/*
 * Checks SvgPictureReader against the SVG library, which serves as the yardstick. One test walks
 * the art library's textures, another feeds small hand-written files; both record each picture
 * twice, compare the bounds, then paint the two through Draw at one size and let Difference judge
 * the pixels. A third test feeds files the reader must turn down, where the expected answer is
 * null and not an exception. Difference returns null when the pictures are alike and otherwise a
 * sentence for the failure message.
 */
using Seamwright.Art;
using Seamwright.Engine.Testing;
using SkiaSharp;

namespace Seamwright.Art.Tests;

/// <summary>The game's own art recorded by the game's SVG reader, against the SVG library's pictures of it.</summary>
public class SvgPictureReaderTests
{
    /// <summary>
    /// Loaded on first use, so the tests that write their own SVG also run where no assets folder
    /// can be found.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Real = new(() =>
        ArtLibrary.Load(Path.Combine(AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("no assets folder"), "art")));

    [Fact]
    public void Every_picture_of_the_game_is_read_and_draws_as_the_library_draws_it()
    {
        var art = Real.Value;
        // Faults are gathered and asserted once at the end, so a single run names all the pictures
        // that fail instead of stopping at the first.
        var faults = new List<string>();
        foreach (var name in art.TextureNames)
        {
            var t = art.FindTexture(name)!;
            var source = art.Source(t)!;
            using var own = SvgRasterizer.ReadOwn(source);
            // A null means the reader declined the file. For the game's own art that counts as a
            // fault, and there is nothing to compare, so the loop moves on.
            if (own is null)
            {
                faults.Add($"{name}: not read");
                continue;
            }
            using var library = SvgRasterizer.ParseWithLibrary(source);
            // Bounds need a check of their own: Draw stretches each picture's bounds over the
            // whole surface, so pictures of different bounds are not painted at the same scale.
            if (own.CullRect != library.CullRect) faults.Add($"{name}: bounds {own.CullRect} against {library.CullRect}");
            if (Difference(own, library, t.Width, t.Height) is { } fault) faults.Add($"{name}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Soft gradients blend a step apart and a tile's seam is smoothed a little differently; a wrong colour, place or
    // shape is far more than this.
    private static string? Difference(SKPicture own, SKPicture library, int width, int height)
    {
        var a = Draw(own, width, height);
        var b = Draw(library, width, height);
        int off = 0, worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // Bytes are widened to int before the subtraction, so a darker own pixel gives a
            // negative number for Abs and does not wrap round.
            int d = Math.Abs(a[i] - b[i]);
            worst = Math.Max(worst, d);
            if (d > 24) off++;
        }
        // Two limits: more than one channel in 200 off by over 24, or a single one off by over 64.
        // At 16 × 16 there are 1024 channels and 1024 / 200 is 5 in whole numbers, so a sixth
        // channel over 24 fails.
        return off > a.Length / 200 || worst > 64 ? $"{off} of {a.Length} channels differ by more than 24 (worst {worst})" : null;
    }

    /// <summary>
    /// A const, because attribute arguments must be compile-time constants and the first case below
    /// joins it into its string.
    /// </summary>
    private const string Square = "<rect x=\"2\" y=\"2\" width=\"12\" height=\"12\" fill=\"#ff0000\"/>";

    /// <summary>
    /// The cases vary the XML and not the art: a declaration and comment before the root; a byte
    /// order mark, single quotes, spaces round the equals sign, an unknown attribute and a
    /// commented-out rect that would cover the green one if it were drawn; line breaks inside path
    /// data and a leading space in a transform.
    /// </summary>
    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!-- a note --><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"16\">" + Square + "</svg>\n")]
    [InlineData("\uFEFF<svg xmlns='http://www.w3.org/2000/svg' width = '16'\r\n height='16' data-note='x'>\r\n  <g fill='#00ff00'><rect width='8' height='8'></rect><!-- <rect width='16' height='16'/> --></g>\r\n</svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"16\"><g transform=\" translate(1,2) scale(0.5)\"><path d=\"M0 0 L20\n20 L0 20Z\" stroke=\"#0000ff\" stroke-width=\"2\" stroke-dasharray=\"3\"/></g></svg>")]
    public void Plain_xml_in_any_of_its_forms_is_read_and_drawn_as_the_library_draws_it(string svg)
    {
        using var files = new SvgFiles();
        string file = files.Write("a.svg", svg);
        // The reader is called directly, so a null here shows that it declined the file.
        using var own = SvgPictureReader.ReadFile(file);
        Assert.NotNull(own);
        using var library = SvgRasterizer.ParseWithLibrary(new ArtSource(file));
        Assert.Equal(library.CullRect, own.CullRect);
        Assert.Null(Difference(own, library, 16, 16));
    }

    /// <summary>
    /// The first ten cases hold features or values the reader declines, among them a pattern filled
    /// with itself, which would recurse without end if followed blindly. An exception fails the
    /// test just as a picture does, since only null is accepted.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><text>hi</text></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" style=\"fill:red\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"50%\" height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"url(#nowhere)\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"rgb(1,2,3)\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><g transform=\"skewX(10)\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"8\" height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><defs><pattern id=\"p\" patternUnits=\"userSpaceOnUse\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"url(#p)\"/></pattern></defs><rect width=\"8\" height=\"8\" fill=\"url(#p)\"/></svg>")]
    [InlineData("<html/>")]
    [InlineData("<svg")]
    // not well-formed, or XML the game's art never uses
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><g></svg></g>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" width=\"4\" height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\"height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=8 height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/>")]
    [InlineData("text<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#&#48;00\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><g xmlns=\"urn:other\"><rect width=\"8\" height=\"8\"/></g></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:o=\"urn:other\" width=\"8\" height=\"8\"><o:rect width=\"8\" height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"urn:other\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><!-- open <rect width=\"8\" height=\"8\"/></svg>")]
    public void WhatItDoesNotKnowIsLeftToTheLibrary(string svg)
    {
        // The random name keeps cases, and test runs going on side by side, from writing over each
        // other's file.
        string file = Path.Combine(Path.GetTempPath(), "seamwright-reader-" + Guid.NewGuid().ToString("N") + ".svg");
        File.WriteAllText(file, svg);
        try
        {
            Assert.Null(SvgPictureReader.ReadFile(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // drawn as the rasteriser draws a picture: its bounds scaled onto the pixels
    private static byte[] Draw(SKPicture picture, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var cull = picture.CullRect;
        // Scale comes before Translate because the later call acts on picture coordinates first.
        // Bounds from 10 to 30 drawn 40 pixels wide scale by 2: x = 10 moves to 0 and x = 30 to
        // 20, then 40. Swapped, the shift would be in pixels and the picture would land off its
        // place.
        canvas.Scale(width / cull.Width, height / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        var pixels = new byte[width * height * 4];
        using var image = surface.Snapshot();
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            // The array is pinned while Skia writes through the pointer. Rows are width × 4 bytes
            // with no gap, which is what the array's length allows for.
            fixed (byte* p = pixels) image.ReadPixels(info, (nint)p, width * 4, 0, 0);
        }
        return pixels;
    }
}
