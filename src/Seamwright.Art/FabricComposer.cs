using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Seamwright.Art;

/// <summary>Pours a fabric tile into a garment template as the pattern the template's cloth areas fill with.</summary>
internal static class FabricComposer
{
    /// <summary>The id that a template's cloth areas refer to: <c>fill="url(#fabric)"</c>.</summary>
    public const string PatternId = "fabric";

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    public static string Compose(string templateSvg, string tileSvg, float scale, string label) =>
        Compose(Parse(templateSvg, label, "template").Root!, Parse(tileSvg, label, "fabric tile").Root!, scale, label);

    /// <summary>As <see cref="Compose(string, string, float, string)"/>, from files read and parsed once for every garment made of them.</summary>
    public static string Compose(ParsedSvg template, ParsedSvg tile, float scale, string label) =>
        ComposeRoot(template, tile, scale, label).ToString(SaveOptions.DisableFormatting);

    /// <summary>As <see cref="Compose(ParsedSvg, ParsedSvg, float, string)"/>, as the composed tree, not written out.</summary>
    public static XElement ComposeRoot(ParsedSvg template, ParsedSvg tile, float scale, string label)
    {
        XElement templateRoot, tileRoot;
        try
        {
            templateRoot = template.CopyRoot();
            tileRoot = tile.CopyRoot();
        }
        catch (InvalidDataException e)
        {
            // the file's own fault, told for the garment being drawn
            throw new InvalidDataException($"{label}: {e.Message}", e);
        }
        return ComposeRoot(templateRoot, tileRoot, scale, label);
    }

    private static string Compose(XElement templateRoot, XElement tileRoot, float scale, string label) =>
        ComposeRoot(templateRoot, tileRoot, scale, label).ToString(SaveOptions.DisableFormatting);

    // the template's root is changed: it must be the caller's own copy
    private static XElement ComposeRoot(XElement templateRoot, XElement tileRoot, float scale, string label)
    {
        var header = SvgHeader.FromRoot(label, Attr(tileRoot, "width"), Attr(tileRoot, "height"), Attr(tileRoot, "viewBox"), null);

        // The tile's content lands in the template's id space, where an id of its own could capture a reference.
        if (tileRoot.Descendants().Any(e => e.Attribute("id") is not null))
            throw new InvalidDataException($"{label}: a fabric tile may not give its elements ids");
        if (templateRoot.Descendants().Any(e => (string?)e.Attribute("id") == PatternId))
            throw new InvalidDataException($"{label}: the template already has an element with the id \"{PatternId}\"");

        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var content = tileRoot.Elements().Select(e => new XElement(e)).ToList();
        object body = scale == 1f ? content : new XElement(Svg + "g", new XAttribute("transform", $"scale({F(scale)})"), content);
        var pattern = new XElement(Svg + "pattern",
            new XAttribute("id", PatternId),
            new XAttribute("patternUnits", "userSpaceOnUse"),
            new XAttribute("width", F(header.Width * scale)),
            new XAttribute("height", F(header.Height * scale)),
            body);
        templateRoot.AddFirst(new XElement(Svg + "defs", pattern));
        return templateRoot;
    }

    private static string? Attr(XElement e, string name) => (string?)e.Attribute(name);

    internal static XDocument Parse(string text, string label, string what)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var doc = XDocument.Load(reader);
            if (doc.Root is not { } root || root.Name != Svg + "svg")
                throw new InvalidDataException($"{label}: the {what}'s root is not an SVG <svg>");
            return doc;
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{label}: the {what} is not readable as XML ({e.Message})", e);
        }
    }
}

/// <summary>An SVG file read and parsed the first time it is needed, once, however many garments are made of it.</summary>
internal sealed class ParsedSvg
{
    private readonly Lazy<XElement> _root;

    /// <summary><paramref name="what"/> names the file's part in errors ("template", "fabric tile").</summary>
    public ParsedSvg(string path, string what)
    {
        Path = path;
        _root = new Lazy<XElement>(() => FabricComposer.Parse(File.ReadAllText(path), path, what).Root!, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Path { get; }

    /// <summary>A copy of the root element to change; the parsed file itself is never changed.</summary>
    public XElement CopyRoot()
    {
        var root = _root.Value;
        // copies read the shared tree: one at a time, since the XML tree makes no promise about readers on several threads
        lock (root) return new XElement(root);
    }
}
