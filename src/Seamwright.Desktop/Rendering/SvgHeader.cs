using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Seamwright.Desktop.Rendering;

/// <summary>The nominal size and pivot of an SVG file, read from its root element only.</summary>
public readonly record struct SvgHeader(int Width, int Height, Vector2 Pivot)
{
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    public static SvgHeader Read(string path)
    {
        // DTDs are ignored rather than fetched: art files never need them and start-up must not touch the network.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(path, settings);
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                throw new InvalidDataException($"{path}: the root element is not <svg>");
            return FromRoot(path, reader.GetAttribute("width"), reader.GetAttribute("height"),
                reader.GetAttribute("viewBox"), reader.GetAttribute("data-pivot"));
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{path}: not readable as XML ({e.Message})", e);
        }
    }

    internal static SvgHeader FromRoot(string path, string? width, string? height, string? viewBox, string? pivot)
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
        return new SvgHeader(w, h, p);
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
