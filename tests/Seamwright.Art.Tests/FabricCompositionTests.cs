/*
 * Tests garment templates, SVG files marked data-fabric, being combined with the tiles in the
 * fabrics folder. Loading lists a texture named template@fabric for each pair from the roots
 * alone; the combined SVG is made later, when ComposedSvg is asked for or the picture is drawn.
 * Errors therefore come at two moments: bad names and root attributes stop ArtLibrary.Load, while
 * broken bodies and clashing ids show up on composing or drawing. The helpers write tiny tiles and
 * a patch with known edges, so single pixels can be checked.
 */
using System.Numerics;
using Seamwright.Art;
using Seamwright.Engine.Testing;

namespace Seamwright.Art.Tests;

public class FabricCompositionTests
{
    private const string Svg = "http://www.w3.org/2000/svg";

    private static string Tile(string colour) =>
        $"""<svg xmlns="{Svg}" width="10" height="10" viewBox="0 0 10 10"><rect width="10" height="10" fill="{colour}"/></svg>""";

    /// <summary>40×20 with a cloth area at 10..30 × 5..15 and nothing else.</summary>
    private static string Patch(string extra = "") =>
        $"""<svg xmlns="{Svg}" width="40" height="20" viewBox="0 0 40 20" data-fabric="true" data-pivot="0.25 0" {extra}><rect x="10" y="5" width="20" height="10" fill="url(#fabric)"/></svg>""";

    /// <summary>
    /// Pixels lie row by row from the top, four bytes each with no padding between rows, so (x, y)
    /// starts at (y * width + x) * 4.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(RgbaImage img, int x, int y)
    {
        int o = (y * img.Width + x) * 4;
        return (img.Pixels[o], img.Pixels[o + 1], img.Pixels[o + 2], img.Pixels[o + 3]);
    }

    /// <summary>
    /// Fails with the texture's name when it is not listed, rather than with a null reference. The
    /// size passed on is the unscaled one; scale multiplies it.
    /// </summary>
    private static RgbaImage Draw(ArtLibrary art, string name, float scale)
    {
        var t = art.FindTexture(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not listed");
        return SvgRasterizer.Rasterize(art.Source(t)!, t.Width, t.Height, scale);
    }

    [Fact]
    public void Every_template_is_listed_once_per_fabric_with_its_size_and_pivot_and_drawn_in_that_fabric()
    {
        using var files = new SvgFiles();
        files.Write("fabrics/orange.svg", Tile("#ff8000"));
        files.Write("fabrics/teal.svg", Tile("#00a0a0"));
        files.Write("garments/patch.svg", Patch());
        files.Write("ui/plain.svg", SvgFiles.Rect(8, 8));

        var art = ArtLibrary.Load(files.Root);

        // One template and two fabrics give two garments. The tiles stay listed as pictures of
        // their own, but the bare template does not, as it has no fabric to be drawn in.
        Assert.Equal(["orange", "patch@orange", "patch@teal", "plain", "teal"], art.TextureNames);
        Assert.Null(art.FindTexture("patch"));
        var t = art.FindTexture("patch@teal")!;
        Assert.Equal((40, 20, new Vector2(0.25f, 0f)), (t.Width, t.Height, t.DefaultPivot));
        // A garment comes from two files, so there is no single path to give.
        Assert.Null(art.FilePath(t));
        // Asking twice must give the same string object, so the text is not composed anew for each
        // request.
        Assert.Same(art.Source(t)!.ComposedSvg, art.Source(t)!.ComposedSvg);

        foreach (var (name, colour) in new[] { ("patch@orange", (255, 128, 0)), ("patch@teal", (0, 160, 160)) })
        {
            var img = Draw(art, name, 2f);
            Assert.Equal((80, 40), (img.Width, img.Height));
            var inside = At(img, 40, 20);
            Assert.Equal((colour, 255), ((inside.R, inside.G, inside.B), (int)inside.A));
            // At scale 2 the cloth covers 20..60 by 10..30. These four points lie left, right,
            // above and below it and must stay fully transparent: the fabric fills the cloth area,
            // not the whole picture.
            foreach (var (x, y) in new[] { (10, 20), (70, 20), (40, 4), (40, 36) }) Assert.Equal(0, At(img, x, y).A);
        }
    }

    [Fact]
    public void The_fabric_scale_stretches_the_tile()
    {
        // A tile red on its left half and blue on its right; at scale 2 each half is 10 px wide from x = 0.
        using var files = new SvgFiles();
        files.Write("fabrics/halves.svg", $"""
            <svg xmlns="{Svg}" width="10" height="10"><rect width="5" height="10" fill="#ff0000"/><rect x="5" width="5" height="10" fill="#0000ff"/></svg>
            """);
        // The cloth starts at x = 10 but the tile is counted from the picture's x = 0. Stretched
        // to 20 px it is red over 0..10, blue over 10..20 and red again over 20..30, so the cloth
        // shows blue first.
        files.Write("stretched.svg", Patch("""data-fabric-scale="2" """));

        var img = Draw(ArtLibrary.Load(files.Root), "stretched@halves", 1f);

        // Unscaled, 12 would be red and 27 blue.
        Assert.Equal((0, 0, 255, 255), ToInts(At(img, 12, 10)));
        Assert.Equal((0, 0, 255, 255), ToInts(At(img, 17, 10)));
        Assert.Equal((255, 0, 0, 255), ToInts(At(img, 22, 10)));
        Assert.Equal((255, 0, 0, 255), ToInts(At(img, 27, 10)));
    }

    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    [Fact]
    public void Loading_reads_only_the_template_root_so_a_broken_body_shows_when_drawn()
    {
        using var files = new SvgFiles();
        files.Write("fabrics/orange.svg", Tile("#ff8000"));
        // The rect's tag is not closed, which breaks the XML after a root that is itself in order.
        files.Write("garments/torn.svg", $"""<svg xmlns="{Svg}" width="30" height="50" data-fabric="true"><rect fill="url(#fabric)" </svg>""");

        var art = ArtLibrary.Load(files.Root);
        var t = art.FindTexture("torn@orange")!;

        Assert.Equal((30, 50), (t.Width, t.Height));
        // The size was already known from the root; drawing is the first step to read the body.
        // The message names both template and fabric, since either could be the cause.
        var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(art.Source(t)!, t.Width, t.Height, 1f));
        Assert.Contains("torn.svg", e.Message);
        Assert.Contains("orange.svg", e.Message);
    }

    /// <summary>
    /// In order: an @ in a file name, which would be mistaken for the mark between template and
    /// fabric; a tile that asks for a fabric itself; a data-fabric value that is not accepted; a
    /// scale of zero; an outline of three numbers, which cannot be paired into points.
    /// </summary>
    [Theory]
    [InlineData("garments/a@b.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5\" height=\"5\"/>", "'@'")]
    [InlineData("fabrics/odd.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5\" height=\"5\" data-fabric=\"true\"/>", "cannot take a fabric")]
    [InlineData("garments/t.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5\" height=\"5\" data-fabric=\"yes\"/>", "data-fabric=\"yes\"")]
    [InlineData("garments/t.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5\" height=\"5\" data-fabric=\"true\" data-fabric-scale=\"0\"/>", "data-fabric-scale")]
    [InlineData("garments/t_center.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5\" height=\"5\" data-outline=\"1 2 3\"/>", "data-outline")]
    public void Unusable_fabric_art_stops_the_start(string file, string content, string expected)
    {
        using var files = new SvgFiles();
        files.Write("fabrics/orange.svg", Tile("#ff8000"));
        files.Write(file, content);

        var e = Assert.Throws<InvalidDataException>(() => ArtLibrary.Load(files.Root));

        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_tile_with_ids_is_refused_when_composed_since_its_ids_would_land_among_the_templates()
    {
        using var files = new SvgFiles();
        files.Write("fabrics/graded.svg", $"""
            <svg xmlns="{Svg}" width="10" height="10"><defs><linearGradient id="g"/></defs><rect width="10" height="10" fill="url(#g)"/></svg>
            """);
        files.Write("patch.svg", Patch());
        // Loading succeeds, because the ids are in the tile's body and the body is not read yet.
        var art = ArtLibrary.Load(files.Root);

        var source = art.Source(art.FindTexture("patch@graded")!)!;
        var e = Assert.Throws<InvalidDataException>(() => source.ComposedSvg);
        Assert.Contains("ids", e.Message);
        // the game's own reader gives up on it too, and the rasteriser tells why
        Assert.Null(SvgRasterizer.ReadOwn(source));
        // ReadOwn reports failure as null and so loses the reason; RasterizeNative throws, and its
        // message carries it.
        e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.RasterizeNative(source, 40, 20, 1f));
        Assert.Contains("ids", e.Message);
    }

    [Fact]
    public void A_template_with_an_id_of_fabric_of_its_own_is_refused_when_composed()
    {
        using var files = new SvgFiles();
        files.Write("fabrics/orange.svg", Tile("#ff8000"));
        // The template's cloth refers to url(#fabric), so an element of its own with that id would
        // compete with the fabric put in under the same name.
        files.Write("patch.svg", Patch().Replace("<rect x=", "<rect id=\"fabric\" x=", StringComparison.Ordinal));
        var art = ArtLibrary.Load(files.Root);
        var source = art.Source(art.FindTexture("patch@orange")!)!;

        Assert.Null(SvgRasterizer.ReadOwn(source));
        var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.RasterizeNative(source, 40, 20, 1f));
        Assert.Contains("\"fabric\"", e.Message);
    }
}
