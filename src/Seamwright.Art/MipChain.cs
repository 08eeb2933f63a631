using System.Numerics;

namespace Seamwright.Art;

/// <summary>
/// A full mipmap chain built on the CPU, so that worker threads do it instead of the GL thread, and averaged by alpha:
/// the GPU's own mipmaps average straight colours, which lets the colour of transparent texels darken soft edges.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1×1, each half the size of the one before (rounded down), as GL expects.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>The bytes of a whole chain from a <paramref name="width"/> × <paramref name="height"/> level 0.</summary>
    public static int Bytes(int width, int height)
    {
        long total = 0;
        int levels = LevelCount(width, height);
        for (int i = 0, lw = width, lh = height; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * 4;
        return checked((int)total);
    }

    /// <summary>Level 0 followed by every smaller level, packed one after another.</summary>
    public static byte[] Build(RgbaImage image, out int levels)
    {
        var data = new byte[Bytes(image.Width, image.Height)];
        Buffer.BlockCopy(image.Pixels, 0, data, 0, image.Width * image.Height * 4);
        levels = BuildInPlace(data, image.Width, image.Height);
        return data;
    }

    /// <summary>As <see cref="Build"/>, into memory of its own; <paramref name="level0"/> is copied and its transparent texels bled.</summary>
    public static MipPixels BuildNative(ReadOnlySpan<byte> level0, int width, int height)
    {
        var data = new NativePixels(Bytes(width, height));
        var span = data.Span;
        level0[..(width * height * 4)].CopyTo(span);
        EdgeBleed.FillTransparent(span, width, height);
        return new MipPixels(width, height, BuildInPlace(span, width, height), data);
    }

    /// <summary>
    /// Fills in every smaller level after the level 0 that <paramref name="data"/> starts with (it must have room for
    /// <see cref="Bytes"/>); returns the number of levels.
    /// </summary>
    public static int BuildInPlace(Span<byte> data, int w, int h)
    {
        int levels = LevelCount(w, h);
        if (data.Length < Bytes(w, h)) throw new ArgumentException("no room for the mipmap chain", nameof(data));
        int src = 0, sw = w, sh = h;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * 4;
            Halve(data, src, sw, sh, dst, dw, dh);
            src = dst; sw = dw; sh = dh;
        }
        return levels;
    }

    /// <summary>
    /// The picture with no side a power of two: such a side gets one more texel (three for a side of one), a copy of
    /// its last column or row. Software GL compiles a shader of its own the first time it samples a texture with a
    /// power-of-two side (40 to 70 ms on the game's thread); with every texture odd-sized, the few shaders there are can
    /// all be compiled at start-up. The smaller levels keep their sizes, since GL halves a side rounding down.
    /// <paramref name="image"/> is handed over: it is returned as it is, or freed.
    /// </summary>
    public static MipPixels WithoutPowerOfTwoSides(MipPixels image)
    {
        int w0 = image.Width, h0 = image.Height;
        int w = NotPowerOfTwo(w0), h = NotPowerOfTwo(h0);
        if (w == w0 && h == h0) return image;
        using (image)
        {
            int levels = image.Levels;
            var data = new NativePixels(levels > 1 ? Bytes(w, h) : w * h * 4);
            var from = image.Bytes;
            var to = data.Span;
            for (int y = 0; y < h; y++)
            {
                var row = from.Slice(Math.Min(y, h0 - 1) * w0 * 4, w0 * 4);
                var into = to.Slice(y * w * 4, w * 4);
                row.CopyTo(into);
                for (int x = w0; x < w; x++) row[^4..].CopyTo(into[(x * 4)..]);
            }
            // the smaller levels keep their sizes and their number (a side of one has no smaller level to keep)
            if (levels > 1) from[(w0 * h0 * 4)..].CopyTo(to[(w * h * 4)..]);
            return new MipPixels(w, h, levels, data);
        }
    }

    private static int NotPowerOfTwo(int side) => side == 1 ? 3 : BitOperations.IsPow2(side) ? side + 1 : side;

    private static void Halve(Span<byte> d, int src, int sw, int sh, int dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            // An odd row or column left over folds into the last texel rather than being dropped.
            int y0 = y * sh / dh, y1 = Math.Max(y0 + 1, (y + 1) * sh / dh);
            for (int x = 0; x < dw; x++)
            {
                int x0 = x * sw / dw, x1 = Math.Max(x0 + 1, (x + 1) * sw / dw);
                long r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0;
                int n = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    int o = src + (yy * sw + x0) * 4;
                    for (int xx = x0; xx < x1; xx++, o += 4)
                    {
                        int al = d[o + 3];
                        r += d[o]; g += d[o + 1]; b += d[o + 2];
                        pr += d[o] * al; pg += d[o + 1] * al; pb += d[o + 2] * al;
                        a += al;
                        n++;
                    }
                }
                int t = dst + (y * dw + x) * 4;
                if (a > 0)
                {
                    d[t] = (byte)((pr + a / 2) / a);
                    d[t + 1] = (byte)((pg + a / 2) / a);
                    d[t + 2] = (byte)((pb + a / 2) / a);
                }
                else
                {
                    d[t] = (byte)((r + n / 2) / n);
                    d[t + 1] = (byte)((g + n / 2) / n);
                    d[t + 2] = (byte)((b + n / 2) / n);
                }
                d[t + 3] = (byte)((a + n / 2) / n);
            }
        }
    }
}
