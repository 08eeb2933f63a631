using System.Runtime.InteropServices;

namespace Seamwright.Art;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours. Under straight-alpha blending, bilinear
/// filtering and mipmaps mix a visible edge with the colour of the transparent texels around it; left black, those
/// make a dark fringe round every sprite. The alpha is untouched, so the image still means the same.
/// </summary>
internal static unsafe class EdgeBleed
{
    /// <summary>Rings of pixels filled around visible ones: enough for the mip levels of a sprite drawn down to 1/16.</summary>
    public const int Rings = 16;

    public static void FillTransparent(Span<byte> rgba, int width, int height)
    {
        int n = width * height;
        // scratch outside the managed heap: it is as large as the picture, and made on the art workers
        bool* scratch = (bool*)NativeMemory.AllocZeroed((nuint)Math.Max(1, n));
        var filled = new Span<bool>(scratch, n);
        var ring = new IndexList();
        var colours = new IndexList();
        var next = new IndexList();
        try
        {
            for (int i = 0; i < n; i++) filled[i] = rgba[i * 4 + 3] != 0;

            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (!filled[i] && HasFilledNeighbour(filled, width, height, x, y)) ring.Add(i);
                }
            }
            if (ring.Count == 0) return;

            bool firstRing = true;
            for (int depth = 0; depth < Rings && ring.Count > 0; depth++)
            {
                // Colours of a ring come only from pixels filled before it, so the result does not depend on scan order.
                colours.Clear();
                for (int k = 0; k < ring.Count; k++)
                {
                    int i = ring[k];
                    colours.Add(Average(rgba, filled, width, height, i % width, i / width, firstRing));
                }
                for (int k = 0; k < ring.Count; k++)
                {
                    int o = ring[k] * 4;
                    int c = colours[k];
                    rgba[o] = (byte)c;
                    rgba[o + 1] = (byte)(c >> 8);
                    rgba[o + 2] = (byte)(c >> 16);
                    filled[ring[k]] = true;
                }
                next.Clear();
                for (int k = 0; k < ring.Count; k++)
                {
                    int i = ring[k];
                    int x = i % width, y = i / width;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if ((uint)yy >= (uint)height) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if ((uint)xx >= (uint)width) continue;
                            int j = yy * width + xx;
                            if (filled[j]) continue;
                            // Marks the pixel as queued; it is really filled when its ring is coloured.
                            filled[j] = true;
                            next.Add(j);
                        }
                    }
                }
                for (int k = 0; k < next.Count; k++) filled[next[k]] = false;
                (ring, next) = (next, ring);
                firstRing = false;
            }
        }
        finally
        {
            NativeMemory.Free(scratch);
            ring.Dispose();
            colours.Dispose();
            next.Dispose();
        }
    }

    /// <summary>A growing list of ints in native memory; copies share it, so only one of them is disposed.</summary>
    private struct IndexList : IDisposable
    {
        private int* _items;
        private int _capacity;

        public int Count { get; private set; }

        public readonly int this[int i] => _items[i];

        public void Add(int value)
        {
            if (Count == _capacity)
            {
                _capacity = Math.Max(1024, _capacity * 2);
                _items = (int*)NativeMemory.Realloc(_items, (nuint)_capacity * sizeof(int));
            }
            _items[Count++] = value;
        }

        public void Clear() => Count = 0;

        public void Dispose()
        {
            NativeMemory.Free(_items);
            _items = null;
            _capacity = Count = 0;
        }
    }

    private static bool HasFilledNeighbour(Span<bool> filled, int width, int height, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            int yy = y + dy;
            if ((uint)yy >= (uint)height) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx;
                if ((uint)xx < (uint)width && filled[yy * width + xx]) return true;
            }
        }
        return false;
    }

    private static int Average(Span<byte> rgba, Span<bool> filled, int width, int height, int x, int y, bool weightByAlpha)
    {
        long r = 0, g = 0, b = 0, total = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            int yy = y + dy;
            if ((uint)yy >= (uint)height) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx;
                if ((uint)xx >= (uint)width) continue;
                int j = yy * width + xx;
                if (!filled[j]) continue;
                int o = j * 4;
                // Faint anti-aliased edge pixels carry the least reliable colour, so the first ring weighs by alpha.
                int w = weightByAlpha ? rgba[o + 3] : 1;
                r += rgba[o] * w; g += rgba[o + 1] * w; b += rgba[o + 2] * w; total += w;
            }
        }
        if (total == 0) return 0;
        return (int)((r + total / 2) / total) | (int)((g + total / 2) / total) << 8 | (int)((b + total / 2) / total) << 16;
    }
}
