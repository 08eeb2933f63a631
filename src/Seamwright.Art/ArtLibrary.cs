using System.Numerics;
using Seamwright.Engine.Rendering;

namespace Seamwright.Art;

/// <summary>
/// Every SVG under the art folder as an engine texture named by its file stem. Only the root elements are read, so
/// headless runs know each sprite's size without rasterising anything.
/// Garment templates (root <c>data-fabric="true"</c>) are not listed themselves: each is listed once per fabric tile
/// of the <see cref="FabricFolder"/> folder as <c>template@fabric</c>, with the template's size and pivot, drawn from
/// the template with the tile poured in as its <c>url(#fabric)</c> pattern.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>The folder, directly under the art folder, whose SVGs are the fabric tiles.</summary>
    public const string FabricFolder = "fabrics";

    /// <summary>Joins a template's name and a fabric's name into the name of the garment made of it.</summary>
    public const char FabricSeparator = '@';

    private readonly Dictionary<string, Texture> _byName;
    private readonly Dictionary<Texture, ArtSource> _sources;
    private readonly Dictionary<Texture, IReadOnlyList<Vector2>> _outlines;

    private ArtLibrary(Dictionary<string, Texture> byName, Dictionary<Texture, ArtSource> sources, Dictionary<Texture, IReadOnlyList<Vector2>> outlines)
    {
        _byName = byName;
        _sources = sources;
        _outlines = outlines;
        TextureNames = byName.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Scans <paramref name="artFolder"/> recursively; throws when two files share a stem or a root is unusable.</summary>
    public static ArtLibrary Load(string artFolder)
    {
        if (!Directory.Exists(artFolder)) throw new DirectoryNotFoundException($"art folder not found: {artFolder}");
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var plain = new List<(string Name, string File, SvgHeader Header)>();
        var templates = new List<(string Name, string File, SvgHeader Header)>();
        var fabrics = new List<(string Name, string File)>();
        foreach (var file in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (files.TryGetValue(name, out var existing))
            {
                throw new InvalidDataException(
                    $"art name \"{name}\" is used twice: {Relative(artFolder, existing)} and {Relative(artFolder, file)}");
            }
            if (name.Contains(FabricSeparator))
                throw new InvalidDataException($"{Relative(artFolder, file)}: '{FabricSeparator}' in an art name is kept for garments made of a fabric");
            files.Add(name, file);
            var header = SvgHeader.Read(file);
            bool isFabric = Relative(artFolder, file).StartsWith(FabricFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (isFabric && header.TakesFabric)
                throw new InvalidDataException($"{Relative(artFolder, file)}: a fabric tile cannot take a fabric itself");
            if (isFabric) fabrics.Add((name, file));
            if (header.TakesFabric) templates.Add((name, file, header));
            else plain.Add((name, file, header));
        }

        var byName = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var sources = new Dictionary<Texture, ArtSource>(ReferenceEqualityComparer.Instance);
        var outlines = new Dictionary<Texture, IReadOnlyList<Vector2>>(ReferenceEqualityComparer.Instance);
        foreach (var (name, file, header) in plain)
        {
            var texture = new Texture(name, header.Width, header.Height, header.Pivot, header.Outline);
            byName.Add(name, texture);
            sources.Add(texture, new ArtSource(file));
            if (header.Outline is { } o) outlines.Add(texture, o);
        }
        var tiles = fabrics.Select(f => (f.Name, Parsed: new ParsedSvg(f.File, "fabric tile"))).ToList();
        foreach (var (name, file, header) in templates)
        {
            // one parse of the template for its whole family of fabrics
            var template = new ParsedSvg(file, "template");
            foreach (var (fabric, tile) in tiles)
            {
                string composed = name + FabricSeparator + fabric;
                var texture = new Texture(composed, header.Width, header.Height, header.Pivot, header.Outline);
                byName.Add(composed, texture);
                sources.Add(texture, new ArtSource(template, tile, header.FabricScale));
                if (header.Outline is { } o) outlines.Add(texture, o);
            }
        }
        return new ArtLibrary(byName, sources, outlines);
    }

    /// <summary>The texture named <paramref name="name"/>, or null.</summary>
    public Texture? FindTexture(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Every art name, sorted ordinally.</summary>
    public IReadOnlyList<string> TextureNames { get; }

    /// <summary>What <paramref name="texture"/> is drawn from, or null when it does not come from this library.</summary>
    public ArtSource? Source(Texture texture) => _sources.GetValueOrDefault(texture);

    /// <summary>The points of the art's <c>data-outline</c> (art pixels from the bottom left), or null when it has none.</summary>
    public IReadOnlyList<Vector2>? Outline(Texture texture) => _outlines.GetValueOrDefault(texture);

    /// <summary>The SVG file behind a plain (not composed) <paramref name="texture"/>, or null.</summary>
    public string? FilePath(Texture texture) => Source(texture) is { FabricPath: null } s ? s.Path : null;

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path);
}
