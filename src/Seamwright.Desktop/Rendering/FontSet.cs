using System.Numerics;
using Raylib_cs;
using Seamwright.Art;
using Seamwright.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Seamwright.Desktop.Rendering;

/// <summary>
/// The game's font loaded at a few base sizes. Each draw uses the smallest base size at least as large as the text, so
/// glyphs are never shrunk more than a few times: deep mip levels of a padded atlas smear neighbouring glyphs together.
/// Layout is computed here from the glyph table, with the same advances raylib's own text functions use.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] s_baseSizes = [48, 128];

    private readonly Face[] _faces;

    private FontSet(Face[] faces, string? file)
    {
        _faces = faces;
        FilePath = file;
    }

    /// <summary>The TTF file loaded, or null when raylib's built-in font stands in.</summary>
    public string? FilePath { get; }

    /// <summary>Loads the preferred TTF in <paramref name="fontsFolder"/>; needs an open window.</summary>
    public static FontSet Load(string? fontsFolder, Action<string>? diagnostic) => Load(Prepare(fontsFolder), diagnostic);

    /// <summary>
    /// Rasterises the preferred TTF in <paramref name="fontsFolder"/> at each base size into atlases with their
    /// mipmaps, on the CPU: safe on any thread and needs no window, so start-up does it while the window opens.
    /// </summary>
    public static PreparedFonts Prepare(string? fontsFolder)
    {
        string? file = PickFontFile(fontsFolder);
        if (file is null) return new PreparedFonts(null, [], "no font found in assets/fonts; using the built-in font");
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreparedFonts(null, [], $"font {Path.GetFileName(file)} could not be read ({e.Message}); using the built-in font");
        }
        int[] codepoints = Codepoints();
        // each size on a thread of its own: the large one takes most of the time
        var made = new PreparedFonts.Face?[s_baseSizes.Length];
        Parallel.For(0, s_baseSizes.Length, i => made[i] = Rasterise(data, s_baseSizes[i], codepoints));
        var faces = made.OfType<PreparedFonts.Face>().ToList();
        return faces.Count == 0
            ? new PreparedFonts(null, faces, $"font {Path.GetFileName(file)} could not be loaded; using the built-in font")
            : new PreparedFonts(file, faces, null);
    }

    // what raylib's LoadFontEx does, less its upload: the glyphs, then an atlas of them (white, the glyph in alpha),
    // then our mipmaps in place of the GPU's
    private static PreparedFonts.Face? Rasterise(byte[] data, int size, int[] codepoints)
    {
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadImage(atlas);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
                return null;
            }
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
            var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4);
            var chain = MipChain.WithoutPowerOfTwoSides(MipChain.BuildNative(level0, atlas.Width, atlas.Height));
            Raylib.UnloadImage(atlas);
            return new PreparedFonts.Face(size, codepoints.Length, glyphs, recs, chain);
        }
    }

    /// <summary>Uploads fonts <see cref="Prepare"/> made (needs an open window), taking them over.</summary>
    public static FontSet Load(PreparedFonts prepared, Action<string>? diagnostic)
    {
        var faces = new List<Face>();
        foreach (var f in prepared.TakeFaces())
        {
            var texture = RaylibRenderer.Upload(f.Atlas, diagnostic);
            f.Atlas.Dispose();
            var font = new Font { BaseSize = f.BaseSize, GlyphCount = f.GlyphCount, GlyphPadding = GlyphPadding, Texture = texture, Recs = f.Recs, Glyphs = f.Glyphs };
            if (texture.Id == 0)
            {
                Raylib.UnloadFont(font);
                continue;
            }
            faces.Add(new Face(font, owned: true, builtIn: false));
        }
        if (faces.Count == 0)
        {
            if (prepared.Problem is { } problem) diagnostic?.Invoke(problem);
            else if (prepared.FilePath is { } file) diagnostic?.Invoke($"font {Path.GetFileName(file)} could not be loaded; using the built-in font");
            return new FontSet([new Face(Raylib.GetFontDefault(), owned: false, builtIn: true)], null);
        }
        return new FontSet(faces.ToArray(), prepared.FilePath);
    }

    // room around each glyph in the atlas, as raylib's own TTF loading leaves, so that mip levels keep glyphs apart
    private const int GlyphPadding = 4;

    internal static string? PickFontFile(string? fontsFolder)
    {
        if (fontsFolder is null || !Directory.Exists(fontsFolder)) return null;
        var files = Directory.EnumerateFiles(fontsFolder, "*.ttf", SearchOption.AllDirectories)
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        return files.FirstOrDefault(f => Path.GetFileName(f).Contains("SemiBold", StringComparison.OrdinalIgnoreCase))
            ?? files.FirstOrDefault();
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Typographic marks a caption may hold beyond Latin-1.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    private Face FaceFor(float fontSize)
    {
        foreach (var f in _faces)
        {
            if (f.BaseSize >= fontSize) return f;
        }
        return _faces[^1];
    }

    /// <summary>Width of the widest line of <paramref name="text"/> in pixels.</summary>
    public float Measure(string text, float fontSize)
    {
        var face = FaceFor(fontSize);
        float widest = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, face.LineWidth(text, start, end, fontSize));
            start = end + 1;
        }
        return widest;
    }

    /// <summary>Draws <paramref name="d"/>: lines aligned in the box, the block centred vertically, rotated about the box centre.</summary>
    public double Draw(in TextDraw d)
    {
        string text = d.Text;
        if (string.IsNullOrEmpty(text) || d.FontSize <= 0) return 0;
        var face = FaceFor(d.FontSize);
        var tint = RaylibRenderer.ToRaylib(d.Color);
        if (tint.A == 0) return 0;
        double filled = 0;

        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float cx = d.Rect.X + d.Rect.Width * 0.5f, cy = d.Rect.Y + d.Rect.Height * 0.5f;
        bool rotated = d.RotationDegrees != 0f;
        // Drawing about the box centre lets one rotation cover every line.
        float left = -d.Rect.Width * 0.5f, right = d.Rect.Width * 0.5f;
        float y = -lines * d.FontSize * 0.5f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(cx, cy, 0);
            Rlgl.Rotatef(d.RotationDegrees, 0, 0, 1);
        }
        float ox = rotated ? 0 : cx, oy = rotated ? 0 : cy;

        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float w = face.LineWidth(text, start, end, d.FontSize);
            float x = d.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => right - w,
                _ => -w * 0.5f,
            };
            filled += face.DrawLine(text, start, end, new Vector2(ox + x, oy + y), d.FontSize, tint);
            y += d.FontSize;
            start = end + 1;
        }
        if (rotated) Rlgl.PopMatrix();
        return filled;
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly Font _font;
        private readonly bool _owned;
        private readonly bool _builtIn;
        private readonly int[] _latin1 = new int[256];

        public Face(Font font, bool owned, bool builtIn)
        {
            _font = font;
            _owned = owned;
            _builtIn = builtIn;
            for (int c = 0; c < 256; c++) _latin1[c] = Raylib.GetGlyphIndex(font, c);
        }

        public int BaseSize => _font.BaseSize;

        // The built-in pixel font has no advances of its own that leave room between letters; raylib spaces it by a tenth.
        private float Spacing(float fontSize) => _builtIn ? fontSize / 10f : 0f;

        private int GlyphIndex(int codepoint) =>
            (uint)codepoint < 256u ? _latin1[codepoint] : Raylib.GetGlyphIndex(_font, codepoint);

        private float Advance(int index)
        {
            var g = _font.Glyphs[index];
            return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[index].Width;
        }

        public float LineWidth(string text, int start, int end, float fontSize)
        {
            float scale = fontSize / _font.BaseSize;
            float sum = 0;
            int count = 0;
            for (int i = start; i < end; i++)
            {
                int cp = Next(text, ref i, end);
                sum += Advance(GlyphIndex(cp));
                count++;
            }
            return count == 0 ? 0 : sum * scale + (count - 1) * Spacing(fontSize);
        }

        // returns the glyph quads' area, for the frame's fill
        public double DrawLine(string text, int start, int end, Vector2 at, float fontSize, RlColor tint)
        {
            float scale = fontSize / _font.BaseSize;
            float spacing = Spacing(fontSize);
            float x = at.X;
            double filled = 0;
            for (int i = start; i < end; i++)
            {
                int cp = Next(text, ref i, end);
                int index = GlyphIndex(cp);
                if (cp != ' ' && cp != '\t') filled += DrawGlyph(index, x, at.Y, scale, tint);
                x += Advance(index) * scale + spacing;
            }
            return filled;
        }

        // The quad raylib's DrawTextCodepoint draws, without its linear search for the glyph.
        private double DrawGlyph(int index, float x, float y, float scale, RlColor tint)
        {
            var g = _font.Glyphs[index];
            var r = _font.Recs[index];
            float pad = _font.GlyphPadding;
            var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
            return (double)dst.Width * dst.Height;
        }

        private static int Next(string text, ref int i, int end)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                return char.ConvertToUtf32(c, text[i]);
            }
            return c;
        }

        public void Dispose()
        {
            if (_owned) Raylib.UnloadFont(_font);
        }
    }
}
