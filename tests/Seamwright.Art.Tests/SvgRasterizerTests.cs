/*
 * Rasterises small SVG files and checks the resulting bytes: channel order, size, padding, the
 * colour under transparent pixels, and fitting into a square. Most tests write a file through
 * SvgFiles, call one of SvgRasterizer's entry points and read single pixels back with At. Two
 * tests compare whole buffers instead, one across threads and one between a picture drawn in bands
 * and the same picture drawn in one piece. The last test checks how a file that cannot be parsed
 * is reported.
 */
using Seamwright.Art;
using Seamwright.Engine.Testing;

namespace Seamwright.Art.Tests;

public class SvgRasterizerTests
{
    /// <summary>
    /// Rows follow each other without gaps, four bytes to a pixel: (60, 20) in an 80 wide image
    /// starts at (20 × 80 + 60) × 4 = 6640.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(RgbaImage img, int x, int y)
    {
        int o = (y * img.Width + x) * 4;
        return (img.Pixels[o], img.Pixels[o + 1], img.Pixels[o + 2], img.Pixels[o + 3]);
    }

    [Fact]
    public void Pixels_are_rgba_in_byte_order_and_not_premultiplied()
    {
        using var files = new SvgFiles();
        var img = SvgRasterizer.Rasterize(files.Write("rb.svg", SvgFiles.RedBlue), 1f);

        Assert.Equal((80, 40), (img.Width, img.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(img, 20, 20));
        var blue = At(img, 60, 20);
        Assert.Equal(0, blue.R);
        Assert.Equal(0, blue.G);
        // This blue is about half transparent. Premultiplied it would read near 128, so a value
        // near 255 proves the colour was divided by alpha again; the range leaves room for
        // rounding in that step.
        Assert.InRange(blue.B, 250, 255);
        Assert.InRange(blue.A, 126, 130);
    }

    /// <summary>
    /// Each side is rounded up by itself: at 0.33, 80 × 0.33 = 26.4 gives 27 and 40 × 0.33 = 13.2
    /// gives 14, while 0.3 gives 24 and 12 with no extra pixel. Padding is added on both sides
    /// after scaling, so 80 becomes 82.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 160, 80)]
    [InlineData(0.3f, 0, 24, 12)]
    [InlineData(0.33f, 0, 27, 14)]
    [InlineData(1f, 1, 82, 42)]
    public void Size_is_the_nominal_size_times_the_scale_rounded_up_plus_padding(float scale, int padding, int width, int height)
    {
        using var files = new SvgFiles();
        var img = SvgRasterizer.Rasterize(files.Write("rb.svg", SvgFiles.RedBlue), 80, 40, scale, padding);
        Assert.Equal((width, height), (img.Width, img.Height));
    }

    [Fact]
    public void Art_is_scaled_into_the_larger_raster_and_padding_stays_transparent()
    {
        using var files = new SvgFiles();
        // The raster is 162 × 82, with the art in columns 1 to 160. Red meets blue at column 81,
        // so 79 and 82 lie on either side of the seam, and columns 0 and 161 are the padding.
        var img = SvgRasterizer.Rasterize(files.Write("rb.svg", SvgFiles.RedBlue), 80, 40, 2f, padding: 1);

        Assert.Equal(255, At(img, 1, 1).A);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(img, 79, 60));
        Assert.Equal(0, At(img, 82, 60).R);
        Assert.InRange(At(img, 82, 60).A, 126, 130);
        Assert.Equal(0, At(img, 0, 40).A);
        Assert.Equal(0, At(img, 161, 40).A);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_the_art_beside_them()
    {
        // Left black, the texels round a shape darken its edge once the GPU filters between them.
        using var files = new SvgFiles();
        string path = files.Write("dot.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect x="10" y="10" width="20" height="20" fill="#ff8000"/></svg>
            """);
        var img = SvgRasterizer.Rasterize(path, 1f);

        // The square covers pixels 10 to 29. The points lie one, five and eight pixels outside it
        // and in the far corner, so the colour has to spread over the whole raster while alpha
        // stays 0.
        foreach (var (x, y) in new[] { (9, 20), (5, 20), (20, 2), (0, 0) })
        {
            var p = At(img, x, y);
            Assert.Equal(0, p.A);
            Assert.Equal((255, 128, 0), (p.R, p.G, p.B));
        }
    }

    [Fact]
    public void Rasterising_on_many_threads_at_once_gives_the_same_pixels()
    {
        using var files = new SvgFiles();
        string path = files.Write("art.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="120" height="90">
              <defs><linearGradient id="g"><stop offset="0" stop-color="#ffd36b"/><stop offset="1" stop-color="#ff3b3b"/></linearGradient></defs>
              <rect x="5" y="5" width="110" height="80" rx="20" fill="url(#g)" stroke="#402010" stroke-width="6"/>
              <circle cx="60" cy="45" r="20" fill="#3b6bff" fill-opacity="0.7"/>
            </svg>
            """);
        // The reference is drawn alone, before the threads start. Each parallel run then writes
        // only its own slot of the array, so the test needs no lock, and any state the runs shared
        // inside the rasteriser could show up as differing bytes.
        byte[] expected = SvgRasterizer.Rasterize(path, 1.5f).Pixels;
        var results = new byte[16][];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => results[i] = SvgRasterizer.Rasterize(path, 1.5f).Pixels);
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void A_picture_drawn_in_bands_matches_one_drawn_whole()
    {
        // Blur, group opacity and a gradient all reach across the band seams. Edges sit on whole pixels: Skia may pick
        // another anti-aliasing method for a curve cut by a band's edge, which shifts its edge pixels a little.
        using var files = new SvgFiles();
        string path = files.Write("big.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="300" height="301">
              <defs>
                <radialGradient id="r"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#c04080"/></radialGradient>
                <filter id="soft"><feGaussianBlur stdDeviation="8"/></filter>
              </defs>
              <g opacity="0.6"><rect x="30" y="30" width="240" height="240" fill="url(#r)"/></g>
              <rect x="40" y="90" width="220" height="40" fill="#202020" filter="url(#soft)"/>
              <rect x="140" y="0" width="20" height="301" fill="#3b6bff" fill-opacity="0.5"/>
            </svg>
            """);
        // A band count of 1 draws the picture in one piece and is the reference for the seven
        // bands below.
        var whole = SvgRasterizer.RasterizeInBands(path, 1f, 1);
        var banded = SvgRasterizer.RasterizeInBands(path, 1f, 7);

        int worst = 0;
        for (int i = 0; i < whole.Pixels.Length; i++) worst = Math.Max(worst, Math.Abs(whole.Pixels[i] - banded.Pixels[i]));
        // One step of difference is allowed for rounding; a blur or group cut off at a seam would
        // differ by far more.
        Assert.True(worst <= 1, $"bands differ from the whole picture by up to {worst}");
    }

    [Fact]
    public void Fitting_centres_art_of_another_shape_in_the_square()
    {
        using var files = new SvgFiles();
        // The 80 × 40 art fits 64 × 64 at a scale of 0.8, giving 64 × 32 with 16 empty rows above
        // and below. Rows 8 and 56 therefore fall in the empty strips and row 32 in the art.
        var img = SvgRasterizer.RasterizeToFit(files.Write("rb.svg", SvgFiles.RedBlue), 64, 64);

        Assert.Equal((64, 64), (img.Width, img.Height));
        Assert.Equal(0, At(img, 10, 8).A);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(img, 10, 32));
        Assert.Equal(0, At(img, 10, 56).A);
    }

    [Fact]
    public void A_file_that_is_not_svg_is_reported_by_name()
    {
        using var files = new SvgFiles();
        string path = files.Write("broken.svg", "this is not xml");
        // Assert.Throws accepts this exact type and no subclass, so a parser's own exception
        // escaping unwrapped would fail here.
        var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(path, 1f));
        Assert.Contains("broken.svg", e.Message);
    }
}
