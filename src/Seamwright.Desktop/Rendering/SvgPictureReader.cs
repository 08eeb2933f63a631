/*
 * Walks an SVG tree once and replays it as Skia drawing calls into a picture. The two Read methods
 * load the tree and hand its root to a Recorder, which indexes the ids, maps the view box to the
 * picture and then goes down the elements, carrying the inherited style as a value. Each shape
 * becomes a path that is filled and then stroked; gradients, patterns and clip paths are looked up
 * by id at the point of use. Whatever is not understood throws UnreadableException, which unwinds
 * to Read and becomes null, so a half-drawn picture is never returned.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Seamwright.Desktop.Rendering;

/// <summary>
/// Records the plain SVG the game's art is drawn in straight into a native picture: shapes and paths, groups with
/// transforms, opacity and clip paths, flat colours, linear and radial gradients and the fabric pattern of a garment.
/// The SVG library builds three object models on the way to a picture and allocates some thirty times a file's size;
/// this reads the file's XML and hands the rest to Skia, so readying a level's art no longer brings a collection.
/// Anything it does not know (an element, an attribute, a value) makes it give up (null), and the library draws the
/// file instead.
/// </summary>
internal static class SvgPictureReader
{
    /// <summary>
    /// Element names are compared with this namespace, so a root named svg without it is not read.
    /// </summary>
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>The picture of the SVG at <paramref name="path"/>, or null when it uses what this does not read.</summary>
    public static SKPicture? ReadFile(string path)
    {
        // A buffer size of 0 turns off the stream's own buffer, as the XML reader keeps one.
        // Failures to open the file are not turned into null; they reach the caller.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return Read(XmlReader.Create(file, Settings));
    }

    /// <summary>
    /// Ignoring white space keeps the indentation between elements from becoming nodes in the tree.
    /// </summary>
    private static readonly XmlReaderSettings Settings = new() { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true, IgnoreWhitespace = true };

    private static SKPicture? Read(XmlReader reader)
    {
        XElement root;
        using (reader)
        {
            // Malformed XML counts as unreadable and gives null; other exceptions pass through.
            try { root = XElement.Load(reader); }
            catch (XmlException) { return null; }
        }
        return Read(root);
    }

    /// <summary>As <see cref="ReadFile"/>, from an SVG tree already read (a composed garment).</summary>
    public static SKPicture? Read(XElement root)
    {
        if (root.Name != Svg + "svg") return null;
        try
        {
            // A new Recorder for each tree keeps the id index and the pattern guard from carrying
            // over to another file.
            return new Recorder(root).Record();
        }
        catch (UnreadableException)
        {
            return null;
        }
    }

    /// <summary>
    /// Signals giving up from any depth of the walk. Read catches it, so it has to be thrown from
    /// within Record.
    /// </summary>
    private sealed class UnreadableException : Exception;

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it in a throw
    /// expression after ?? or in a switch arm.
    /// </summary>
    private static UnreadableException Unreadable() => new();

    // what a shape inherits from the groups around it
    private readonly record struct Style(
        string Fill, float FillOpacity, SKPathFillType FillRule,
        string Stroke, float StrokeOpacity, float StrokeWidth, SKStrokeJoin Join, SKStrokeCap Cap, float[]? Dashes);

    private sealed class Recorder(XElement root)
    {
        /// <summary>
        /// Filled before any drawing starts; ids are case-sensitive.
        /// </summary>
        private readonly Dictionary<string, XElement> _byId = new(StringComparer.Ordinal);
        /// <summary>
        /// The patterns whose tiles are being recorded at this moment, compared by reference.
        /// </summary>
        private readonly HashSet<XElement> _patternsDrawing = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// SVG's own starting values: black fill, no stroke, a width of 1, mitred joins and butt
        /// caps. The root's children and the contents of a pattern start from it.
        /// </summary>
        private static readonly Style Initial = new("#000000", 1, SKPathFillType.Winding, "none", 1, 1, SKStrokeJoin.Miter, SKStrokeCap.Butt, null);

        public SKPicture Record()
        {
            // Indexing the whole tree first lets a shape refer to a gradient defined after it.
            // When an id occurs twice, the later element wins.
            foreach (var e in root.Descendants())
                if ((string?)e.Attribute("id") is { } id) _byId[id] = e;
            // NaN marks an absent size. A unit is not accepted here: "64px" makes the reader give
            // up, although SvgHeader takes it.
            float width = Number(root, "width", float.NaN), height = Number(root, "height", float.NaN);
            var box = (string?)root.Attribute("viewBox") is { } vb ? Numbers(vb) : null;
            // A view box must hold four numbers with a positive width and height, since both are
            // divided by below.
            if (box is { Length: not 4 } || box is [_, _, <= 0, _] || box is [_, _, _, <= 0]) throw Unreadable();
            if (float.IsNaN(width)) width = box?[2] ?? throw Unreadable();
            if (float.IsNaN(height)) height = box?[3] ?? throw Unreadable();
            if (!(width > 0 && height > 0)) throw Unreadable();
            // The root may carry its size, namespace declarations and data attributes. A fill or
            // transform here would be lost, as the children start from Initial, so it makes the
            // reader give up.
            for (var a = root.FirstAttribute; a is not null; a = a.NextAttribute)
                if (!a.IsNamespaceDeclaration && a.Name.LocalName is not ("width" or "height" or "viewBox") && !IsData(a)) throw Unreadable();

            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
            if (box is not null)
            {
                // the view box fitted and centred, as preserveAspectRatio's default has it
                float s = MathF.Min(width / box[2], height / box[3]);
                // The calls apply to a point in reverse order: move the box's origin to zero,
                // scale, then centre. A box of 20 by 20 in a picture of 100 by 50 gets a scale of
                // 2.5 and is moved right by (100 - 50) / 2 = 25.
                canvas.Translate((width - box[2] * s) / 2, (height - box[3] * s) / 2);
                canvas.Scale(s);
                canvas.Translate(-box[0], -box[1]);
            }
            DrawChildren(canvas, root, Initial);
            // The picture belongs to the caller, who disposes it.
            return recorder.EndRecording();
        }

        /// <summary>
        /// Children are drawn in document order, later ones on top; text between elements is passed
        /// over.
        /// </summary>
        private void DrawChildren(SKCanvas canvas, XElement parent, Style style)
        {
            // walked by hand: the tree's own enumerators are made anew for every element
            for (var node = parent.FirstNode; node is not null; node = node.NextNode)
                if (node is XElement e) Draw(canvas, e, style);
        }

        private void Draw(SKCanvas canvas, XElement e, Style inherited)
        {
            // An element from another namespace, such as an editor's metadata, makes the reader
            // give up.
            if (e.Name.Namespace != Svg) throw Unreadable();
            string name = e.Name.LocalName;
            // This comes before the attribute check, so a definition that nothing refers to cannot
            // make the file unreadable by its attributes.
            if (name is "defs" or "linearGradient" or "radialGradient" or "clipPath" or "pattern") return; // drawn where used
            var style = StyleOf(e, inherited);
            // Kept out of Style because opacity is not inherited: it fades the element as a whole,
            // once.
            float opacity = Number(e, "opacity", 1);
            // RestoreToCount below goes back to this point, undoing the transform and the clip and
            // blending the layer, if there is one, into what lies under it.
            int saved = canvas.Save();
            // The transform must come before the clip, whose coordinates are in the element's own
            // transformed space.
            if ((string?)e.Attribute("transform") is { } t) canvas.Concat(Transform(t));
            if ((string?)e.Attribute("clip-path") is { } clip)
            {
                using var clipPath = ClipPath(clip);
                canvas.ClipPath(clipPath, SKClipOperation.Intersect, antialias: true);
            }
            // The layer lets a shape's fill and stroke, or a group's overlapping children, blend
            // together before they are faded. Fading them separately would show the overlaps. An
            // opacity of 0.5 gives the layer an alpha of 128.
            if (opacity < 1)
            {
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha(Alpha(opacity)) };
                canvas.SaveLayer(layer);
            }
            if (name == "g")
            {
                // Groups have a narrower list than shapes: an x or width on a group makes the
                // reader give up.
                CheckAttributes(e, GroupAttributes);
                DrawChildren(canvas, e, style);
            }
            else
            {
                // One list serves the different shapes, so an r on a rect is accepted and has no
                // effect.
                CheckAttributes(e, ShapeAttributes);
                using var path = Shape(e);
                Paint(canvas, path, style, isLine: name == "line");
            }
            canvas.RestoreToCount(saved);
        }

        /// <summary>
        /// The fill goes first so that the inner half of the stroke lies over it. Both use the same
        /// bounds, taken from the path without the stroke's width, to place a gradient.
        /// </summary>
        private void Paint(SKCanvas canvas, SKPath path, Style style, bool isLine)
        {
            path.FillType = style.FillRule;
            var bounds = path.Bounds;
            if (!isLine && style.Fill != "none")
            {
                using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
                using var shader = PaintWith(fill, style.Fill, style.FillOpacity, bounds);
                canvas.DrawPath(path, fill);
            }
            // Skia draws a stroke of width 0 as a hairline, where SVG draws none, so the width has
            // to be tested here.
            if (style.Stroke != "none" && style.StrokeWidth > 0)
            {
                // SVG's default miter limit is 4. A stroke-miterlimit attribute is not in the
                // accepted list, so no other limit can be asked for.
                using var stroke = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = style.StrokeWidth,
                    StrokeJoin = style.Join, StrokeCap = style.Cap, StrokeMiter = 4,
                };
                using var shader = PaintWith(stroke, style.Stroke, style.StrokeOpacity, bounds);
                using var dash = style.Dashes is { } d ? SKPathEffect.CreateDash(d, 0) : null;
                stroke.PathEffect = dash;
                canvas.DrawPath(path, stroke);
            }
        }

        // a flat colour, a gradient or the fabric pattern, at the given opacity; the shader, if any, is the caller's
        private SKShader? PaintWith(SKPaint paint, string value, float opacity, SKRect bounds)
        {
            // "url(#cloth)" is cut to the id "cloth" by dropping five characters in front and one
            // behind.
            if (value.StartsWith("url(#", StringComparison.Ordinal) && value.EndsWith(')'))
            {
                var target = Find(value[5..^1]);
                // With a shader set, the paint's alpha still scales the result while its colour is
                // not seen, so black merely carries the opacity.
                paint.Color = SKColors.Black.WithAlpha(Alpha(opacity));
                paint.Shader = target.Name.LocalName switch
                {
                    "linearGradient" => LinearGradient(target, bounds),
                    "radialGradient" => RadialGradient(target, bounds),
                    "pattern" => Pattern(target),
                    _ => throw Unreadable(),
                };
                return paint.Shader;
            }
            // "none" has been handled by Paint before this and would be refused by Colour.
            var c = Colour(value);
            // The opacity multiplies the colour's own alpha, so "transparent" stays transparent.
            paint.Color = c.WithAlpha((byte)MathF.Round(c.Alpha * Math.Clamp(opacity, 0, 1)));
            return null;
        }

        /// <summary>
        /// A reference to an id that is not in the tree makes the reader give up.
        /// </summary>
        private XElement Find(string id) => _byId.GetValueOrDefault(id) ?? throw Unreadable();

        private SKShader LinearGradient(XElement g, SKRect bounds)
        {
            CheckAttributes(g, LinearGradientAttributes);
            var (colours, offsets) = Stops(g);
            // The defaults run from left to right across the shape's box. Percentages are not
            // parsed, so "50%" makes the reader give up.
            var start = new SKPoint(Number(g, "x1", 0), Number(g, "y1", 0));
            var end = new SKPoint(Number(g, "x2", 1), Number(g, "y2", 0));
            // The matrix from Units carries gradient coordinates into the shape's space. For
            // bounds at (10, 20) of 30 by 40, the point (0.5, 0.5) lands at (25, 40).
            return SKShader.CreateLinearGradient(start, end, colours, offsets, Spread(g), Units(g, bounds));
        }

        private SKShader RadialGradient(XElement g, SKRect bounds)
        {
            CheckAttributes(g, RadialGradientAttributes);
            var (colours, offsets) = Stops(g);
            float cx = Number(g, "cx", 0.5f), cy = Number(g, "cy", 0.5f), r = Number(g, "r", 0.5f);
            // An absent focus takes the centre's value, which makes the exact comparison below
            // reliable.
            float fx = Number(g, "fx", cx), fy = Number(g, "fy", cy);
            var matrix = Units(g, bounds);
            // With the focus off centre, the colours run from a circle of radius 0 at the focus to
            // the full circle around the centre.
            return fx == cx && fy == cy
                ? SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colours, offsets, Spread(g), matrix)
                : SKShader.CreateTwoPointConicalGradient(new SKPoint(fx, fy), 0, new SKPoint(cx, cy), r, colours, offsets, Spread(g), matrix);
        }

        // a gradient in the shape's bounding box unless it says it is in the user's space
        private static SKMatrix Units(XElement g, SKRect bounds) => (string?)g.Attribute("gradientUnits") switch
        {
            "userSpaceOnUse" => SKMatrix.Identity,
            null or "objectBoundingBox" => new SKMatrix(bounds.Width, 0, bounds.Left, 0, bounds.Height, bounds.Top, 0, 0, 1),
            _ => throw Unreadable(),
        };

        private static SKShaderTileMode Spread(XElement g) => (string?)g.Attribute("spreadMethod") switch
        {
            null or "pad" => SKShaderTileMode.Clamp,
            "repeat" => SKShaderTileMode.Repeat,
            "reflect" => SKShaderTileMode.Mirror,
            _ => throw Unreadable(),
        };

        /// <summary>
        /// Returns two arrays of equal length in document order. A gradient without stops of its
        /// own is refused.
        /// </summary>
        private static (SKColor[] Colours, float[] Offsets) Stops(XElement g)
        {
            var stops = g.Elements().ToList();
            if (stops.Count == 0) throw Unreadable();
            var colours = new SKColor[stops.Count];
            var offsets = new float[stops.Count];
            // The largest offset so far: offsets of 0.6 and then 0.4 come out as 0.6 and 0.6, a
            // hard edge.
            float last = 0;
            for (int i = 0; i < stops.Count; i++)
            {
                var s = stops[i];
                if (s.Name != Svg + "stop") throw Unreadable();
                CheckAttributes(s, StopAttributes);
                // offsets never go back, as the format has it
                last = offsets[i] = Math.Max(last, Math.Clamp(Number(s, "offset", 0), 0, 1));
                var c = Colour((string?)s.Attribute("stop-color") ?? "#000000");
                colours[i] = c.WithAlpha((byte)MathF.Round(c.Alpha * Math.Clamp(Number(s, "stop-opacity", 1), 0, 1)));
            }
            return (colours, offsets);
        }

        // a tile in the user's space of the shape it fills
        private SKShader Pattern(XElement p)
        {
            CheckAttributes(p, PatternAttributes);
            // The format's default is units of the bounding box, which is not drawn here, so an
            // absent attribute is refused as well.
            if ((string?)p.Attribute("patternUnits") != "userSpaceOnUse") throw Unreadable();
            float x = Number(p, "x", 0), y = Number(p, "y", 0), w = Number(p, "width", 0), h = Number(p, "height", 0);
            if (!(w > 0 && h > 0)) throw Unreadable();
            // a tile that fills with itself would never end
            if (!_patternsDrawing.Add(p)) throw Unreadable();
            // The tile gets its own recorder and canvas, apart from the picture being drawn around
            // it.
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(new SKRect(0, 0, w, h));
            // Starting from Initial keeps the style of the shape being filled out of the tile.
            DrawChildren(canvas, p, Initial);
            // Taken out again so that the next shape can use the same pattern. After a throw it
            // stays in, which does no harm as the Recorder is then dropped.
            _patternsDrawing.Remove(p);
            using var tile = recorder.EndRecording();
            // The tile's own (0, 0) falls at (x, y) in the shape's space and repeats from there in
            // both directions.
            return SKShader.CreatePicture(tile, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, SKMatrix.CreateTranslation(x, y), new SKRect(0, 0, w, h));
        }

        /// <summary>
        /// Joins the shapes of a clip path into one outline, which the caller disposes. With no
        /// shapes it stays empty and hides the whole element.
        /// </summary>
        private SKPath ClipPath(string value)
        {
            if (!(value.StartsWith("url(#", StringComparison.Ordinal) && value.EndsWith(')'))) throw Unreadable();
            var clip = Find(value[5..^1]);
            // Nothing but an id is accepted, so clipPathUnits makes the reader give up whatever
            // its value.
            if (clip.Name.LocalName != "clipPath" || clip.Attributes().Any(a => a.Name.LocalName != "id")) throw Unreadable();
            SKPath union = new();
            foreach (var e in clip.Elements())
            {
                if (e.Name.Namespace != Svg || e.Name.LocalName is "g" or "line") throw Unreadable();
                CheckAttributes(e, ClipShapeAttributes);
                using var shape = Shape(e);
                // The transform is worked into the points, because shapes with different
                // transforms have to be joined in one space.
                if ((string?)e.Attribute("transform") is { } t)
                {
                    var m = Transform(t);
                    shape.Transform(in m);
                }
                // Set before the union, which needs the rule to know what lies inside the shape.
                shape.FillType = (string?)e.Attribute("clip-rule") == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
                // Op gives null when it fails. Otherwise its result replaces the old union, which
                // is disposed first.
                var joined = union.Op(shape, SKPathOp.Union) ?? throw Unreadable();
                union.Dispose();
                union = joined;
            }
            return union;
        }

        /// <summary>
        /// Builds the outline in the element's own coordinates; the caller owns it. Sizes of zero
        /// or less give an empty path, not an error.
        /// </summary>
        private static SKPath Shape(XElement e)
        {
            // Path data that Skia cannot parse comes back as null and makes the reader give up.
            if (e.Name.LocalName == "path") return SKPath.ParseSvgPathData((string?)e.Attribute("d") ?? "") ?? throw Unreadable();
            using var path = new SKPathBuilder();
            switch (e.Name.LocalName)
            {
                case "rect":
                {
                    float x = Number(e, "x", 0), y = Number(e, "y", 0), w = Number(e, "width", 0), h = Number(e, "height", 0);
                    float rx = Number(e, "rx", float.NaN), ry = Number(e, "ry", float.NaN);
                    // A radius given alone counts for both axes and is copied before the clamping:
                    // rx 6 on a rect of 8 by 20 ends as 4 across and 6 down.
                    if (float.IsNaN(rx)) rx = float.IsNaN(ry) ? 0 : ry;
                    if (float.IsNaN(ry)) ry = rx;
                    // The inner Max keeps the upper limit from going below 0, since Math.Clamp
                    // throws when its limits are crossed.
                    rx = Math.Clamp(rx, 0, Math.Max(0, w / 2));
                    ry = Math.Clamp(ry, 0, Math.Max(0, h / 2));
                    if (w > 0 && h > 0)
                    {
                        if (rx > 0 && ry > 0) path.AddRoundRect(new SKRect(x, y, x + w, y + h), rx, ry, SKPathDirection.Clockwise);
                        else path.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
                    }
                    break;
                }
                case "circle":
                {
                    float r = Number(e, "r", 0);
                    if (r > 0) path.AddCircle(Number(e, "cx", 0), Number(e, "cy", 0), r, SKPathDirection.Clockwise);
                    break;
                }
                case "ellipse":
                {
                    float cx = Number(e, "cx", 0), cy = Number(e, "cy", 0), rx = Number(e, "rx", 0), ry = Number(e, "ry", 0);
                    if (rx > 0 && ry > 0) path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
                    break;
                }
                case "line":
                    path.MoveTo(Number(e, "x1", 0), Number(e, "y1", 0));
                    path.LineTo(Number(e, "x2", 0), Number(e, "y2", 0));
                    break;
                // Elements without a case here, such as text, use or polygon, leave the whole file
                // to the library.
                default:
                    throw Unreadable();
            }
            // Detach hands the finished path over, so disposing the builder does not affect it.
            return path.Detach();
        }

        /// <summary>
        /// An absent attribute leaves the inherited value, a present one replaces it. Fill and
        /// stroke are kept as text and judged when painted, so a bad colour that is overridden
        /// further down does not matter.
        /// </summary>
        private static Style StyleOf(XElement e, Style s)
        {
            if (e.Attribute("fill") is { } fill) s = s with { Fill = fill.Value };
            if (e.Attribute("fill-opacity") is not null) s = s with { FillOpacity = Number(e, "fill-opacity", 1) };
            if (e.Attribute("fill-rule") is { } rule)
                s = s with { FillRule = rule.Value switch { "evenodd" => SKPathFillType.EvenOdd, "nonzero" => SKPathFillType.Winding, _ => throw Unreadable() } };
            if (e.Attribute("stroke") is { } stroke) s = s with { Stroke = stroke.Value };
            if (e.Attribute("stroke-opacity") is not null) s = s with { StrokeOpacity = Number(e, "stroke-opacity", 1) };
            if (e.Attribute("stroke-width") is not null) s = s with { StrokeWidth = Number(e, "stroke-width", 1) };
            if (e.Attribute("stroke-linejoin") is { } join)
                s = s with { Join = join.Value switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, "miter" => SKStrokeJoin.Miter, _ => throw Unreadable() } };
            if (e.Attribute("stroke-linecap") is { } cap)
                s = s with { Cap = cap.Value switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, "butt" => SKStrokeCap.Butt, _ => throw Unreadable() } };
            if (e.Attribute("stroke-dasharray") is { } dashes)
            {
                // "none" clears an inherited dash pattern. An empty list or a negative length is
                // refused.
                var d = dashes.Value == "none" ? null : Numbers(dashes.Value);
                if (d is { Length: 0 } || d is not null && d.Any(v => v < 0)) throw Unreadable();
                // an odd list is repeated to make it even
                if (d is { Length: > 0 } && d.Length % 2 == 1) d = [.. d, .. d];
                // Lengths that are all zero mean a solid line. The list is even by now, as
                // CreateDash needs: "5 3 2" has become 5 3 2 5 3 2.
                s = s with { Dashes = d is not null && d.All(v => v == 0) ? null : d };
            }
            return s;
        }

        /// <summary>
        /// Reads a list of transforms from left to right into one matrix; a blank text gives the
        /// identity.
        /// </summary>
        private static SKMatrix Transform(string text)
        {
            var m = SKMatrix.Identity;
            int i = 0;
            while (true)
            {
                while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == ',')) i++;
                if (i == text.Length) return m;
                int open = text.IndexOf('(', i), close = open < 0 ? -1 : text.IndexOf(')', open);
                if (close < 0) throw Unreadable();
                string kind = text[i..open].Trim();
                var a = Numbers(text[(open + 1)..close]);
                // The count of numbers is matched with the name, so "rotate" with two is refused,
                // as are the skews. SVG lists a matrix by columns and SKMatrix takes rows, hence
                // the changed order: in matrix(1 0 0 1 5 7) the shift is (5, 7).
                SKMatrix step = (kind, a.Length) switch
                {
                    ("translate", 1) => SKMatrix.CreateTranslation(a[0], 0),
                    ("translate", 2) => SKMatrix.CreateTranslation(a[0], a[1]),
                    ("scale", 1) => SKMatrix.CreateScale(a[0], a[0]),
                    ("scale", 2) => SKMatrix.CreateScale(a[0], a[1]),
                    ("rotate", 1) => SKMatrix.CreateRotationDegrees(a[0]),
                    ("rotate", 3) => SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]),
                    ("matrix", 6) => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                    _ => throw Unreadable(),
                };
                // The step written last applies to a point first: "translate(10,0) scale(2)" takes
                // x = 3 to 6 and then to 16.
                m = m.PreConcat(step);
                i = close + 1;
            }
        }

        private static SKColor Colour(string value)
        {
            // The fixed lengths keep the digits within a uint, and the hex style allows no sign or
            // white space among them.
            if (value.Length is 4 or 7 && value[0] == '#' && uint.TryParse(value.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                if (value.Length == 7) return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                // Multiplying a digit by 17 repeats it, as the short form means: "#f80" has 15, 8
                // and 0, giving 255, 136 and 0.
                byte r = (byte)((v >> 8) & 0xF), g = (byte)((v >> 4) & 0xF), b = (byte)(v & 0xF);
                return new SKColor((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            }
            return value switch
            {
                "white" => SKColors.White,
                "black" => SKColors.Black,
                "transparent" => SKColors.Transparent,
                _ => throw Unreadable(),
            };
        }

        /// <summary>
        /// Clamped first, since an opacity outside 0 to 1 would not fit the byte.
        /// </summary>
        private static byte Alpha(float opacity) => (byte)MathF.Round(255 * Math.Clamp(opacity, 0, 1));

        /// <summary>
        /// The fallback is for an absent attribute only. A present one that is not a finite plain
        /// number makes the reader give up, so a unit or percentage is never silently dropped.
        /// </summary>
        private static float Number(XElement e, string name, float fallback)
        {
            if ((string?)e.Attribute(name) is not { } text) return fallback;
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw Unreadable();
        }

        /// <summary>
        /// Numbers must be parted by spaces or commas: the compact "10-5" is one part that fails to
        /// parse. The callers check the count.
        /// </summary>
        private static float[] Numbers(string text)
        {
            var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            var values = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) throw Unreadable();
            return values;
        }

        /// <summary>
        /// Data attributes do not affect the drawing, so they are let through.
        /// </summary>
        private static bool IsData(XAttribute a) => a.Name.NamespaceName.Length == 0 && a.Name.LocalName.StartsWith("data-", StringComparison.Ordinal);

        /// <summary>
        /// This check is what keeps an unsupported feature from being drawn wrongly without notice.
        /// Add a name to a list only together with the code that honours it.
        /// </summary>
        private static void CheckAttributes(XElement e, HashSet<string> known)
        {
            for (var a = e.FirstAttribute; a is not null; a = a.NextAttribute)
                if (a.Name.NamespaceName.Length != 0 || !known.Contains(a.Name.LocalName) && !IsData(a)) throw Unreadable();
        }

        /// <summary>
        /// Must stay above the two sets built from it: static fields are initialized in the order
        /// they are written, and it would still be null for a set placed earlier.
        /// </summary>
        private static readonly string[] Presentation =
        [
            "id", "fill", "fill-opacity", "fill-rule", "stroke", "stroke-opacity", "stroke-width", "stroke-linejoin",
            "stroke-linecap", "stroke-dasharray", "opacity", "transform", "clip-path",
        ];

        private static readonly HashSet<string> GroupAttributes = new(Presentation, StringComparer.Ordinal);
        private static readonly HashSet<string> ShapeAttributes = new(
            [.. Presentation, "d", "x", "y", "width", "height", "rx", "ry", "cx", "cy", "r", "x1", "y1", "x2", "y2"], StringComparer.Ordinal);
        /// <summary>
        /// No fill, stroke or opacity: a clip uses the shape's outline alone.
        /// </summary>
        private static readonly HashSet<string> ClipShapeAttributes = new(
            ["id", "transform", "clip-rule", "d", "x", "y", "width", "height", "rx", "ry", "cx", "cy", "r"], StringComparer.Ordinal);
        /// <summary>
        /// Neither gradientTransform nor a link to another gradient is listed, so either one sends
        /// the file to the library.
        /// </summary>
        private static readonly HashSet<string> LinearGradientAttributes = new(["id", "x1", "y1", "x2", "y2", "gradientUnits", "spreadMethod"], StringComparer.Ordinal);
        private static readonly HashSet<string> RadialGradientAttributes = new(["id", "cx", "cy", "r", "fx", "fy", "gradientUnits", "spreadMethod"], StringComparer.Ordinal);
        private static readonly HashSet<string> StopAttributes = new(["offset", "stop-color", "stop-opacity"], StringComparer.Ordinal);
        /// <summary>
        /// patternTransform and a pattern's own viewBox are left out, as Pattern places its tile by
        /// x and y alone.
        /// </summary>
        private static readonly HashSet<string> PatternAttributes = new(["id", "patternUnits", "x", "y", "width", "height"], StringComparer.Ordinal);
    }
}
