namespace Seamwright.Art;

/// <summary>
/// What an art texture is drawn from: one SVG file, or a garment template filled with a fabric tile. The game's own
/// reader reads a garment from its two files; the composed SVG text, for the SVG library, is built the first time it
/// is asked for and kept; asking from several threads at once builds it once. For it the template and the tile are
/// parsed once for all the garments made of them.
/// </summary>
public sealed class ArtSource
{
    private readonly Lazy<string>? _composed;

    internal ArtSource(string path) => Path = path;

    internal ArtSource(ParsedSvg template, ParsedSvg fabric, float fabricScale)
    {
        Path = template.Path;
        FabricPath = fabric.Path;
        FabricScale = fabricScale;
        _composed = new Lazy<string>(
            () => FabricComposer.Compose(template, fabric, fabricScale, this.ToString()),
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The SVG file: the art itself, or the template of a composed texture.</summary>
    public string Path { get; }

    /// <summary>The fabric tile poured into the template, or null for plain art.</summary>
    public string? FabricPath { get; }

    /// <summary>The scale the fabric tile is poured in at (1 for plain art).</summary>
    public float FabricScale { get; } = 1f;

    /// <summary>The template's SVG text with the fabric's pattern in its defs, or null for plain art.</summary>
    public string? ComposedSvg => _composed?.Value;

    /// <inheritdoc/>
    public override string ToString() => FabricPath is null ? Path : $"{Path} in {System.IO.Path.GetFileName(FabricPath)}";
}
