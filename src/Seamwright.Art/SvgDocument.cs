using System.Text;

namespace Seamwright.Art;

/// <summary>The SVG elements the game's reader knows; any other is <see cref="Other"/>.</summary>
internal enum SvgElement : byte
{
    Other, Svg, G, Path, Rect, Circle, Ellipse, Line, Defs, LinearGradient, RadialGradient, ClipPath, Pattern, Stop,
}

/// <summary>
/// The attributes the game's reader knows. <see cref="Data"/> is any <c>data-</c> attribute, <see cref="Xmlns"/> any
/// namespace declaration, <see cref="Prefixed"/> any other name with a prefix, <see cref="Other"/> the rest.
/// </summary>
internal enum SvgAttribute : byte
{
    Other, Data, Xmlns, Prefixed,
    Id, Fill, FillOpacity, FillRule, Stroke, StrokeOpacity, StrokeWidth, StrokeLinejoin, StrokeLinecap, StrokeDasharray,
    Opacity, Transform, ClipPathRef, D, X, Y, Width, Height, Rx, Ry, Cx, Cy, R, X1, Y1, X2, Y2, ClipRule,
    GradientUnits, SpreadMethod, Fx, Fy, Offset, StopColor, StopOpacity, PatternUnits, ViewBox,
}

/// <summary>
/// An SVG file's elements and attributes over the file's own UTF-8 bytes, in arrays kept and reused
/// from file to file: reading a picture then makes no tree of objects and no strings. Attribute values stay where
/// they are in the bytes, each followed by a zero byte (its closing quote overwritten), so that native code can read
/// one in place. Only what well-formed XML allows is taken, CDATA aside; what else the game's art never uses (entity
/// references, non-ASCII text, a DTD, an encoding but UTF-8) is noted for the caller to turn down.
/// </summary>
internal sealed class SvgDocument
{
    // Shared by the threads that read art rather than one each: a large background grows its arrays once, not once
    // on every thread that happens to read one.
    private static readonly SvgDocument?[] s_free = new SvgDocument?[8];

    /// <summary>An empty document to read into, to be handed back with <see cref="Return"/>.</summary>
    public static SvgDocument Rent()
    {
        for (int i = 0; i < s_free.Length; i++)
        {
            if (Interlocked.Exchange(ref s_free[i], null) is { } d)
            {
                d.Clear();
                return d;
            }
        }
        return new SvgDocument();
    }

    /// <summary>Hands <paramref name="document"/> back for another read; nothing of it may be used after.</summary>
    public static void Return(SvgDocument document)
    {
        for (int i = 0; i < s_free.Length; i++)
            if (Interlocked.CompareExchange(ref s_free[i], document, null) is null) return;
    }

    public struct Node
    {
        public SvgElement Name;
        public int NameStart, NameLength;
        public int FirstAttribute, AttributeCount;
        public int FirstChild, LastChild, NextSibling;
    }

    // sixteen bytes: a large background has thousands
    public struct Attribute
    {
        public int NameStart, Start, Length;
        public ushort NameLength;
        public SvgAttribute Name;
    }

    public byte[] Bytes = new byte[16 * 1024];
    public int Length;
    public Node[] Nodes = new Node[256];
    public int NodeCount;
    public Attribute[] Attributes = new Attribute[1024];
    public int AttributeCount;
    private int[] _open = new int[64];

    /// <summary>Some value or text holds an entity or character reference (<c>&amp;</c>).</summary>
    public bool HasReferences { get; private set; }

    /// <summary>The XML declaration names an encoding other than UTF-8 (the bytes are read as UTF-8 all the same).</summary>
    public bool DeclaresOtherEncoding { get; private set; }

    /// <summary>The document has a DTD (skipped).</summary>
    public bool HasDoctype { get; private set; }

    /// <summary>Some byte outside a comment is not ASCII.</summary>
    public bool HasNonAscii { get; private set; }

    /// <summary>Some element or attribute name has a prefix (namespace declarations aside).</summary>
    public bool HasPrefixes { get; private set; }

    public void Clear()
    {
        Length = NodeCount = AttributeCount = 0;
        HasReferences = HasNonAscii = HasPrefixes = HasDoctype = DeclaresOtherEncoding = false;
    }

    public ReadOnlySpan<byte> Value(in Attribute a) => Bytes.AsSpan(a.Start, a.Length);

    public ReadOnlySpan<byte> NameOf(in Attribute a) => Bytes.AsSpan(a.NameStart, a.NameLength);

    /// <summary>The index of <paramref name="name"/> among the node's attributes, or -1.</summary>
    public int Find(int node, SvgAttribute name)
    {
        ref var n = ref Nodes[node];
        for (int i = n.FirstAttribute, end = n.FirstAttribute + n.AttributeCount; i < end; i++)
            if (Attributes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Reads the whole file after what is held; returns where it starts. Up to <paramref name="limit"/> bytes when given.</summary>
    public int Append(string path, int limit = int.MaxValue)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long size = Math.Min(RandomAccess.GetLength(handle), limit);
        if (size > int.MaxValue / 4) throw new InvalidDataException($"{path}: too large for art");
        int start = Length;
        Reserve((int)size + 1);
        int read = 0;
        while (read < size)
        {
            int n = RandomAccess.Read(handle, Bytes.AsSpan(start + read, (int)size - read), read);
            if (n == 0) break;
            read += n;
        }
        Length = start + read;
        return start;
    }

    /// <summary>Adds a value of the caller's (zero-terminated like the file's); returns where it starts.</summary>
    public int AppendValue(ReadOnlySpan<byte> value)
    {
        Reserve(value.Length + 1);
        int start = Length;
        value.CopyTo(Bytes.AsSpan(start));
        Bytes[start + value.Length] = 0;
        Length += value.Length + 1;
        return start;
    }

    /// <summary>
    /// Adds a value of a number, written as "0.###" writes it, between <paramref name="before"/> and
    /// <paramref name="after"/>; returns where it starts and its length.
    /// </summary>
    public (int Start, int Length) AppendNumber(ReadOnlySpan<byte> before, float v, ReadOnlySpan<byte> after)
    {
        Reserve(before.Length + 64 + after.Length);
        int start = Length, at = start;
        before.CopyTo(Bytes.AsSpan(at));
        at += before.Length;
        if (!v.TryFormat(Bytes.AsSpan(at, 63), out int written, "0.###", System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a number longer than 63 bytes");
        at += written;
        after.CopyTo(Bytes.AsSpan(at));
        at += after.Length;
        Bytes[at] = 0;
        Length = at + 1;
        return (start, at - start);
    }

    /// <summary>Adds an element with the given attributes (name, start, length), no children yet; returns its index.</summary>
    public int AddNode(SvgElement name, ReadOnlySpan<(SvgAttribute Name, int Start, int Length)> attributes)
    {
        int node = NewNode(name, 0, 0);
        foreach (var (a, start, length) in attributes)
        {
            ref var attribute = ref NewAttribute();
            attribute = new Attribute { Name = a, Start = start, Length = length };
        }
        Nodes[node].AttributeCount = attributes.Length;
        return node;
    }

    private void Reserve(int more)
    {
        if (Length + more > Bytes.Length) Array.Resize(ref Bytes, Math.Max(Bytes.Length * 2, Length + more));
    }

    private int NewNode(SvgElement name, int nameStart, int nameLength)
    {
        if (NodeCount == Nodes.Length) Array.Resize(ref Nodes, Nodes.Length * 2);
        Nodes[NodeCount] = new Node
        {
            Name = name, NameStart = nameStart, NameLength = nameLength, FirstAttribute = AttributeCount,
            FirstChild = -1, LastChild = -1, NextSibling = -1,
        };
        return NodeCount++;
    }

    private ref Attribute NewAttribute()
    {
        if (AttributeCount == Attributes.Length) Array.Resize(ref Attributes, Attributes.Length * 2);
        return ref Attributes[AttributeCount++];
    }

    /// <summary>Makes <paramref name="child"/> the first child of <paramref name="parent"/>.</summary>
    public void AddFirst(int parent, int child)
    {
        ref var p = ref Nodes[parent];
        Nodes[child].NextSibling = p.FirstChild;
        p.FirstChild = child;
        if (p.LastChild < 0) p.LastChild = child;
    }

    /// <summary>Gives <paramref name="to"/> the children of <paramref name="from"/> (which has none after).</summary>
    public void MoveChildren(int from, int to)
    {
        ref var f = ref Nodes[from];
        ref var t = ref Nodes[to];
        if (f.FirstChild < 0) return;
        if (t.LastChild < 0) t.FirstChild = f.FirstChild;
        else Nodes[t.LastChild].NextSibling = f.FirstChild;
        t.LastChild = f.LastChild;
        f.FirstChild = f.LastChild = -1;
    }

    /// <summary>
    /// Parses the bytes from <paramref name="start"/> to <see cref="Length"/> as one XML document; returns its root's
    /// index, or -1 when they are not well-formed. With <paramref name="rootOnly"/> it stops after the root's start tag
    /// (and returns -1 if the bytes end before it).
    /// </summary>
    public int Parse(int start, bool rootOnly = false)
    {
        var b = Bytes;
        int end = Length, i = start, depth = 0, root = -1;
        if (end - i >= 3 && b[i] == 0xEF && b[i + 1] == 0xBB && b[i + 2] == 0xBF) i += 3;
        bool first = true;
        while (i < end)
        {
            if (b[i] != '<')
            {
                // text: only white space outside the root; inside, the reader has no use for it
                int lt = b.AsSpan(i, end - i).IndexOf((byte)'<');
                int stop = lt < 0 ? end : i + lt;
                var text = b.AsSpan(i, stop - i);
                if (depth == 0 && text.IndexOfAnyExcept(" \t\r\n"u8) >= 0) return -1;
                if (text.IndexOf((byte)'&') >= 0) HasReferences = true;
                if (text.IndexOfAnyInRange((byte)0x80, (byte)0xFF) >= 0) HasNonAscii = true;
                i = stop;
                first = false;
                continue;
            }
            if (i + 1 >= end) return -1;
            byte next = b[i + 1];
            if (next == '?')
            {
                int close = b.AsSpan(i + 2, end - i - 2).IndexOf("?>"u8);
                if (close < 0) return -1;
                var body = b.AsSpan(i + 2, close);
                if (body.StartsWith("xml"u8) && body.Length > 3 && IsSpace(body[3]))
                {
                    // the declaration comes first or not at all, and names no encoding but UTF-8
                    if (!first) return -1;
                    if (!DeclaresUtf8(body)) DeclaresOtherEncoding = true;
                }
                i += close + 4;
            }
            else if (next == '!')
            {
                if (b.AsSpan(i, end - i).StartsWith("<!--"u8))
                {
                    int close = b.AsSpan(i + 4, end - i - 4).IndexOf("-->"u8);
                    if (close < 0) return -1;
                    i += close + 7;
                }
                else if (depth == 0 && root < 0 && b.AsSpan(i, end - i).StartsWith("<!DOCTYPE"u8))
                {
                    // skipped, as the library's reader is told to: art never needs one
                    HasDoctype = true;
                    int brackets = 0;
                    for (i += 9; i < end && !(b[i] == '>' && brackets == 0); i++)
                        brackets += b[i] == '[' ? 1 : b[i] == ']' ? -1 : 0;
                    if (i >= end) return -1;
                    i++;
                }
                else
                {
                    return -1; // CDATA: not in the game's art
                }
            }
            else if (next == '/')
            {
                if (depth == 0) return -1;
                int open = _open[--depth];
                int nameEnd = ScanName(b, i + 2, end);
                if (!b.AsSpan(i + 2, nameEnd - i - 2).SequenceEqual(b.AsSpan(Nodes[open].NameStart, Nodes[open].NameLength))) return -1;
                i = SkipSpace(b, nameEnd, end);
                if (i >= end || b[i] != '>') return -1;
                i++;
                if (depth == 0 && rootOnly) return root;
            }
            else
            {
                if (depth == 0 && root >= 0) return -1; // a second root
                int nameEnd = ScanName(b, i + 1, end);
                if (nameEnd == i + 1) return -1;
                var name = b.AsSpan(i + 1, nameEnd - i - 1);
                if (name.IndexOf((byte)':') >= 0) HasPrefixes = true;
                int node = NewNode(ElementOf(name), i + 1, name.Length);
                i = nameEnd;
                bool selfClosing;
                while (true)
                {
                    int before = i;
                    i = SkipSpace(b, i, end);
                    if (i >= end) return -1;
                    if (b[i] == '>') { selfClosing = false; i++; break; }
                    if (b[i] == '/')
                    {
                        if (i + 1 >= end || b[i + 1] != '>') return -1;
                        selfClosing = true;
                        i += 2;
                        break;
                    }
                    if (i == before) return -1; // attributes are set apart by white space
                    int attributeEnd = ScanName(b, i, end);
                    if (attributeEnd == i) return -1;
                    var attributeName = b.AsSpan(i, attributeEnd - i);
                    // the same attribute twice is not well-formed
                    for (int k = Nodes[node].FirstAttribute; k < AttributeCount; k++)
                        if (NameOf(Attributes[k]).SequenceEqual(attributeName)) return -1;
                    int nameStart = i;
                    i = SkipSpace(b, attributeEnd, end);
                    if (i >= end || b[i] != '=') return -1;
                    i = SkipSpace(b, i + 1, end);
                    if (i >= end || b[i] is not ((byte)'"' or (byte)'\'')) return -1;
                    byte quote = b[i];
                    int valueStart = i + 1;
                    int length = b.AsSpan(valueStart, end - valueStart).IndexOf(quote);
                    if (length < 0) return -1;
                    var value = b.AsSpan(valueStart, length);
                    if (value.IndexOf((byte)'<') >= 0) return -1;
                    if (value.IndexOf((byte)'&') >= 0) HasReferences = true;
                    if (value.IndexOfAnyInRange((byte)0x80, (byte)0xFF) >= 0) HasNonAscii = true;
                    var kind = AttributeOf(attributeName);
                    if (kind == SvgAttribute.Prefixed) HasPrefixes = true;
                    ref var attribute = ref NewAttribute();
                    if (attributeName.Length > ushort.MaxValue) return -1;
                    attribute = new Attribute { Name = kind, NameStart = nameStart, NameLength = (ushort)attributeName.Length, Start = valueStart, Length = length };
                    b[valueStart + length] = 0; // the closing quote: the value ends there for native readers
                    i = valueStart + length + 1;
                    Nodes[node].AttributeCount++;
                }
                if (depth > 0)
                {
                    int parent = _open[depth - 1];
                    ref var p = ref Nodes[parent];
                    if (p.LastChild < 0) p.FirstChild = node;
                    else Nodes[p.LastChild].NextSibling = node;
                    p.LastChild = node;
                }
                else
                {
                    root = node;
                }
                if (rootOnly && depth == 0) return root;
                if (!selfClosing)
                {
                    if (depth == _open.Length) Array.Resize(ref _open, depth * 2);
                    _open[depth++] = node;
                }
            }
            first = false;
        }
        return depth == 0 && !rootOnly ? root : -1;
    }

    private static bool DeclaresUtf8(ReadOnlySpan<byte> declaration)
    {
        int at = declaration.IndexOf("encoding"u8);
        if (at < 0) return true;
        var rest = declaration[(at + 8)..].TrimStart(" \t\r\n"u8);
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].TrimStart(" \t\r\n"u8);
        if (rest.Length < 2 || rest[0] is not ((byte)'"' or (byte)'\'')) return false;
        int close = rest[1..].IndexOf(rest[0]);
        return close >= 0 && Ascii.EqualsIgnoreCase(rest.Slice(1, close), "UTF-8"u8);
    }

    private static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    private static int SkipSpace(byte[] b, int i, int end)
    {
        while (i < end && IsSpace(b[i])) i++;
        return i;
    }

    // names in the ASCII range; a name with other letters ends where they start, and is then found not well-formed
    private static int ScanName(byte[] b, int i, int end)
    {
        int start = i;
        while (i < end)
        {
            byte c = b[i];
            bool letter = c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or (byte)'_' or (byte)':';
            bool other = c is >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.';
            if (!(letter || other && i > start)) break;
            i++;
        }
        return i;
    }

    private static SvgElement ElementOf(ReadOnlySpan<byte> name) => Known(name, KnownElements, SvgElement.Other);

    private static T Known<T>(ReadOnlySpan<byte> name, (byte[] Name, T Kind)[] table, T other)
    {
        foreach (var (known, kind) in table)
            if (name.SequenceEqual(known)) return kind;
        return other;
    }

    private static readonly (byte[] Name, SvgElement Kind)[] KnownElements =
    [
        ("svg"u8.ToArray(), SvgElement.Svg), ("g"u8.ToArray(), SvgElement.G), ("path"u8.ToArray(), SvgElement.Path),
        ("rect"u8.ToArray(), SvgElement.Rect), ("circle"u8.ToArray(), SvgElement.Circle), ("ellipse"u8.ToArray(), SvgElement.Ellipse),
        ("line"u8.ToArray(), SvgElement.Line), ("defs"u8.ToArray(), SvgElement.Defs), ("linearGradient"u8.ToArray(), SvgElement.LinearGradient),
        ("radialGradient"u8.ToArray(), SvgElement.RadialGradient), ("clipPath"u8.ToArray(), SvgElement.ClipPath),
        ("pattern"u8.ToArray(), SvgElement.Pattern), ("stop"u8.ToArray(), SvgElement.Stop),
    ];

    private static SvgAttribute AttributeOf(ReadOnlySpan<byte> name)
    {
        if (name.StartsWith("xmlns"u8) && (name.Length == 5 || name[5] == ':')) return SvgAttribute.Xmlns;
        if (name.IndexOf((byte)':') >= 0) return SvgAttribute.Prefixed;
        return name.StartsWith("data-"u8) ? SvgAttribute.Data : Known(name, KnownAttributes, SvgAttribute.Other);
    }

    private static readonly (byte[] Name, SvgAttribute Kind)[] KnownAttributes =
    [
        ("id"u8.ToArray(), SvgAttribute.Id), ("fill"u8.ToArray(), SvgAttribute.Fill), ("fill-opacity"u8.ToArray(), SvgAttribute.FillOpacity),
        ("fill-rule"u8.ToArray(), SvgAttribute.FillRule), ("stroke"u8.ToArray(), SvgAttribute.Stroke),
        ("stroke-opacity"u8.ToArray(), SvgAttribute.StrokeOpacity), ("stroke-width"u8.ToArray(), SvgAttribute.StrokeWidth),
        ("stroke-linejoin"u8.ToArray(), SvgAttribute.StrokeLinejoin), ("stroke-linecap"u8.ToArray(), SvgAttribute.StrokeLinecap),
        ("stroke-dasharray"u8.ToArray(), SvgAttribute.StrokeDasharray), ("opacity"u8.ToArray(), SvgAttribute.Opacity),
        ("transform"u8.ToArray(), SvgAttribute.Transform), ("clip-path"u8.ToArray(), SvgAttribute.ClipPathRef),
        ("d"u8.ToArray(), SvgAttribute.D), ("x"u8.ToArray(), SvgAttribute.X), ("y"u8.ToArray(), SvgAttribute.Y),
        ("width"u8.ToArray(), SvgAttribute.Width), ("height"u8.ToArray(), SvgAttribute.Height), ("rx"u8.ToArray(), SvgAttribute.Rx),
        ("ry"u8.ToArray(), SvgAttribute.Ry), ("cx"u8.ToArray(), SvgAttribute.Cx), ("cy"u8.ToArray(), SvgAttribute.Cy),
        ("r"u8.ToArray(), SvgAttribute.R), ("x1"u8.ToArray(), SvgAttribute.X1), ("y1"u8.ToArray(), SvgAttribute.Y1),
        ("x2"u8.ToArray(), SvgAttribute.X2), ("y2"u8.ToArray(), SvgAttribute.Y2), ("clip-rule"u8.ToArray(), SvgAttribute.ClipRule),
        ("gradientUnits"u8.ToArray(), SvgAttribute.GradientUnits), ("spreadMethod"u8.ToArray(), SvgAttribute.SpreadMethod),
        ("fx"u8.ToArray(), SvgAttribute.Fx), ("fy"u8.ToArray(), SvgAttribute.Fy), ("offset"u8.ToArray(), SvgAttribute.Offset),
        ("stop-color"u8.ToArray(), SvgAttribute.StopColor), ("stop-opacity"u8.ToArray(), SvgAttribute.StopOpacity),
        ("patternUnits"u8.ToArray(), SvgAttribute.PatternUnits), ("viewBox"u8.ToArray(), SvgAttribute.ViewBox),
    ];

    /// <summary>The value as text, with XML's references and white space undone, for the few values kept as strings.</summary>
    public string? Text(in Attribute a)
    {
        var v = Value(a);
        if (v.IndexOf((byte)'&') < 0 && v.IndexOfAny("\t\r\n"u8) < 0) return Encoding.UTF8.GetString(v);
        return Decode(Encoding.UTF8.GetString(v));
    }

    // attribute values have white space made spaces, then references replaced; a reference not known is not XML
    private static string? Decode(string raw)
    {
        var s = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c is '\t' or '\r' or '\n')
            {
                // a line end of two characters is one
                if (c == '\r' && i + 1 < raw.Length && raw[i + 1] == '\n') i++;
                s.Append(' ');
                continue;
            }
            if (c != '&')
            {
                s.Append(c);
                continue;
            }
            int semi = raw.IndexOf(';', i);
            if (semi < 0) return null;
            var name = raw.AsSpan(i + 1, semi - i - 1);
            switch (name)
            {
                case "lt": s.Append('<'); break;
                case "gt": s.Append('>'); break;
                case "amp": s.Append('&'); break;
                case "quot": s.Append('"'); break;
                case "apos": s.Append('\''); break;
                default:
                {
                    bool hex = name.StartsWith("#x");
                    if (!name.StartsWith("#")
                        || !int.TryParse(name[(hex ? 2 : 1)..], hex ? System.Globalization.NumberStyles.AllowHexSpecifier : System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out int code)
                        || code is < 1 or > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF)
                        return null;
                    s.Append(char.ConvertFromUtf32(code));
                    break;
                }
            }
            i = semi;
        }
        return s.ToString();
    }
}
