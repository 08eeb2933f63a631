using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;

namespace Seamwright.Art;

/// <summary>
/// The nominal size and pivot of an SVG file, read from its root element only; whether it is a garment template that
/// takes a fabric (<c>data-fabric="true"</c>, with the fabric tile scaled by <c>data-fabric-scale</c>); and the points
/// of a cut garment's outline (<c>data-outline="x1 y1 x2 y2 …"</c>, art pixels from the bottom left).
/// </summary>
public readonly record struct SvgHeader(int Width, int Height, Vector2 Pivot)
{
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    public bool TakesFabric { get; init; }
    public float FabricScale { get; init; } = 1f;
    public IReadOnlyList<Vector2>? Outline { get; init; }

    // enough for the root's start tag of nearly every file; a longer one (a long outline) is read whole
    private const int HeadBytes = 4096;

    /// <summary>
    /// Reads the root's start tag from the first bytes of the file, into a reused document: no reader and
    /// no buffers of its own per file. A DTD is skipped, never fetched: art files never need one and start-up must
    /// not touch the network.
    /// </summary>
    public static SvgHeader Read(string path)
    {
        var doc = SvgDocument.Rent();
        try
        {
            return Read(doc, path);
        }
        finally
        {
            SvgDocument.Return(doc);
        }
    }

    private static SvgHeader Read(SvgDocument doc, string path)
    {
        doc.Append(path, HeadBytes);
        if (IsWide(doc.Bytes.AsSpan(0, doc.Length))) return ReadWide(path);
        int root = doc.Parse(0, rootOnly: true);
        if (root < 0 && doc.Length == HeadBytes)
        {
            doc.Clear();
            root = doc.Parse(doc.Append(path), rootOnly: true);
        }
        if (root < 0) throw new InvalidDataException($"{path}: not readable as XML (not well-formed up to the end of its root's start tag)");
        var node = doc.Nodes[root];
        var name = doc.Bytes.AsSpan(node.NameStart, node.NameLength);
        if (!name[(name.LastIndexOf((byte)':') + 1)..].SequenceEqual("svg"u8))
            throw new InvalidDataException($"{path}: the root element is not <svg>");
        return FromRoot(path, Attribute(doc, root, "width"u8, path), Attribute(doc, root, "height"u8, path),
            Attribute(doc, root, "viewBox"u8, path), Attribute(doc, root, "data-pivot"u8, path),
            Attribute(doc, root, "data-fabric"u8, path), Attribute(doc, root, "data-fabric-scale"u8, path), Attribute(doc, root, "data-outline"u8, path));
    }

    // UTF-16 or UTF-32, by its byte order mark or the zero bytes around its first '<'
    private static bool IsWide(ReadOnlySpan<byte> head) =>
        head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || head.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])
        || head.StartsWith((ReadOnlySpan<byte>)[0, 0]) || head.Length >= 2 && (head[0] == 0 || head[1] == 0);

    // art in a wide encoding is read by the framework's XML reader, which knows them all
    private static SvgHeader ReadWide(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(path, settings);
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                throw new InvalidDataException($"{path}: the root element is not <svg>");
            return FromRoot(path, reader.GetAttribute("width"), reader.GetAttribute("height"),
                reader.GetAttribute("viewBox"), reader.GetAttribute("data-pivot"),
                reader.GetAttribute("data-fabric"), reader.GetAttribute("data-fabric-scale"), reader.GetAttribute("data-outline"));
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{path}: not readable as XML ({e.Message})", e);
        }
    }

    private static string? Attribute(SvgDocument doc, int node, ReadOnlySpan<byte> name, string path)
    {
        var n = doc.Nodes[node];
        for (int i = n.FirstAttribute; i < n.FirstAttribute + n.AttributeCount; i++)
        {
            if (!doc.NameOf(doc.Attributes[i]).SequenceEqual(name)) continue;
            return doc.Text(doc.Attributes[i])
                ?? throw new InvalidDataException($"{path}: not readable as XML (a reference in {Encoding.UTF8.GetString(name)}= is not known)");
        }
        return null;
    }

    internal static SvgHeader FromRoot(string path, string? width, string? height, string? viewBox, string? pivot,
        string? fabric = null, string? fabricScale = null, string? outline = null)
    {
        float[]? box = viewBox is null ? null : Numbers(path, "viewBox", viewBox, 4);
        int w = width is not null ? Length(path, "width", width) : box is not null ? Round(box[2]) : 0;
        int h = height is not null ? Length(path, "height", height) : box is not null ? Round(box[3]) : 0;
        if (w <= 0 || h <= 0)
            throw new InvalidDataException($"{path}: the <svg> root needs a positive width and height (or a viewBox)");
        var p = DefaultPivot;
        if (pivot is not null)
        {
            var v = Numbers(path, "data-pivot", pivot, 2);
            p = new Vector2(v[0], v[1]);
        }
        bool takesFabric = fabric switch
        {
            null or "false" => false,
            "true" => true,
            _ => throw new InvalidDataException($"{path}: data-fabric=\"{fabric}\" should be true or false"),
        };
        float scale = 1f;
        if (fabricScale is not null)
        {
            scale = Numbers(path, "data-fabric-scale", fabricScale, 1)[0];
            if (!(scale > 0) || !float.IsFinite(scale))
                throw new InvalidDataException($"{path}: data-fabric-scale=\"{fabricScale}\" should be a positive number");
        }
        Vector2[]? points = null;
        if (outline is not null)
        {
            int count = CountNumbers(outline);
            if (count == 0 || count % 2 != 0)
                throw new InvalidDataException($"{path}: data-outline should hold x y pairs");
            var v = Numbers(path, "data-outline", outline, count);
            points = new Vector2[count / 2];
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(v[2 * i], v[2 * i + 1]);
        }
        return new SvgHeader(w, h, p) { TakesFabric = takesFabric, FabricScale = scale, Outline = points };
    }

    private static int Round(float v) => (int)MathF.Round(v);

    private static int Length(string path, string attribute, string text)
    {
        var s = text.AsSpan().Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new InvalidDataException($"{path}: {attribute}=\"{text}\" is not a length in art pixels");
        return Round(v);
    }

    private static ReadOnlySpan<char> Separators => [' ', ',', '\t', '\n', '\r'];

    private static int CountNumbers(string text)
    {
        int count = 0;
        foreach (var range in text.AsSpan().SplitAny(Separators))
            if (!text.AsSpan(range).IsEmpty) count++;
        return count;
    }

    private static float[] Numbers(string path, string attribute, string text, int count)
    {
        var result = new float[count];
        int n = 0;
        foreach (var range in text.AsSpan().SplitAny(Separators))
        {
            var part = text.AsSpan(range);
            if (part.IsEmpty) continue;
            if (n == count || !float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out result[n]))
                throw new InvalidDataException($"{path}: {attribute}=\"{text}\" should hold {count} numbers");
            n++;
        }
        if (n != count)
            throw new InvalidDataException($"{path}: {attribute}=\"{text}\" should hold {count} numbers");
        return result;
    }
}
