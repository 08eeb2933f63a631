/*
 * Turns a garment template and a fabric tile, both SVG text, into one SVG whose cloth areas can
 * fill with the repeating tile. Compose parses both, checks their ids, wraps copies of the tile's
 * elements in a pattern and puts it first in the template. No state is kept between calls, and
 * unreadable XML or an id clash throws InvalidDataException with the caller's label.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Seamwright.Desktop.Rendering;

/// <summary>Pours a fabric tile into a garment template as the pattern the template's cloth areas fill with.</summary>
internal static class FabricComposer
{
    /// <summary>The id that a template's cloth areas refer to: <c>fill="url(#fabric)"</c>.</summary>
    public const string PatternId = "fabric";

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    public static string Compose(string templateSvg, string tileSvg, float scale, string label)
    {
        var template = Parse(templateSvg, label, "template");
        var tile = Parse(tileSvg, label, "fabric tile");
        var tileRoot = tile.Root!;
        var header = SvgHeader.FromRoot(label, Attr(tileRoot, "width"), Attr(tileRoot, "height"), Attr(tileRoot, "viewBox"), null);

        // The tile's content lands in the template's id space, where an id of its own could capture a reference.
        if (tileRoot.Descendants().Any(e => e.Attribute("id") is not null))
            throw new InvalidDataException($"{label}: a fabric tile may not give its elements ids");
        if (template.Root!.Descendants().Any(e => (string?)e.Attribute("id") == PatternId))
            throw new InvalidDataException($"{label}: the template already has an element with the id \"{PatternId}\"");

        // The invariant culture keeps the decimal separator a dot, as SVG needs; 12.3456 is
        // written as 12.346.
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var content = tileRoot.Elements().Select(e => new XElement(e)).ToList();
        // Content and pattern size scale together: a 40 by 20 tile at 0.5 repeats every 20 by 10
        // units, its shapes halved by the group.
        object body = scale == 1f ? content : new XElement(Svg + "g", new XAttribute("transform", $"scale({F(scale)})"), content);
        var pattern = new XElement(Svg + "pattern",
            new XAttribute("id", PatternId),
            new XAttribute("patternUnits", "userSpaceOnUse"),
            new XAttribute("width", F(header.Width * scale)),
            new XAttribute("height", F(header.Height * scale)),
            body);
        template.Root.AddFirst(new XElement(Svg + "defs", pattern));
        return template.Root.ToString(SaveOptions.DisableFormatting);
    }

    private static string? Attr(XElement e, string name) => (string?)e.Attribute(name);

    private static XDocument Parse(string text, string label, string what)
    {
        try
        {
            // A document type declaration is skipped and nothing external is fetched, so an entity
            // declared there is unknown and using it ends in the XmlException below.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var doc = XDocument.Load(reader);
            // The name includes the namespace, so an svg root without the SVG xmlns is refused
            // too.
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
