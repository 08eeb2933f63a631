/*
 * Rasterises the wardrobe's SVG art and judges it by its pixels, without opening a window. Names
 * come from Wardrobe, Draw turns a name into an image through one shared, lazily loaded
 * ArtLibrary, and Alpha reads the coverage the geometric checks rest on. Families lists the
 * pictures that must agree in size and pivot, while CutFamilies and StackedViews feed the two
 * theories that lay pictures over each other. Those theories index several images with one image's
 * width and height, so they rely on the equal sizes the family test checks.
 */
using System.Numerics;
using Seamwright.Art;
using Seamwright.Game.Orders;

namespace Seamwright.Desktop.Tests.Rendering;

/// <summary>The game's own garment and fabric art, drawn with the game's rasteriser.</summary>
public class GarmentArtTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests; Lazy makes parallel callers wait for the
    /// one load. A failed load is remembered too, so without an assets folder each later use throws
    /// the same exception again.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Real = new(() =>
        ArtLibrary.Load(Path.Combine(AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("no assets folder"), "art")));

    private static ArtLibrary Art => Real.Value;

    /// <summary>
    /// The raster's size is the texture's own width and height times scale, so at the default of 1
    /// a raster pixel is an art pixel. An unknown name fails the test by that name.
    /// </summary>
    private static RgbaImage Draw(string name, float scale = 1f)
    {
        var t = Art.FindTexture(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the art library");
        return SvgRasterizer.Rasterize(Art.Source(t)!, t.Width, t.Height, scale);
    }

    /// <summary>
    /// Pixels are four bytes each, row by row, with alpha last: in an image 10 wide, (3, 2) reads
    /// byte (2 * 10 + 3) * 4 + 3 = 95. An x beyond the width would silently read the next row.
    /// </summary>
    private static float Alpha(RgbaImage img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3] / 255f;

    private static IEnumerable<int> Range(int count) => Enumerable.Range(0, count);

    /// <summary>Each family's names: views meant to be drawn at one spot, so they must share size and pivot.</summary>
    private static IEnumerable<string[]> Families()
    {
        // The centre comes first because the size check measures the others against the first
        // name. Pieces count from 1, unlike designs, cuts and fabrics, which count from 0.
        static string[] Cut(string center, Func<int, string> piece) => [center, .. Enumerable.Range(1, Wardrobe.CutPieces).Select(piece)];
        foreach (int d in Range(Wardrobe.ShirtDesigns))
        {
            yield return [Wardrobe.ShirtPicture(d), Wardrobe.ShirtBody(d), Wardrobe.ShirtCollar(d), Wardrobe.ShirtButtons(d)];
            yield return Cut(Wardrobe.ShirtCutCenter(d), k => Wardrobe.ShirtCutPiece(d, k));
        }
        foreach (int f in Range(Wardrobe.Fabrics))
        {
            foreach (int c in Range(Wardrobe.SkirtCuts))
            {
                yield return [Wardrobe.SkirtPicture(c, f), Wardrobe.SkirtBody(c, f), Wardrobe.SkirtBelt(c, f)];
                yield return Cut(Wardrobe.SkirtCutCenter(c, f), k => Wardrobe.SkirtCutPiece(c, f, k));
            }
            yield return Cut(Wardrobe.TieCutCenter(f), k => Wardrobe.TieCutPiece(f, k));
            // A family of one passes the size check by itself; it is listed so that its name is
            // looked up and drawn.
            yield return [Wardrobe.TiePicture(f)];
            yield return [Wardrobe.Roll(f)];
            yield return [Wardrobe.Sheet(f)];
            yield return [Wardrobe.Swatch(f)];
            yield return [Wardrobe.FabricTile(f)];
        }
    }

    [Fact]
    public void Every_wardrobe_name_draws_and_each_family_shares_one_size_and_pivot()
    {
        foreach (var family in Families())
        {
            var textures = family.Select(n => Art.FindTexture(n) ?? throw new Xunit.Sdk.XunitException($"{n} is not in the art library")).ToList();
            var first = textures[0];
            foreach (var t in textures)
                Assert.True((t.Width, t.Height, t.DefaultPivot) == (first.Width, first.Height, first.DefaultPivot),
                    $"{t.Name} is {t.Width}x{t.Height} pivot {t.DefaultPivot}, {first.Name} {first.Width}x{first.Height} pivot {first.DefaultPivot}");
        }
        // A quarter of the scale is a sixteenth of the pixels, still enough to tell a picture from
        // a blank. One fully opaque pixel suffices, found by looking at every fourth byte.
        Parallel.ForEach(Families().SelectMany(f => f), name =>
        {
            var img = Draw(name, 0.25f);
            Assert.True(img.Pixels.Where((_, i) => i % 4 == 3).Any(a => a == 255), $"{name} drew nothing opaque");
        });
    }

    public static TheoryData<string, string[]> CutFamilies()
    {
        var data = new TheoryData<string, string[]>();
        void Add(string center, Func<int, string> piece) => data.Add(center, Enumerable.Range(1, Wardrobe.CutPieces).Select(piece).ToArray());
        foreach (int d in Range(Wardrobe.ShirtDesigns)) Add(Wardrobe.ShirtCutCenter(d), k => Wardrobe.ShirtCutPiece(d, k));
        // Skirts are checked in every cut but in one fabric, and the tie in one fabric as well.
        // The other fabrics get only the size and opacity checks above.
        foreach (int c in Range(Wardrobe.SkirtCuts)) Add(Wardrobe.SkirtCutCenter(c, 1), k => Wardrobe.SkirtCutPiece(c, 1, k));
        Add(Wardrobe.TieCutCenter(4), k => Wardrobe.TieCutPiece(4, k));
        return data;
    }

    [Theory]
    [MemberData(nameof(CutFamilies))]
    public void The_centre_and_its_four_offcuts_tile_the_cloth_and_the_chalk_points_lie_on_the_cut(string centerName, string[] pieceNames)
    {
        var center = Draw(centerName);
        var pieces = pieceNames.Select(n => Draw(n)).ToArray();
        int w = center.Width, h = center.Height;

        // The cloth: wherever the layers together are at least half opaque. It must be one solid rectangle.
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        // Kept for the whole image, since the search for holes further down needs the finished
        // bounding box before it can start.
        var union = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Transparencies multiply: two layers of alpha 0.5 leave 0.5 * 0.5 = 0.25 clear,
                // so together they cover 0.75.
                float clear = 1 - Alpha(center, x, y);
                foreach (var p in pieces) clear *= 1 - Alpha(p, x, y);
                union[y * w + x] = 1 - clear;
                if (1 - clear < 0.5f) continue;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        // Blank layers fail here too: the box then keeps its starting values, and x1 - x0 is -1 -
        // w.
        Assert.True(x1 - x0 > w / 2 && y1 - y0 > h / 2, $"{centerName}: the layers cover only {x0}..{x1} × {y0}..{y1}");
        const int Inset = 12; // past the rounded corners and the outline
        // Well inside the garment (5 px from its edge, past the faint cut line) no offcut may show. Narrow notches (an
        // armpit, between two scallops) are left out: there the cut lines of both sides fill the tip of the notch.
        var outline = Art.Outline(Art.FindTexture(centerName)!);
        Assert.NotNull(outline);
        // the scenes read the chalk points from the texture itself
        Assert.Equal(outline, Art.FindTexture(centerName)!.Outline);
        var deep = Eroded(center, 5);
        // Clears a square reaching 32 px to each side of every chalk point. Points count from the
        // bottom, rows from the top: with h = 400 and p.Y = 300 the rows cleared are 68 to 131.
        foreach (var p in outline)
            for (int y = Math.Max(0, (int)(h - p.Y) - 32); y < Math.Min(h, (int)(h - p.Y) + 32); y++)
                for (int x = Math.Max(0, (int)p.X - 32); x < Math.Min(w, (int)p.X + 32); x++)
                    deep[y * w + x] = false;
        int holes = 0, overlaps = 0;
        // The + 1 is there because x1 and y1 are the last covered pixels: a box of columns 10 to
        // 19 has its middle at 15, the line between pixels 14 and 15.
        float cx = (x0 + x1 + 1) / 2f, cy = (y0 + y1 + 1) / 2f;
        for (int y = y0 + Inset; y <= y1 - Inset; y++)
            for (int x = x0 + Inset; x <= x1 - Inset; x++)
            {
                // Soft edges that merely touch would count as a hole, as two alphas of 0.5 give
                // only 0.75. Layers therefore have to overlap slightly along each seam.
                if (union[y * w + x] < 0.98f) holes++;
                if (deep[y * w + x] && pieces.Any(p => Alpha(p, x, y) > 0.05f)) overlaps++;
            }
        Assert.True(holes == 0, $"{centerName}: {holes} pixels of the cloth show through");
        Assert.True(overlaps == 0, $"{centerName}: the offcuts cover {overlaps} pixels of the garment");

        // Piece k lies in its own quarter, top left first and clockwise; a pixel of overlap hides the seams.
        for (int k = 0; k < pieces.Length; k++)
        {
            bool right = k is 1 or 2, bottom = k is 2 or 3;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Pixel x spans x to x + 1, so right-hand pieces are tested by its right side
                    // and left-hand ones by its left. With cx = 100 a right piece may start at
                    // column 97 and a left one may end at column 102, which is the same reach both
                    // ways.
                    bool outside = (right ? x + 1 < cx - 2 : x > cx + 2) || (bottom ? y + 1 < cy - 2 : y > cy + 2);
                    if (outside && Alpha(pieces[k], x, y) > 0) Assert.Fail($"{pieceNames[k]} reaches ({x}, {y}), outside its quarter");
                }
        }

        Assert.InRange(outline.Count, 8, 14);
        foreach (var p in outline)
        {
            // from the bottom left in art px; at scale 1 the raster row is h − y
            Assert.True(p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h, $"{centerName}: chalk point {p} is outside the art");
            Assert.True(OnEdge(center, pieces, p.X, h - p.Y), $"{centerName}: chalk point {p} is not on the garment's edge");
        }
        Assert.True(outline[0].X < cx && outline[0].Y > h - cy, $"{centerName}: the chalk points should start at the top left, not {outline[0]}");
    }

    /// <summary>Pixels whose whole square of side 2r + 1 is opaque.</summary>
    private static bool[] Eroded(RgbaImage img, int r)
    {
        // Works in two passes, first along rows and then down columns, so the cost does not grow
        // with r. Pixels within r of the image border stay false, because no full run can be
        // centred on them.
        int w = img.Width, h = img.Height;
        var rows = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            int run = 0;
            for (int x = 0; x < w; x++)
            {
                run = Alpha(img, x, y) > 0.9f ? run + 1 : 0;
                // A run is credited to its middle: with r = 5 it reaches 11 at x = 10 and marks x
                // = 5. As long as the run goes on, each further pixel marks the next one along.
                if (run > 2 * r) rows[y * w + x - r] = true;
            }
        }
        var result = new bool[w * h];
        for (int x = 0; x < w; x++)
        {
            int run = 0;
            for (int y = 0; y < h; y++)
            {
                run = rows[y * w + x] ? run + 1 : 0;
                if (run > 2 * r) result[(y - r) * w + x] = true;
            }
        }
        return result;
    }

    /// <summary>Whether the garment and an offcut both have cloth within 5 px of the point: it lies on the cut.</summary>
    private static bool OnEdge(RgbaImage center, RgbaImage[] pieces, float px, float py)
    {
        // The two need not be found on the same pixel, only in the same 11 by 11 square. The
        // square is clipped to the image, so a point right on the border still works.
        bool garment = false, offcut = false;
        for (int y = Math.Max(0, (int)py - 5); y <= Math.Min(center.Height - 1, (int)py + 5); y++)
            for (int x = Math.Max(0, (int)px - 5); x <= Math.Min(center.Width - 1, (int)px + 5); x++)
            {
                garment |= Alpha(center, x, y) > 0.95f;
                offcut |= pieces.Any(p => Alpha(p, x, y) > 0.5f);
            }
        return garment && offcut;
    }

    public static TheoryData<string, string[]> StackedViews()
    {
        var data = new TheoryData<string, string[]>();
        // Layers are listed from back to front, and the test paints them in this order, so the
        // collar covers the buttons where they meet. The order in Families carries no such
        // meaning.
        foreach (int d in Range(Wardrobe.ShirtDesigns))
            data.Add(Wardrobe.ShirtPicture(d), [Wardrobe.ShirtBody(d), Wardrobe.ShirtButtons(d), Wardrobe.ShirtCollar(d)]);
        foreach (int c in Range(Wardrobe.SkirtCuts))
            data.Add(Wardrobe.SkirtPicture(c, 5), [Wardrobe.SkirtBody(c, 5), Wardrobe.SkirtBelt(c, 5)]);
        return data;
    }

    [Theory]
    [MemberData(nameof(StackedViews))]
    public void The_loose_pieces_put_back_on_the_body_give_the_finished_garment(string whole, string[] layers)
    {
        var expected = Draw(whole);
        var drawn = layers.Select(n => Draw(n)).ToArray();
        int worst = 0, at = -1;
        for (int i = 0; i < expected.Pixels.Length; i += 4)
        {
            // "over" in premultiplied colour, layer by layer
            Vector4 acc = Vector4.Zero;
            foreach (var layer in drawn)
            {
                var c = Premultiplied(layer.Pixels, i);
                // The new layer hides what lies below by its own alpha. Half-transparent cloth
                // over an opaque layer keeps half of that layer, and the alpha comes to 0.5 + 0.5
                // * 1 = 1.
                acc = c + acc * (1 - c.W);
            }
            var e = Premultiplied(expected.Pixels, i);
            // The largest of the four channel differences, on the 0 to 255 scale. Comparing
            // premultiplied values means that the colour stored in a fully transparent pixel does
            // not count.
            int diff = (int)MathF.Round(255 * MathF.Max(MathF.Max(MathF.Abs(acc.X - e.X), MathF.Abs(acc.Y - e.Y)), MathF.Max(MathF.Abs(acc.Z - e.Z), MathF.Abs(acc.W - e.W))));
            if (diff > worst) (worst, at) = (diff, i / 4);
        }
        Assert.True(worst <= 6, $"{whole}: the stacked pieces differ by {worst} at ({at % expected.Width}, {at / expected.Width})");
    }

    private static Vector4 Premultiplied(byte[] px, int i)
    {
        // Takes the bytes as straight alpha: (255, 0, 0, 128) becomes about (0.5, 0, 0, 0.5).
        float a = px[i + 3] / 255f;
        return new Vector4(px[i] / 255f * a, px[i + 1] / 255f * a, px[i + 2] / 255f * a, a);
    }

    [Fact]
    public void Each_fabric_tile_is_seamless()
    {
        // Across a seamless tile's edge the picture changes no more than it does between two neighbouring columns (or
        // rows) inside it; a shape cut off at one edge and missing at the other makes the edge step stand out.
        foreach (int f in Range(Wardrobe.Fabrics))
        {
            string name = Wardrobe.FabricTile(f);
            var img = Draw(name);
            int w = img.Width, h = img.Height;
            // Step runs over w pixels for columns and rows alike, so the tile has to be square for
            // the sums below to be right.
            Assert.Equal(w, h);
            int Pixel(int x, int y, int c) => img.Pixels[(y * w + x) * 4 + c];
            // Adds up the differences of all four channels along two lines of pixels, each line
            // given as a function of position and channel.
            long Step(Func<int, int, int> a, Func<int, int, int> b)
            {
                long sum = 0;
                for (int i = 0; i < w; i++) for (int c = 0; c < 4; c++) sum += Math.Abs(a(i, c) - b(i, c));
                return sum;
            }
            long Columns(int x0, int x1) => Step((y, c) => Pixel(x0, y, c), (y, c) => Pixel(x1, y, c));
            long Rows(int y0, int y1) => Step((x, c) => Pixel(x, y0, c), (x, c) => Pixel(x, y1, c));
            long insideColumns = Enumerable.Range(0, w - 1).Max(x => Columns(x, x + 1));
            long insideRows = Enumerable.Range(0, h - 1).Max(y => Rows(y, y + 1));
            // Column w - 1 meets column 0 when the tile repeats. The limit is the largest step
            // inside the same tile, so a bold pattern allows more than a faint one, and a plain
            // colour passes with 0 <= 0.
            Assert.True(Columns(w - 1, 0) <= insideColumns, $"{name}: the left and right edges do not meet ({Columns(w - 1, 0)} > {insideColumns})");
            Assert.True(Rows(h - 1, 0) <= insideRows, $"{name}: the top and bottom edges do not meet ({Rows(h - 1, 0)} > {insideRows})");
            Assert.True(img.Pixels.Where((_, i) => i % 4 == 3).All(a => a == 255), $"{name}: a tile covers all of its square");
        }
    }
}
