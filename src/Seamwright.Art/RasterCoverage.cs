using System.Runtime.InteropServices;

namespace Seamwright.Art;

/// <summary>
/// Where a raster has anything drawn (alpha above zero) and, when its inside is wholly opaque, the rectangle that is:
/// pixels outside the drawn bounds (X0..Y1) need not be filled at all, and a quad showing only the opaque rectangle can be
/// drawn without blending and hides whatever lies under it. Rectangles are in texels of the raster's first level,
/// as (x0, y0, x1, y1) with x1 and y1 exclusive.
/// </summary>
public readonly record struct RasterCoverage(int X0, int Y0, int X1, int Y1, int OpaqueX0, int OpaqueY0, int OpaqueX1, int OpaqueY1)
{
    /// <summary>Nothing drawn at all.</summary>
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    /// <summary>True when an inner rectangle is wholly opaque.</summary>
    public bool HasOpaque => OpaqueX1 > OpaqueX0 && OpaqueY1 > OpaqueY0;

    /// <summary>
    /// Measures the first level of an RGBA raster of <paramref name="width"/> × <paramref name="height"/>. The opaque
    /// rectangle, when there is one, is the drawn bounds less <paramref name="inset"/> texels on every side, and is
    /// given only if every texel in it has full alpha: a filtered sample inside it then reads only opaque texels.
    /// </summary>
    public static RasterCoverage Measure(ReadOnlySpan<byte> rgba, int width, int height, int inset = 2)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        // alpha is the top byte of a little-endian RGBA texel read as one number
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int x0 = width, x1 = 0, y0 = height, y1 = 0;
        for (int y = 0; y < height; y++)
        {
            var row = px.Slice(y * width, width);
            int first = -1;
            for (int x = 0; x < width; x++) if ((row[x] & alpha) != 0) { first = x; break; }
            if (first < 0) continue;
            int last = first;
            for (int x = width - 1; x > first; x--) if ((row[x] & alpha) != 0) { last = x; break; }
            if (first < x0) x0 = first;
            if (last + 1 > x1) x1 = last + 1;
            if (y < y0) y0 = y;
            y1 = y + 1;
        }
        if (x1 <= x0) return default;
        int ox0 = x0 + inset, oy0 = y0 + inset, ox1 = x1 - inset, oy1 = y1 - inset;
        if (ox1 <= ox0 || oy1 <= oy0 || !AllOpaque(px, width, alpha, ox0, oy0, ox1, oy1)) ox0 = oy0 = ox1 = oy1 = 0;
        return new RasterCoverage(x0, y0, x1, y1, ox0, oy0, ox1, oy1);
    }

    private static bool AllOpaque(ReadOnlySpan<uint> px, int width, uint alpha, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            var row = px.Slice(y * width + x0, x1 - x0);
            foreach (uint p in row) if ((p & alpha) != alpha) return false;
        }
        return true;
    }
}
