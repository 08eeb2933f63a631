using System.Buffers.Binary;
using Seamwright.Desktop.Rendering;
using SkiaSharp;

// seamwright-icons ICON.svg OUT_DIR: the hicolor PNGs (OUT_DIR/hicolor/NxN/apps/NAME.png), a Windows .ico and a macOS .icns
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: seamwright-icons ICON.svg OUT_DIR NAME");
    return 2;
}
string svg = args[0], outDir = args[1], name = args[2];
var pngs = new Dictionary<int, byte[]>();
byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = Encode(SvgRasterizer.RasterizeToFit(svg, size, size));

foreach (int size in new[] { 48, 64, 128, 256, 512 })
{
    var dir = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png(size));
}
File.WriteAllBytes(Path.Combine(outDir, name + ".ico"), Ico([16, 32, 48, 64, 128, 256], Png));
File.WriteAllBytes(Path.Combine(outDir, name + ".icns"), Icns([("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)], Png));
return 0;

static byte[] Encode(RgbaImage image)
{
    var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var bitmap = new SKBitmap(info);
    System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}

// an ICO whose entries are PNGs (read by Windows since Vista); 256 is written as 0 in the one-byte sizes
static byte[] Ico(int[] sizes, Func<int, byte[]> png)
{
    using var ms = new MemoryStream();
    var w = new BinaryWriter(ms);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    foreach (int s in sizes)
    {
        var data = png(s);
        w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s));
        w.Write((byte)0); w.Write((byte)0);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(data.Length); w.Write(offset);
        offset += data.Length;
    }
    foreach (int s in sizes) w.Write(png(s));
    w.Flush();
    return ms.ToArray();
}

// an ICNS of PNG entries; every length in it is big-endian and counts its own 8-byte header
static byte[] Icns((string Type, int Size)[] entries, Func<int, byte[]> png)
{
    var parts = entries.Select(e => (e.Type, Data: png(e.Size))).ToList();
    int total = 8 + parts.Sum(p => 8 + p.Data.Length);
    var bytes = new byte[total];
    "icns"u8.CopyTo(bytes);
    BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
    int at = 8;
    foreach (var (type, data) in parts)
    {
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + data.Length);
        data.CopyTo(bytes, at + 8);
        at += 8 + data.Length;
    }
    return bytes;
}
