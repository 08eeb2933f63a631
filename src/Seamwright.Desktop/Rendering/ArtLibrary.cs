using Seamwright.Engine.Rendering;

namespace Seamwright.Desktop.Rendering;

/// <summary>
/// Every SVG under the art folder as an engine texture named by its file stem. Only the root elements are read, so
/// headless runs know each sprite's size without rasterising anything.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, Texture> _byName;
    private readonly Dictionary<Texture, string> _paths;

    private ArtLibrary(Dictionary<string, Texture> byName, Dictionary<Texture, string> paths)
    {
        _byName = byName;
        _paths = paths;
        TextureNames = byName.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Scans <paramref name="artFolder"/> recursively; throws when two files share a stem or a root is unusable.</summary>
    public static ArtLibrary Load(string artFolder)
    {
        if (!Directory.Exists(artFolder)) throw new DirectoryNotFoundException($"art folder not found: {artFolder}");
        var byName = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var paths = new Dictionary<Texture, string>(ReferenceEqualityComparer.Instance);
        var files = Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories)
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (byName.TryGetValue(name, out var existing))
            {
                throw new InvalidDataException(
                    $"art name \"{name}\" is used twice: {Relative(artFolder, paths[existing])} and {Relative(artFolder, file)}");
            }
            var header = SvgHeader.Read(file);
            var texture = new Texture(name, header.Width, header.Height, header.Pivot);
            byName.Add(name, texture);
            paths.Add(texture, file);
        }
        return new ArtLibrary(byName, paths);
    }

    /// <summary>The texture of the art file named <paramref name="name"/>, or null.</summary>
    public Texture? FindTexture(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Every art name, sorted ordinally.</summary>
    public IReadOnlyList<string> TextureNames { get; }

    /// <summary>The SVG file behind <paramref name="texture"/>, or null when it does not come from this library.</summary>
    public string? FilePath(Texture texture) => _paths.GetValueOrDefault(texture);

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path);
}
