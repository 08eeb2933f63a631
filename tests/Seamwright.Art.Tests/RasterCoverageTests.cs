using Seamwright.Art;

namespace Seamwright.Art.Tests;

public class RasterCoverageTests
{
    // a 10 × 8 raster, transparent but for the rectangle [x0, x1) × [y0, y1) at the alpha given, and one texel of
    // another alpha
    private static byte[] Raster(int x0, int y0, int x1, int y1, byte alpha, (int X, int Y, byte A)? odd = null)
    {
        var px = new byte[10 * 8 * 4];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { px[(y * 10 + x) * 4] = 200; px[(y * 10 + x) * 4 + 3] = alpha; }
        if (odd is { } o) px[(o.Y * 10 + o.X) * 4 + 3] = o.A;
        return px;
    }

    public static TheoryData<byte[], RasterCoverage> Cases => new()
    {
        // an opaque picture in a transparent margin: drawn bounds, and those less two texels opaque
        { Raster(1, 1, 9, 7, 255), new RasterCoverage(1, 1, 9, 7, 3, 3, 7, 5) },
        // soft art is drawn but never opaque
        { Raster(1, 1, 9, 7, 128), new RasterCoverage(1, 1, 9, 7, 0, 0, 0, 0) },
        // one texel of alpha 1 far out widens the bounds; a hole inside spoils the opaque rectangle
        { Raster(4, 2, 6, 4, 255, (9, 7, 1)), new RasterCoverage(4, 2, 10, 8, 0, 0, 0, 0) },
        { Raster(0, 0, 10, 8, 255, (5, 4, 200)), new RasterCoverage(0, 0, 10, 8, 0, 0, 0, 0) },
        // the whole raster opaque
        { Raster(0, 0, 10, 8, 255), new RasterCoverage(0, 0, 10, 8, 2, 2, 8, 6) },
        // nothing at all
        { Raster(0, 0, 0, 0, 0), default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drawn_bounds_and_the_opaque_inside_are_found(byte[] rgba, RasterCoverage expected)
    {
        var coverage = RasterCoverage.Measure(rgba, 10, 8);
        Assert.Equal(expected, coverage);
        Assert.Equal(expected.Empty, coverage.Empty);
    }

    [Fact]
    public void Only_the_first_level_is_measured()
    {
        // a mip chain's smaller levels follow the first in the same buffer
        var px = new byte[10 * 8 * 4 + 5 * 4 * 4];
        px.AsSpan(10 * 8 * 4).Fill(255);
        Assert.True(RasterCoverage.Measure(px, 10, 8).Empty);
    }
}
