namespace Seamwright.Engine.Testing;

/// <summary>A temporary folder of small SVG files written by a test.</summary>
public sealed class SvgFiles : IDisposable
{
    public SvgFiles() => Root = Directory.CreateTempSubdirectory("seamwright-svg-").FullName;

    public string Root { get; }

    /// <summary>80×40: opaque red on the left half, blue at half opacity on the right half.</summary>
    public const string RedBlue = """
        <svg xmlns="http://www.w3.org/2000/svg" width="80" height="40">
          <rect x="0" y="0" width="40" height="40" fill="#ff0000"/>
          <rect x="40" y="0" width="40" height="40" fill="#0000ff" fill-opacity="0.5"/>
        </svg>
        """;

    public string Write(string relativePath, string content)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    public static string Rect(int width, int height, string extra = "") =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" {extra}><rect width="{width}" height="{height}" fill="#00ff00"/></svg>""";

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
