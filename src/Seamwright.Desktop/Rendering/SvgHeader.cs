/*
 * Turns the start tag of an SVG's root element into a checked value without reading the drawing
 * below it. Read opens the file, checks that the root is an svg element and passes its raw
 * attribute strings on to FromRoot, which does the parsing and range checks and needs no XML
 * itself. Absent optional attributes fall back to defaults, while present but malformed ones raise
 * InvalidDataException with the path in its message.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Seamwright.Desktop.Rendering;

/// <summary>
/// The nominal size and pivot of an SVG file, read from its root element only; whether it is a garment template that
/// takes a fabric (<c>data-fabric="true"</c>, with the fabric tile scaled by <c>data-fabric-scale</c>); and the points
/// of a cut garment's outline (<c>data-outline="x1 y1 x2 y2 …"</c>, art pixels from the bottom left).
/// </summary>
public readonly record struct SvgHeader(int Width, int Height, Vector2 Pivot)
{
    /// <summary>
    /// Used when the root has no data-pivot: the middle, at 0.5 on both axes.
    /// </summary>
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    public bool TakesFabric { get; init; }
    /// <summary>
    /// The initializer runs with the constructor, so default(SvgHeader) has a scale of 0, not 1.
    /// </summary>
    public float FabricScale { get; init; } = 1f;
    /// <summary>
    /// Null when the root has no data-outline; from FromRoot it otherwise holds at least one point.
    /// </summary>
    public IReadOnlyList<Vector2>? Outline { get; init; }

    public static SvgHeader Read(string path)
    {
        // DTDs are ignored rather than fetched: art files never need them and start-up must not touch the network.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(path, settings);
        try
        {
            // MoveToContent skips the XML declaration, comments and white space. The local name
            // alone is compared, so the namespace is not checked here.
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

    /// <summary>
    /// The path serves the error messages only; null means that the attribute is absent.
    /// </summary>
    internal static SvgHeader FromRoot(string path, string? width, string? height, string? viewBox, string? pivot,
        string? fabric = null, string? fabricScale = null, string? outline = null)
    {
        // Parsed even when width and height are both given, so a malformed viewBox is refused
        // either way.
        float[]? box = viewBox is null ? null : Numbers(path, "viewBox", viewBox, 4);
        // An explicit width wins over the view box: "0 0 64 96" alone gives 64 by 96. With
        // neither, 0 falls through to the check below.
        int w = width is not null ? Length(path, "width", width) : box is not null ? Round(box[2]) : 0;
        int h = height is not null ? Length(path, "height", height) : box is not null ? Round(box[3]) : 0;
        // Tested after rounding, so a width of 0.4 has become 0 and is refused.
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
            // Written as a negation so that NaN, which compares false with everything, is refused
            // too.
            if (!(scale > 0) || !float.IsFinite(scale))
                throw new InvalidDataException($"{path}: data-fabric-scale=\"{fabricScale}\" should be a positive number");
        }
        Vector2[]? points = null;
        if (outline is not null)
        {
            // Splits on the same separators as Numbers, so the count passed to it below is the one
            // it finds.
            int count = outline.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).Length;
            if (count == 0 || count % 2 != 0)
                throw new InvalidDataException($"{path}: data-outline should hold x y pairs");
            var v = Numbers(path, "data-outline", outline, count);
            points = new Vector2[count / 2];
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(v[2 * i], v[2 * i + 1]);
        }
        return new SvgHeader(w, h, p) { TakesFabric = takesFabric, FabricScale = scale, Outline = points };
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int Round(float v) => (int)MathF.Round(v);

    private static int Length(string path, string attribute, string text)
    {
        var s = text.AsSpan().Trim();
        // "48px" and "48" both give 48; another unit stays in the text and fails the parse.
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new InvalidDataException($"{path}: {attribute}=\"{text}\" is not a length in art pixels");
        return Round(v);
    }

    private static float[] Numbers(string path, string attribute, string text, int count)
    {
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var result = new float[count];
        if (parts.Length != count)
            throw new InvalidDataException($"{path}: {attribute}=\"{text}\" should hold {count} numbers");
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
                throw new InvalidDataException($"{path}: {attribute}=\"{text}\" should hold {count} numbers");
        }
        return result;
    }
}
