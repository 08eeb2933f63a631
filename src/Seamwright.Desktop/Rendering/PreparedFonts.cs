using Raylib_cs;

using Seamwright.Art;

namespace Seamwright.Desktop.Rendering;

/// <summary>
/// The game's font rasterised on the CPU (<see cref="FontSet.Prepare"/>), waiting for a window to upload it to
/// (<see cref="FontSet.Load(PreparedFonts, System.Action{string}?)"/>). What is never uploaded is freed on disposal.
/// </summary>
public sealed unsafe class PreparedFonts : IDisposable
{
    /// <summary>One base size: raylib's glyph table and rectangles (raylib's memory, freed with the font) and the atlas.</summary>
    public sealed class Face(int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, MipPixels atlas)
    {
        public int BaseSize { get; } = baseSize;
        public int GlyphCount { get; } = glyphCount;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public MipPixels Atlas { get; } = atlas;
    }

    private List<Face> _faces;

    internal PreparedFonts(string? filePath, List<Face> faces, string? problem)
    {
        FilePath = filePath;
        _faces = faces;
        Problem = problem;
    }

    /// <summary>The TTF rasterised, or null when none could be.</summary>
    public string? FilePath { get; }

    /// <summary>Why no face was made, for the log; null when all went well.</summary>
    public string? Problem { get; }

    /// <summary>Hands the faces over; the caller frees them from then on.</summary>
    internal List<Face> TakeFaces()
    {
        var faces = _faces;
        _faces = [];
        return faces;
    }

    public void Dispose()
    {
        foreach (var f in TakeFaces())
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
            f.Atlas.Dispose();
        }
    }
}
