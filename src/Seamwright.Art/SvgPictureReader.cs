/*
 * Turns SVG bytes into an SKPicture, either from one file or from a garment template with a fabric
 * tile spliced in as a pattern. Both entry points rent an SvgDocument, parse into its node and
 * attribute arrays, and hand a root node to Record, which checks the root and lets the thread's
 * Recorder walk the tree onto a canvas. Styles and values are kept as spans of the document's
 * bytes, so the document has to stay rented until the picture is finished. Whatever cannot be read
 * throws UnreadableException from any depth, and Record turns that into null. Recorders belong to
 * one thread; the cache of tile sizes is shared by all threads.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Seamwright.Art;

/// <summary>
/// Records the plain SVG the game's art is drawn in straight into a native picture: shapes and paths, groups with
/// transforms, opacity and clip paths, flat colours, linear and radial gradients and the fabric pattern of a garment.
/// The SVG library builds three object models on the way to a picture and allocates some thirty times a file's size;
/// this reads the file's bytes into arrays kept from file to file (<see cref="SvgDocument"/>), parses numbers and path
/// data where they lie and reuses its paints and paths, so readying a level's art allocates next to nothing managed.
/// Anything it does not know (an element, an attribute, a value) makes it give up (null), and the library draws the
/// file instead.
/// </summary>
internal static class SvgPictureReader
{
    /// <summary>
    /// One recorder per thread, so its scratch arrays and native paints need no lock. It is made on
    /// first use in Record, because an initializer on a thread-static field would run for one
    /// thread only.
    /// </summary>
    [ThreadStatic] private static Recorder? t_recorder;

    /// <summary>The picture of the SVG at <paramref name="path"/>, or null when it uses what this does not read.</summary>
    public static SKPicture? ReadFile(string path)
    {
        var doc = SvgDocument.Rent();
        try
        {
            // Append gives the place where the file's bytes start, and Parse begins there. A
            // negative root means the parse failed; it is passed on as it is, and Record answers
            // it with null.
            int root = doc.Parse(doc.Append(path));
            return Record(doc, root);
        }
        finally
        {
            SvgDocument.Return(doc);
        }
    }

    /// <summary>
    /// The picture of a garment: the template at <paramref name="templatePath"/> with the fabric tile at
    /// <paramref name="tilePath"/> poured in as its <c>url(#fabric)</c> pattern at <paramref name="scale"/>, as
    /// <see cref="FabricComposer"/> composes them; null when either uses what this does not read, or breaks a rule of
    /// composing (the library's path then tells what).
    /// </summary>
    public static SKPicture? ReadComposed(string templatePath, string tilePath, float scale)
    {
        var doc = SvgDocument.Rent();
        try
        {
            return ReadComposed(doc, templatePath, tilePath, scale);
        }
        finally
        {
            SvgDocument.Return(doc);
        }
    }

    /// <summary>
    /// Builds one tree out of two files: template, then a new defs as its first child, then the
    /// pattern, then the tile's shapes (inside a scaling group unless the scale is 1). Both files
    /// are appended to the same document, since nodes are joined by index and attributes are spans
    /// of one byte buffer.
    /// </summary>
    private static SKPicture? ReadComposed(SvgDocument doc, string templatePath, string tilePath, float scale)
    {
        int template = doc.Parse(doc.Append(templatePath));
        if (template < 0) return null;
        int tile = doc.Parse(doc.Append(tilePath));
        // The tile's root has to be checked here: Record is given the template's root and checks
        // only that one.
        if (tile < 0 || !IsPlain(doc) || !IsSvgRoot(doc, tile)) return null;

        if (TileSize(doc, tile, tilePath) is not var (tileWidth, tileHeight)) return null;
        // a tile's ids would land in the template's id space; the template's own "fabric" would capture its fill
        if (AnyId(doc, tile, onlyFabric: false) || AnyId(doc, template, onlyFabric: true)) return null;

        // At scale 1 the tile's children go straight under the pattern, and content stays equal to
        // tile, which the branch after the pattern is made tests for.
        int content = tile;
        if (scale != 1f)
        {
            // The transform is written out as text in the document, such as scale(0.5), so that
            // Draw reads it like an attribute that came from a file.
            var transform = doc.AppendNumber("scale("u8, scale, ")"u8);
            content = doc.AddNode(SvgElement.G, [(SvgAttribute.Transform, transform.Start, transform.Length)]);
            doc.MoveChildren(tile, content);
        }
        // The cell shrinks or grows with the drawing in it: a 64 by 64 tile at scale 0.5 gets a 32
        // by 32 cell, and its group draws it at half size, so one cell holds exactly one tile.
        var w = doc.AppendNumber([], tileWidth * scale, []);
        var h = doc.AppendNumber([], tileHeight * scale, []);
        int id = doc.AppendValue(FabricId), units = doc.AppendValue("userSpaceOnUse"u8);
        // No x or y is given, so Pattern falls back to 0 for both and the cells are laid out from
        // the origin of the user space. The attributes used here have to be in PatternAttributes,
        // or CheckAttributes refuses the node.
        int pattern = doc.AddNode(SvgElement.Pattern,
        [
            (SvgAttribute.Id, id, FabricId.Length), (SvgAttribute.PatternUnits, units, "userSpaceOnUse"u8.Length),
            (SvgAttribute.Width, w.Start, w.Length), (SvgAttribute.Height, h.Start, h.Length),
        ]);
        if (content == tile) doc.MoveChildren(tile, pattern);
        else doc.AddFirst(pattern, content);
        // The pattern sits in a defs because Draw passes over that element, while NoteIds still
        // goes into it and so lets url(#fabric) find the pattern.
        int defs = doc.AddNode(SvgElement.Defs, []);
        doc.AddFirst(defs, pattern);
        doc.AddFirst(template, defs);
        return Record(doc, template);
    }

    private static ReadOnlySpan<byte> FabricId => "fabric"u8;

    // a tile's size, as its root gives it, kept for the run (as its picture is): six tiles serve every garment
    private static readonly ConcurrentDictionary<string, (int Width, int Height)?> s_tileSizes = new(StringComparer.Ordinal);

    /// <summary>
    /// The size follows the rules of SvgHeader.FromRoot, so it is in whole pixels: a width of
    /// 63.6px counts as 64. Null means the root gives no usable size, and that answer is cached
    /// too. Two threads may work out the same tile at once; TryAdd then keeps the first result.
    /// </summary>
    private static (int Width, int Height)? TileSize(SvgDocument doc, int tile, string tilePath)
    {
        if (s_tileSizes.TryGetValue(tilePath, out var known)) return known;
        int width = doc.Find(tile, SvgAttribute.Width), height = doc.Find(tile, SvgAttribute.Height), box = doc.Find(tile, SvgAttribute.ViewBox);
        (int, int)? size;
        try
        {
            var header = SvgHeader.FromRoot(tilePath, TextOf(doc, width), TextOf(doc, height), TextOf(doc, box), null);
            size = (header.Width, header.Height);
        }
        catch (InvalidDataException)
        {
            size = null;
        }
        s_tileSizes.TryAdd(tilePath, size);
        return size;
    }

    /// <summary>
    /// A negative index means the attribute is absent, and null is how FromRoot is told so.
    /// </summary>
    private static string? TextOf(SvgDocument doc, int attribute) => attribute < 0 ? null : doc.Text(doc.Attributes[attribute]);

    // an element below the root with an id (only the pattern's own, with onlyFabric)
    private static bool AnyId(SvgDocument doc, int root, bool onlyFabric)
    {
        // Looks at the descendants only, depth first; an id on the root itself does not count.
        for (int child = doc.Nodes[root].FirstChild; child >= 0; child = doc.Nodes[child].NextSibling)
        {
            int id = doc.Find(child, SvgAttribute.Id);
            if (id >= 0 && (!onlyFabric || doc.Value(doc.Attributes[id]).SequenceEqual(FabricId))) return true;
            if (AnyId(doc, child, onlyFabric)) return true;
        }
        return false;
    }

    // what the game's art never uses is left to the library
    private static bool IsPlain(SvgDocument doc) => !(doc.HasReferences || doc.HasNonAscii || doc.HasPrefixes || doc.HasDoctype || doc.DeclaresOtherEncoding);

    /// <summary>
    /// The root has to be an svg element that declares SVG's namespace as its default. With no
    /// xmlns at all the answer is false, and the file goes to the library.
    /// </summary>
    private static bool IsSvgRoot(SvgDocument doc, int root)
    {
        if (doc.Nodes[root].Name != SvgElement.Svg) return false;
        var a = doc.Nodes[root];
        for (int i = a.FirstAttribute; i < a.FirstAttribute + a.AttributeCount; i++)
            if (doc.NameOf(doc.Attributes[i]).SequenceEqual("xmlns"u8)) return doc.Value(doc.Attributes[i]).SequenceEqual("http://www.w3.org/2000/svg"u8);
        return false;
    }

    private static SKPicture? Record(SvgDocument doc, int root)
    {
        // The test for a negative root has to come first, since IsSvgRoot uses the root as an
        // index into the nodes.
        if (root < 0 || !IsPlain(doc) || !IsSvgRoot(doc, root)) return null;
        var recorder = t_recorder ??= new Recorder();
        try
        {
            return recorder.Record(doc, root);
        }
        catch (UnreadableException)
        {
            // A throw can leave a native recorder in the middle of a recording and paints still
            // holding shaders. Dropping the tools makes the next Record on this thread start with
            // new ones.
            recorder.Abandon();
            return null;
        }
        catch
        {
            recorder.Abandon();
            throw;
        }
    }

    /// <summary>
    /// A signal to give up, thrown from any depth of the walk and turned into null by Record; it
    /// never leaves this class.
    /// </summary>
    private sealed class UnreadableException : Exception;

    private static UnreadableException Unreadable() => new();

    // a fill or a stroke as written: a span of the document, or one of the two values a shape starts with
    private readonly record struct Value(int Start, int Length)
    {
        /// <summary>
        /// The starts are negative so that they cannot clash with a real offset into the document;
        /// Recorder.Text turns them back into bytes. Equality compares start and length, which is
        /// how Paint recognises a dash list of None.
        /// </summary>
        public static readonly Value Black = new(-1, 0), None = new(-2, 0);
    }

    // what a shape inherits from the groups around it
    private readonly record struct Style(
        Value Fill, float FillOpacity, SKPathFillType FillRule,
        Value Stroke, float StrokeOpacity, float StrokeWidth, SKStrokeJoin Join, SKStrokeCap Cap, Value Dashes);

    // what one level of recording draws with: a pattern's tile is recorded while the shape it fills is being painted
    private sealed class Tools : IDisposable
    {
        /// <summary>
        /// Path holds the shape being drawn now and is overwritten by the next shape of the same
        /// level. The paints are shared in the same way, so each use starts with a Reset.
        /// </summary>
        public readonly SKPaint Fill = new(), Stroke = new(), Layer = new();
        public readonly SKPath Path = new();
        public readonly SKPathBuilder Builder = new();
        public readonly SKPictureRecorder Recorder = new();

        public void Dispose()
        {
            Fill.Dispose();
            Stroke.Dispose();
            Layer.Dispose();
            Path.Dispose();
            Builder.Dispose();
            Recorder.Dispose();
        }
    }

    private static unsafe class Native
    {
        // SkiaSharp's own parser of path data, given the bytes in place rather than a string made of them
        [DllImport("libSkiaSharp", EntryPoint = "sk_path_parse_svg_string")]
        private static extern byte ParsePathData(nint path, byte* text);

        public static bool ParsePathData(SKPath path, ReadOnlySpan<byte> zeroTerminated)
        {
            // The native parser reads until it meets a zero byte, so the span has to include one.
            // Pinning keeps the garbage collector from moving the bytes during the call.
            fixed (byte* p = zeroTerminated) return ParsePathData(path.Handle, p) != 0;
        }

        [DllImport("libSkiaSharp", EntryPoint = "sk_pathbuilder_detach_path")]
        private static extern nint DetachPath(nint builder);

        [DllImport("libSkiaSharp", EntryPoint = "sk_path_transform_to_dest")]
        private static extern void TransformPath(nint path, SKMatrix* matrix, nint destination);

        [DllImport("libSkiaSharp", EntryPoint = "sk_path_delete")]
        private static extern void DeletePath(nint path);

        /// <summary>
        /// Makes <paramref name="into"/> the path built so far, and empties the builder: the library's own detach
        /// makes a new managed path each time, with its entry in the library's table of handles.
        /// </summary>
        public static void Detach(SKPathBuilder builder, SKPath into)
        {
            // Detaching hands over a native path that this method now owns. Transforming it by the
            // identity matrix copies it into the existing path, after which the native one has to
            // be deleted, also when the copy throws.
            nint built = DetachPath(builder.Handle);
            try
            {
                var identity = SKMatrix.Identity;
                TransformPath(built, &identity, into.Handle);
            }
            finally
            {
                DeletePath(built);
            }
        }
    }

    private sealed class Recorder
    {
        /// <summary>
        /// SVG's initial values: filled black, no stroke, and a stroke width of 1 once there is
        /// one. The walk starts from these at the root and again inside each pattern.
        /// </summary>
        private static readonly Style Initial = new(Value.Black, 1, SKPathFillType.Winding, Value.None, 1, 1, SKStrokeJoin.Miter, SKStrokeCap.Butt, Value.None);

        private SvgDocument _doc = null!;
        /// <summary>
        /// Indices of the nodes that carry an id; only the first _idCount entries belong to the
        /// current document. The array doubles when full and is kept for later files.
        /// </summary>
        private int[] _ids = new int[64];
        private int _idCount;
        /// <summary>
        /// The patterns being recorded at this moment, outermost first, so that one that leads back
        /// to itself is noticed.
        /// </summary>
        private readonly List<int> _patternsDrawing = new();
        private readonly List<Tools> _tools = new();
        /// <summary>
        /// Index into _tools: 0 for the file's own shapes, and one more for each pattern being
        /// recorded inside another shape's painting.
        /// </summary>
        private int _depth;
        /// <summary>
        /// Scratch room for every list of numbers, overwritten by the next one read, so results
        /// have to be used or copied at once. Its length is also the limit: a list of more than 64
        /// numbers makes the reader give up.
        /// </summary>
        private readonly float[] _numbers = new float[64];
        /// <summary>
        /// Indexed by the length of the dash list. _numbers holds at most 64, so the longest list
        /// after doubling an odd one is 2 × 63 = 126, which fits the slots.
        /// </summary>
        private readonly float[]?[] _dashes = new float[]?[129];
        /// <summary>
        /// Indexed by the number of stops, as the arrays given to Skia need exactly that length.
        /// Gradients of up to 32 stops reuse theirs; longer ones get new arrays.
        /// </summary>
        private readonly SKColor[]?[] _colours = new SKColor[]?[33];
        private readonly float[]?[] _offsets = new float[]?[33];

        private Tools Here => _tools[_depth];

        /// <summary>Drops what a recording left half done.</summary>
        public void Abandon()
        {
            // With the list empty, the next Record adds a first set of tools again.
            foreach (var t in _tools) t.Dispose();
            _tools.Clear();
        }

        public SKPicture Record(SvgDocument doc, int root)
        {
            // All state of the previous file is reset here, also what a failed recording left in
            // _depth and _patternsDrawing; that is why the methods below need no clean-up of those
            // two when they throw.
            _doc = doc;
            _idCount = 0;
            _depth = 0;
            _patternsDrawing.Clear();
            if (_tools.Count == 0) _tools.Add(new Tools());
            // Ids are gathered before anything is drawn, because a shape may refer to a gradient
            // that stands later in the file.
            NoteIds(root);
            // NaN marks an absent attribute and cannot come from the file, since Number refuses
            // values that are not finite. Number takes no units either, so a width of 64px makes
            // the reader give up, although SvgHeader accepts it.
            float width = Number(root, SvgAttribute.Width, float.NaN), height = Number(root, SvgAttribute.Height, float.NaN);
            Span<float> box = stackalloc float[4];
            int vb = doc.Find(root, SvgAttribute.ViewBox);
            bool hasBox = vb >= 0;
            if (hasBox)
            {
                if (Numbers(doc.Value(doc.Attributes[vb]), _numbers) != 4) throw Unreadable();
                _numbers.AsSpan(0, 4).CopyTo(box);
                if (box[2] <= 0 || box[3] <= 0) throw Unreadable();
            }
            if (float.IsNaN(width)) width = hasBox ? box[2] : throw Unreadable();
            if (float.IsNaN(height)) height = hasBox ? box[3] : throw Unreadable();
            if (!(width > 0 && height > 0)) throw Unreadable();
            // The root may carry no fill, stroke or other presentation attribute, which is what
            // makes it right to start its children from Initial.
            CheckAttributes(root, RootAttributes);

            var canvas = Here.Recorder.BeginRecording(new SKRect(0, 0, width, height));
            if (hasBox)
            {
                // the view box fitted and centred, as preserveAspectRatio's default has it
                float s = MathF.Min(width / box[2], height / box[3]);
                // The call made last acts on a point first: the box's corner goes to the origin,
                // then it is scaled, then centred. For a 100 by 50 picture and a box of 0 0 20 20,
                // the scale is min(5, 2.5) = 2.5, the drawing is 50 wide, and it moves right by
                // (100 − 50) / 2 = 25.
                canvas.Translate((width - box[2] * s) / 2, (height - box[3] * s) / 2);
                canvas.Scale(s);
                canvas.Translate(-box[0], -box[1]);
            }
            DrawChildren(canvas, root, Initial);
            return Here.Recorder.EndRecording();
        }

        // every id below the root, in the document's order: where two share one, the later wins
        private void NoteIds(int parent)
        {
            for (int child = _doc.Nodes[parent].FirstChild; child >= 0; child = _doc.Nodes[child].NextSibling)
            {
                // a namespace declared below the root could move what follows out of SVG's
                if (_doc.Find(child, SvgAttribute.Xmlns) >= 0) throw Unreadable();
                if (_doc.Find(child, SvgAttribute.Id) >= 0)
                {
                    // The node index is stored, not the id's text; Find compares the text through
                    // the document.
                    if (_idCount == _ids.Length) Array.Resize(ref _ids, _ids.Length * 2);
                    _ids[_idCount++] = child;
                }
                NoteIds(child);
            }
        }

        /// <summary>
        /// Searches from the end, so the later of two equal ids is found first. A reference to an
        /// id that does not exist makes the reader give up.
        /// </summary>
        private int Find(ReadOnlySpan<byte> id)
        {
            for (int i = _idCount - 1; i >= 0; i--)
            {
                int node = _ids[i];
                if (_doc.Value(_doc.Attributes[_doc.Find(node, SvgAttribute.Id)]).SequenceEqual(id)) return node;
            }
            throw Unreadable();
        }

        private ReadOnlySpan<byte> Text(Value v) =>
            v.Start == -1 ? "#000000"u8 : v.Start == -2 ? "none"u8 : _doc.Bytes.AsSpan(v.Start, v.Length);

        private Value ValueOf(int attribute) => new(_doc.Attributes[attribute].Start, _doc.Attributes[attribute].Length);

        /// <summary>
        /// An absent attribute and an empty one both give an empty span. Callers for whom the
        /// difference matters ask the document's Find first.
        /// </summary>
        private ReadOnlySpan<byte> Attribute(int node, SvgAttribute name)
        {
            int a = _doc.Find(node, name);
            return a < 0 ? default : _doc.Value(_doc.Attributes[a]);
        }

        private void DrawChildren(SKCanvas canvas, int parent, Style style)
        {
            for (int child = _doc.Nodes[parent].FirstChild; child >= 0; child = _doc.Nodes[child].NextSibling)
                Draw(canvas, child, style);
        }

        /// <summary>
        /// Draws one element and what is in it: transform, then clip, then opacity layer, then
        /// content. The order matters, as the clip path is given in the element's own space, after
        /// its transform, and the layer has to lie inside the clip.
        /// </summary>
        private void Draw(SKCanvas canvas, int e, Style inherited)
        {
            var name = _doc.Nodes[e].Name;
            if (name is SvgElement.Defs or SvgElement.LinearGradient or SvgElement.RadialGradient or SvgElement.ClipPath or SvgElement.Pattern) return; // drawn where used
            var style = StyleOf(e, inherited);
            // Opacity is not part of Style, because it fades the element as a whole and is not
            // inherited. Two overlapping shapes in a group of opacity 0.5 are drawn solid into a
            // layer, and the layer is then faded once.
            float opacity = Number(e, SvgAttribute.Opacity, 1);
            // One or two saves may follow, depending on the opacity; restoring to this count
            // undoes the transform, the clip and the layer together.
            int saved = canvas.Save();
            int t = _doc.Find(e, SvgAttribute.Transform);
            if (t >= 0) canvas.Concat(Transform(_doc.Value(_doc.Attributes[t])));
            int clip = _doc.Find(e, SvgAttribute.ClipPathRef);
            if (clip >= 0)
            {
                // The clip is built before the element's own shape, since ClipPath makes its
                // shapes in this level's shared path and would overwrite it. The path it returns
                // is a separate one, owned here.
                using var clipPath = ClipPath(_doc.Value(_doc.Attributes[clip]));
                canvas.ClipPath(clipPath, SKClipOperation.Intersect, antialias: true);
            }
            if (opacity < 1)
            {
                // Groups inside this one may reuse the same paint while this layer is open, as the
                // canvas takes in its values when the layer is saved. Only the alpha of the colour
                // has an effect.
                var layer = Here.Layer;
                layer.Reset();
                layer.Color = SKColors.White.WithAlpha(Alpha(opacity));
                canvas.SaveLayer(layer);
            }
            if (name == SvgElement.G)
            {
                CheckAttributes(e, GroupAttributes);
                DrawChildren(canvas, e, style);
            }
            else
            {
                // Shape refuses element names it does not know, so this branch needs no check of
                // the name.
                CheckAttributes(e, ShapeAttributes);
                Paint(canvas, Shape(e), style, isLine: name == SvgElement.Line);
            }
            canvas.RestoreToCount(saved);
        }

        private void Paint(SKCanvas canvas, SKPath path, Style style, bool isLine)
        {
            // The path object is reused from shape to shape, so its fill rule has to be set each
            // time.
            path.FillType = style.FillRule;
            // The bounds of the outline without its stroke width; gradients in bounding-box units
            // are stretched over them, for the stroke as well as the fill.
            var bounds = path.Bounds;
            if (!isLine && !Text(style.Fill).SequenceEqual("none"u8))
            {
                var fill = Here.Fill;
                fill.Reset();
                fill.IsAntialias = true;
                fill.Style = SKPaintStyle.Fill;
                using var shader = PaintWith(fill, style.Fill, style.FillOpacity, bounds);
                canvas.DrawPath(path, fill);
                // The paint lets go of the shader before the using declaration disposes it at the
                // end of this block.
                if (shader is not null) fill.Shader = null;
            }
            // The stroke comes after the fill and so lies over it. A width of 0 has to be skipped,
            // because Skia would draw it as a hairline, while SVG draws nothing.
            if (!Text(style.Stroke).SequenceEqual("none"u8) && style.StrokeWidth > 0)
            {
                var stroke = Here.Stroke;
                stroke.Reset();
                stroke.IsAntialias = true;
                stroke.Style = SKPaintStyle.Stroke;
                stroke.StrokeWidth = style.StrokeWidth;
                stroke.StrokeJoin = style.Join;
                stroke.StrokeCap = style.Cap;
                // SVG's initial miter limit; Style carries no other.
                stroke.StrokeMiter = 4;
                using var shader = PaintWith(stroke, style.Stroke, style.StrokeOpacity, bounds);
                using var dash = style.Dashes == Value.None ? null : SKPathEffect.CreateDash(Dashes(style.Dashes), 0);
                stroke.PathEffect = dash;
                canvas.DrawPath(path, stroke);
                if (dash is not null) stroke.PathEffect = null;
                if (shader is not null) stroke.Shader = null;
            }
        }

        // the dash list, an odd one repeated to make it even, in an array kept for its length (Skia copies it)
        private float[] Dashes(Value v)
        {
            // Reads the list again from the document, as Style keeps only its span. The list 4 2 1
            // becomes 4 2 1 4 2 1. StyleOf has already refused empty lists, so the remainder by n
            // cannot divide by zero.
            int n = Numbers(Text(v), _numbers);
            int length = n % 2 == 1 ? 2 * n : n;
            var d = _dashes[length] ??= new float[length];
            for (int i = 0; i < length; i++) d[i] = _numbers[i % n];
            return d;
        }

        // a flat colour, a gradient or the fabric pattern, at the given opacity; the shader, if any, is the caller's
        private SKShader? PaintWith(SKPaint paint, Value v, float opacity, SKRect bounds)
        {
            var value = Text(v);
            if (value.StartsWith("url(#"u8) && value.EndsWith(")"u8))
            {
                // Cuts off the leading url(# and the closing bracket: url(#fabric) gives fabric.
                int target = Find(value[5..^1]);
                // With a shader set, only the paint's alpha counts, so this is how fill or stroke
                // opacity reaches a gradient or a pattern.
                paint.Color = SKColors.Black.WithAlpha(Alpha(opacity));
                var shader = _doc.Nodes[target].Name switch
                {
                    SvgElement.LinearGradient => LinearGradient(target, bounds),
                    SvgElement.RadialGradient => RadialGradient(target, bounds),
                    SvgElement.Pattern => Pattern(target),
                    _ => throw Unreadable(),
                };
                paint.Shader = shader;
                return shader;
            }
            var c = Colour(value);
            // The colour's own alpha is multiplied rather than replaced, so transparent stays
            // transparent at any opacity.
            paint.Color = c.WithAlpha((byte)MathF.Round(c.Alpha * Math.Clamp(opacity, 0, 1)));
            return null;
        }

        private SKShader LinearGradient(int g, SKRect bounds)
        {
            CheckAttributes(g, LinearGradientAttributes);
            var (colours, offsets) = Stops(g);
            // With no coordinates given, the line runs from 0 0 to 1 0, which in bounding-box
            // units is from the shape's left edge to its right.
            var start = new SKPoint(Number(g, SvgAttribute.X1, 0), Number(g, SvgAttribute.Y1, 0));
            var end = new SKPoint(Number(g, SvgAttribute.X2, 1), Number(g, SvgAttribute.Y2, 0));
            return SKShader.CreateLinearGradient(start, end, colours, offsets, Spread(g), Units(g, bounds));
        }

        private SKShader RadialGradient(int g, SKRect bounds)
        {
            CheckAttributes(g, RadialGradientAttributes);
            var (colours, offsets) = Stops(g);
            float cx = Number(g, SvgAttribute.Cx, 0.5f), cy = Number(g, SvgAttribute.Cy, 0.5f), r = Number(g, SvgAttribute.R, 0.5f);
            // The focus falls back to the centre. When the two are equal a plain radial gradient
            // is enough; otherwise the colours run from a point at the focus to the circle.
            float fx = Number(g, SvgAttribute.Fx, cx), fy = Number(g, SvgAttribute.Fy, cy);
            var matrix = Units(g, bounds);
            return fx == cx && fy == cy
                ? SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colours, offsets, Spread(g), matrix)
                : SKShader.CreateTwoPointConicalGradient(new SKPoint(fx, fy), 0, new SKPoint(cx, cy), r, colours, offsets, Spread(g), matrix);
        }

        // a gradient in the shape's bounding box unless it says it is in the user's space
        private SKMatrix Units(int g, SKRect bounds)
        {
            var units = Attribute(g, SvgAttribute.GradientUnits);
            // Maps the unit square onto the bounds. For a shape at 10, 20 that is 40 wide and 30
            // high, the gradient point 0.5, 0.5 lands on 30, 35.
            if (_doc.Find(g, SvgAttribute.GradientUnits) < 0 || units.SequenceEqual("objectBoundingBox"u8))
                return new SKMatrix(bounds.Width, 0, bounds.Left, 0, bounds.Height, bounds.Top, 0, 0, 1);
            return units.SequenceEqual("userSpaceOnUse"u8) ? SKMatrix.Identity : throw Unreadable();
        }

        private SKShaderTileMode Spread(int g)
        {
            var spread = Attribute(g, SvgAttribute.SpreadMethod);
            // The presence of the attribute is tested as well as its text, so that an empty value
            // is refused and not taken for the default.
            if (_doc.Find(g, SvgAttribute.SpreadMethod) < 0 || spread.SequenceEqual("pad"u8)) return SKShaderTileMode.Clamp;
            if (spread.SequenceEqual("repeat"u8)) return SKShaderTileMode.Repeat;
            return spread.SequenceEqual("reflect"u8) ? SKShaderTileMode.Mirror : throw Unreadable();
        }

        // in arrays kept for their length: Skia copies them into the shader
        private (SKColor[] Colours, float[] Offsets) Stops(int g)
        {
            // The stops are counted first because the arrays must have exactly that length. Every
            // child is counted, and one that is not a stop is refused in the loop below.
            int count = 0;
            for (int s = _doc.Nodes[g].FirstChild; s >= 0; s = _doc.Nodes[s].NextSibling) count++;
            if (count == 0) throw Unreadable();
            var colours = count < _colours.Length ? _colours[count] ??= new SKColor[count] : new SKColor[count];
            var offsets = count < _offsets.Length ? _offsets[count] ??= new float[count] : new float[count];
            // The largest offset so far: stops at 0.5, 0.2 and 0.8 come out as 0.5, 0.5 and 0.8.
            float last = 0;
            int i = 0;
            for (int s = _doc.Nodes[g].FirstChild; s >= 0; s = _doc.Nodes[s].NextSibling, i++)
            {
                if (_doc.Nodes[s].Name != SvgElement.Stop) throw Unreadable();
                CheckAttributes(s, StopAttributes);
                // offsets never go back, as the format has it
                last = offsets[i] = Math.Max(last, Math.Clamp(Number(s, SvgAttribute.Offset, 0), 0, 1));
                int colour = _doc.Find(s, SvgAttribute.StopColor);
                var c = Colour(colour < 0 ? "#000000"u8 : _doc.Value(_doc.Attributes[colour]));
                colours[i] = c.WithAlpha((byte)MathF.Round(c.Alpha * Math.Clamp(Number(s, SvgAttribute.StopOpacity, 1), 0, 1)));
            }
            return (colours, offsets);
        }

        // a tile in the user's space of the shape it fills
        private SKShader Pattern(int p)
        {
            CheckAttributes(p, PatternAttributes);
            // Without patternUnits SVG measures the cell against the shape's bounding box, which
            // is not supported here, so the attribute has to be present.
            if (_doc.Find(p, SvgAttribute.PatternUnits) < 0 || !Attribute(p, SvgAttribute.PatternUnits).SequenceEqual("userSpaceOnUse"u8)) throw Unreadable();
            float x = Number(p, SvgAttribute.X, 0), y = Number(p, SvgAttribute.Y, 0), w = Number(p, SvgAttribute.Width, 0), h = Number(p, SvgAttribute.Height, 0);
            if (!(w > 0 && h > 0)) throw Unreadable();
            // a tile that fills with itself would never end
            if (_patternsDrawing.Contains(p)) throw Unreadable();
            _patternsDrawing.Add(p);
            // The shape that this pattern fills is still being painted with the tools of the
            // current level. Going one level down gives the tile's shapes a path, paints and a
            // recorder of their own.
            _depth++;
            // The depth grows by one at a time, so at most one set is missing. Sets stay in the
            // list for later patterns and files.
            if (_tools.Count == _depth) _tools.Add(new Tools());
            var canvas = Here.Recorder.BeginRecording(new SKRect(0, 0, w, h));
            // The tile starts from the initial style, not from that of the shape it fills.
            DrawChildren(canvas, p, Initial);
            _patternsDrawing.Remove(p);
            // The shader keeps its own reference to the native picture, so this one can be
            // disposed on return.
            using var tile = Here.Recorder.EndRecording();
            _depth--;
            return SKShader.CreatePicture(tile, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, SKMatrix.CreateTranslation(x, y), new SKRect(0, 0, w, h));
        }

        private SKPath ClipPath(ReadOnlySpan<byte> value)
        {
            if (!(value.StartsWith("url(#"u8) && value.EndsWith(")"u8))) throw Unreadable();
            int clip = Find(value[5..^1]);
            if (_doc.Nodes[clip].Name != SvgElement.ClipPath) throw Unreadable();
            CheckAttributes(clip, ClipAttributes, dataAllowed: false);
            // Shapes are joined one by one into a new path that the caller has to dispose. A clip
            // path without children stays empty and so clips everything away.
            SKPath union = new();
            try
            {
                for (int e = _doc.Nodes[clip].FirstChild; e >= 0; e = _doc.Nodes[e].NextSibling)
                {
                    // A line has no area to clip with, and groups are not supported here.
                    if (_doc.Nodes[e].Name is SvgElement.G or SvgElement.Line) throw Unreadable();
                    CheckAttributes(e, ClipShapeAttributes);
                    var shape = Shape(e);
                    int t = _doc.Find(e, SvgAttribute.Transform);
                    if (t >= 0)
                    {
                        var m = Transform(_doc.Value(_doc.Attributes[t]));
                        // Changes this level's shared path in place, which does no harm, as the
                        // next call of Shape makes it anew.
                        shape.Transform(in m);
                    }
                    // Has to be set before the union, since it decides which parts of the shape
                    // count as inside.
                    shape.FillType = Attribute(e, SvgAttribute.ClipRule).SequenceEqual("evenodd"u8) ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
                    var joined = union.Op(shape, SKPathOp.Union) ?? throw Unreadable();
                    // The old union is released only once the new one exists; if the operation
                    // fails, the catch below disposes the old one.
                    union.Dispose();
                    union = joined;
                }
                return union;
            }
            catch
            {
                union.Dispose();
                throw;
            }
        }

        // the shape's path, made anew in this level's own path
        private SKPath Shape(int e)
        {
            var name = _doc.Nodes[e].Name;
            if (name == SvgElement.Path)
            {
                int d = _doc.Find(e, SvgAttribute.D);
                // The span takes in one byte past the value, which has to be the zero that ends
                // the text for the native parser. A path without d is given an empty text.
                var text = d < 0 ? "\0"u8 : _doc.Bytes.AsSpan(_doc.Attributes[d].Start, _doc.Attributes[d].Length + 1);
                return Native.ParsePathData(Here.Path, text) ? Here.Path : throw Unreadable();
            }
            var path = Here.Builder;
            path.Reset();
            switch (name)
            {
                case SvgElement.Rect:
                {
                    float x = Number(e, SvgAttribute.X, 0), y = Number(e, SvgAttribute.Y, 0), w = Number(e, SvgAttribute.Width, 0), h = Number(e, SvgAttribute.Height, 0);
                    float rx = Number(e, SvgAttribute.Rx, float.NaN), ry = Number(e, SvgAttribute.Ry, float.NaN);
                    // One radius given alone serves for both: rx 4 without ry gives 4 and 4. With
                    // neither, the corners are square.
                    if (float.IsNaN(rx)) rx = float.IsNaN(ry) ? 0 : ry;
                    if (float.IsNaN(ry)) ry = rx;
                    // A radius goes no further than half the side: 8 on a width of 10 becomes 5.
                    // The inner Max keeps the upper limit from falling below 0 for a negative
                    // width, on which Clamp would throw.
                    rx = Math.Clamp(rx, 0, Math.Max(0, w / 2));
                    ry = Math.Clamp(ry, 0, Math.Max(0, h / 2));
                    // A rectangle without area leaves the path empty, so nothing is drawn, but it
                    // is not an error.
                    if (w > 0 && h > 0)
                    {
                        if (rx > 0 && ry > 0) path.AddRoundRect(new SKRect(x, y, x + w, y + h), rx, ry, SKPathDirection.Clockwise);
                        else path.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
                    }
                    break;
                }
                case SvgElement.Circle:
                {
                    float r = Number(e, SvgAttribute.R, 0);
                    if (r > 0) path.AddCircle(Number(e, SvgAttribute.Cx, 0), Number(e, SvgAttribute.Cy, 0), r, SKPathDirection.Clockwise);
                    break;
                }
                case SvgElement.Ellipse:
                {
                    float cx = Number(e, SvgAttribute.Cx, 0), cy = Number(e, SvgAttribute.Cy, 0), rx = Number(e, SvgAttribute.Rx, 0), ry = Number(e, SvgAttribute.Ry, 0);
                    if (rx > 0 && ry > 0) path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
                    break;
                }
                case SvgElement.Line:
                    path.MoveTo(Number(e, SvgAttribute.X1, 0), Number(e, SvgAttribute.Y1, 0));
                    path.LineTo(Number(e, SvgAttribute.X2, 0), Number(e, SvgAttribute.Y2, 0));
                    break;
                default:
                    throw Unreadable();
            }
            // Moves the built outline into the level's path, so both ways through this method
            // return the same object. It is valid until the next call of Shape on this level.
            Native.Detach(path, Here.Path);
            return Here.Path;
        }

        /// <summary>
        /// Lays the element's own attributes over the inherited style. The style is a value, so a
        /// change here does not reach siblings. Fill and stroke are kept as spans and read only in
        /// Paint, so an unknown colour on a group does no harm if each shape in it sets its own.
        /// </summary>
        private Style StyleOf(int e, Style s)
        {
            int a;
            if ((a = _doc.Find(e, SvgAttribute.Fill)) >= 0) s = s with { Fill = ValueOf(a) };
            // Replaces the inherited value and is not multiplied with it: a group and a shape that
            // both say 0.5 give 0.5.
            if (_doc.Find(e, SvgAttribute.FillOpacity) >= 0) s = s with { FillOpacity = Number(e, SvgAttribute.FillOpacity, 1) };
            if ((a = _doc.Find(e, SvgAttribute.FillRule)) >= 0)
            {
                var rule = _doc.Value(_doc.Attributes[a]);
                s = s with
                {
                    FillRule = rule.SequenceEqual("evenodd"u8) ? SKPathFillType.EvenOdd
                        : rule.SequenceEqual("nonzero"u8) ? SKPathFillType.Winding : throw Unreadable(),
                };
            }
            if ((a = _doc.Find(e, SvgAttribute.Stroke)) >= 0) s = s with { Stroke = ValueOf(a) };
            if (_doc.Find(e, SvgAttribute.StrokeOpacity) >= 0) s = s with { StrokeOpacity = Number(e, SvgAttribute.StrokeOpacity, 1) };
            if (_doc.Find(e, SvgAttribute.StrokeWidth) >= 0) s = s with { StrokeWidth = Number(e, SvgAttribute.StrokeWidth, 1) };
            if ((a = _doc.Find(e, SvgAttribute.StrokeLinejoin)) >= 0)
            {
                var join = _doc.Value(_doc.Attributes[a]);
                s = s with
                {
                    Join = join.SequenceEqual("round"u8) ? SKStrokeJoin.Round : join.SequenceEqual("bevel"u8) ? SKStrokeJoin.Bevel
                        : join.SequenceEqual("miter"u8) ? SKStrokeJoin.Miter : throw Unreadable(),
                };
            }
            if ((a = _doc.Find(e, SvgAttribute.StrokeLinecap)) >= 0)
            {
                var cap = _doc.Value(_doc.Attributes[a]);
                s = s with
                {
                    Cap = cap.SequenceEqual("round"u8) ? SKStrokeCap.Round : cap.SequenceEqual("square"u8) ? SKStrokeCap.Square
                        : cap.SequenceEqual("butt"u8) ? SKStrokeCap.Butt : throw Unreadable(),
                };
            }
            if ((a = _doc.Find(e, SvgAttribute.StrokeDasharray)) >= 0)
            {
                var dashes = _doc.Value(_doc.Attributes[a]);
                if (dashes.SequenceEqual("none"u8))
                {
                    s = s with { Dashes = Value.None };
                }
                else
                {
                    // The numbers are only checked here, as _numbers will be overwritten before
                    // the stroke is painted; the style keeps the span, and Dashes reads it again.
                    int n = Numbers(dashes, _numbers);
                    if (n == 0) throw Unreadable();
                    bool allZero = true;
                    for (int i = 0; i < n; i++)
                    {
                        if (_numbers[i] < 0) throw Unreadable();
                        allZero &= _numbers[i] == 0;
                    }
                    // a list of zeros draws the line whole
                    s = s with { Dashes = allZero ? Value.None : ValueOf(a) };
                }
            }
            return s;
        }

        /// <summary>
        /// Reads a list of transforms, each a name with numbers in brackets; an empty text gives
        /// the identity. It overwrites _numbers.
        /// </summary>
        private SKMatrix Transform(ReadOnlySpan<byte> text)
        {
            var m = SKMatrix.Identity;
            var a = _numbers;
            int i = 0;
            while (true)
            {
                while (i < text.Length && (IsWhiteSpace(text[i]) || text[i] == ',')) i++;
                if (i == text.Length) return m;
                int open = text[i..].IndexOf((byte)'(');
                int close = open < 0 ? -1 : text[(i + open)..].IndexOf((byte)')');
                if (close < 0) throw Unreadable();
                // Both positions were found relative to a slice and are made absolute here, open
                // first, as close counts from it. In scale(2), open is 5 and close is 2 + 5 = 7.
                open += i;
                close += open;
                var kind = Trim(text[i..open]);
                int n = Numbers(text[(open + 1)..close], a);
                // Name and count of numbers have to match together, so a rotate with two numbers
                // is refused. SVG lists a matrix by columns and SKMatrix takes rows, hence the
                // order 0, 2, 4, 1, 3, 5.
                SKMatrix step = n switch
                {
                    1 when kind.SequenceEqual("translate"u8) => SKMatrix.CreateTranslation(a[0], 0),
                    2 when kind.SequenceEqual("translate"u8) => SKMatrix.CreateTranslation(a[0], a[1]),
                    1 when kind.SequenceEqual("scale"u8) => SKMatrix.CreateScale(a[0], a[0]),
                    2 when kind.SequenceEqual("scale"u8) => SKMatrix.CreateScale(a[0], a[1]),
                    1 when kind.SequenceEqual("rotate"u8) => SKMatrix.CreateRotationDegrees(a[0]),
                    3 when kind.SequenceEqual("rotate"u8) => SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]),
                    6 when kind.SequenceEqual("matrix"u8) => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                    _ => throw Unreadable(),
                };
                // The transform written last acts on a point first: translate(10 5) scale(2) takes
                // 1, 1 to 2, 2 and then to 12, 7.
                m = m.PreConcat(step);
                i = close + 1;
            }
        }

        private static bool IsWhiteSpace(byte c) => c is (byte)' ' or >= 0x09 and <= 0x0D;

        /// <summary>
        /// Allows space between a transform's name and its bracket.
        /// </summary>
        private static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s)
        {
            int start = 0, end = s.Length;
            while (start < end && IsWhiteSpace(s[start])) start++;
            while (end > start && IsWhiteSpace(s[end - 1])) end--;
            return s[start..end];
        }

        private static SKColor Colour(ReadOnlySpan<byte> value)
        {
            // The hex style admits no sign or space, so all characters after the # have to be hex
            // digits. Other names than the three below make the reader give up.
            if (value.Length is 4 or 7 && value[0] == '#' && uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                if (value.Length == 7) return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                byte r = (byte)((v >> 8) & 0xF), g = (byte)((v >> 4) & 0xF), b = (byte)(v & 0xF);
                // Multiplying by 17 repeats the hex digit: #1af has the digits 1, 10 and 15, which
                // become 17, 170 and 255.
                return new SKColor((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            }
            if (value.SequenceEqual("white"u8)) return SKColors.White;
            if (value.SequenceEqual("black"u8)) return SKColors.Black;
            return value.SequenceEqual("transparent"u8) ? SKColors.Transparent : throw Unreadable();
        }

        /// <summary>
        /// An opacity outside 0 to 1 is clamped: 0.5 gives 128 and 1.5 gives 255.
        /// </summary>
        private static byte Alpha(float opacity) => (byte)MathF.Round(255 * Math.Clamp(opacity, 0, 1));

        private float Number(int e, SvgAttribute name, float fallback)
        {
            int a = _doc.Find(e, name);
            // The fallback is for an absent attribute only. One that is present but is not a plain
            // finite number, such as 50%, makes the reader give up.
            if (a < 0) return fallback;
            return float.TryParse(_doc.Value(_doc.Attributes[a]), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw Unreadable();
        }

        // numbers apart by spaces or commas, into the given room (more than it holds is more than any use here takes)
        private static int Numbers(ReadOnlySpan<byte> text, Span<float> into)
        {
            // Returns how many numbers were read. A run of separators counts as one, and an empty
            // text gives 0. Numbers have to be separated: 10-5 is not split in two but refused.
            int count = 0, i = 0;
            while (true)
            {
                while (i < text.Length && IsSeparator(text[i])) i++;
                if (i == text.Length) return count;
                int start = i;
                while (i < text.Length && !IsSeparator(text[i])) i++;
                // Tested before the next slot is written, so one number too many gives up instead
                // of running past the end of the room.
                if (count == into.Length) throw Unreadable();
                if (!float.TryParse(text[start..i], NumberStyles.Float, CultureInfo.InvariantCulture, out into[count]) || !float.IsFinite(into[count])) throw Unreadable();
                count++;
            }
        }

        private static bool IsSeparator(byte c) => c is (byte)' ' or (byte)',' or (byte)'\t' or (byte)'\n' or (byte)'\r';

        /// <summary>
        /// Refuses an attribute outside the given set, so that nothing the drawing code would
        /// ignore goes unnoticed. Data attributes pass unless the caller forbids them, as ClipPath
        /// does for the clip element.
        /// </summary>
        private void CheckAttributes(int e, ulong known, bool dataAllowed = true)
        {
            ref var n = ref _doc.Nodes[e];
            for (int i = n.FirstAttribute, end = n.FirstAttribute + n.AttributeCount; i < end; i++)
            {
                var a = _doc.Attributes[i].Name;
                if ((known & Bit(a)) == 0 && !(dataAllowed && a == SvgAttribute.Data)) throw Unreadable();
            }
        }

        /// <summary>
        /// A set holds only enum values below 64: C# takes the shift count modulo 64, so a value of
        /// 64 would share the bit of value 0.
        /// </summary>
        private static ulong Bit(SvgAttribute a) => 1UL << (int)a;

        private static ulong Set(params ReadOnlySpan<SvgAttribute> names)
        {
            ulong set = 0;
            foreach (var a in names) set |= Bit(a);
            return set;
        }

        /// <summary>
        /// Has to stay above GroupAttributes and ShapeAttributes, which are computed from it:
        /// static fields are initialised in the order they are written, and it would still be 0 if
        /// it came later.
        /// </summary>
        private static readonly ulong Presentation = Set(
            SvgAttribute.Id, SvgAttribute.Fill, SvgAttribute.FillOpacity, SvgAttribute.FillRule, SvgAttribute.Stroke, SvgAttribute.StrokeOpacity,
            SvgAttribute.StrokeWidth, SvgAttribute.StrokeLinejoin, SvgAttribute.StrokeLinecap, SvgAttribute.StrokeDasharray, SvgAttribute.Opacity,
            SvgAttribute.Transform, SvgAttribute.ClipPathRef);

        private static readonly ulong RootAttributes = Set(SvgAttribute.Xmlns, SvgAttribute.Width, SvgAttribute.Height, SvgAttribute.ViewBox);
        private static readonly ulong GroupAttributes = Presentation;
        /// <summary>
        /// One set serves all shapes, so an attribute that belongs to another shape, such as cx on
        /// a rect, is accepted and has no effect.
        /// </summary>
        private static readonly ulong ShapeAttributes = Presentation | Set(
            SvgAttribute.D, SvgAttribute.X, SvgAttribute.Y, SvgAttribute.Width, SvgAttribute.Height, SvgAttribute.Rx, SvgAttribute.Ry,
            SvgAttribute.Cx, SvgAttribute.Cy, SvgAttribute.R, SvgAttribute.X1, SvgAttribute.Y1, SvgAttribute.X2, SvgAttribute.Y2);
        private static readonly ulong ClipAttributes = Set(SvgAttribute.Id);
        /// <summary>
        /// A clip shape gives only geometry, so a fill, an opacity or a clip path of its own makes
        /// the reader give up.
        /// </summary>
        private static readonly ulong ClipShapeAttributes = Set(
            SvgAttribute.Id, SvgAttribute.Transform, SvgAttribute.ClipRule, SvgAttribute.D, SvgAttribute.X, SvgAttribute.Y, SvgAttribute.Width,
            SvgAttribute.Height, SvgAttribute.Rx, SvgAttribute.Ry, SvgAttribute.Cx, SvgAttribute.Cy, SvgAttribute.R);
        private static readonly ulong LinearGradientAttributes = Set(
            SvgAttribute.Id, SvgAttribute.X1, SvgAttribute.Y1, SvgAttribute.X2, SvgAttribute.Y2, SvgAttribute.GradientUnits, SvgAttribute.SpreadMethod);
        private static readonly ulong RadialGradientAttributes = Set(
            SvgAttribute.Id, SvgAttribute.Cx, SvgAttribute.Cy, SvgAttribute.R, SvgAttribute.Fx, SvgAttribute.Fy, SvgAttribute.GradientUnits,
            SvgAttribute.SpreadMethod);
        private static readonly ulong StopAttributes = Set(SvgAttribute.Offset, SvgAttribute.StopColor, SvgAttribute.StopOpacity);
        private static readonly ulong PatternAttributes = Set(
            SvgAttribute.Id, SvgAttribute.PatternUnits, SvgAttribute.X, SvgAttribute.Y, SvgAttribute.Width, SvgAttribute.Height);
    }
}
