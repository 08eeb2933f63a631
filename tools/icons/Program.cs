using Seamwright.Art;
using SkiaSharp;

// seamwright-icons ICON.svg OUT_DIR NAME: the hicolor PNGs (OUT_DIR/hicolor/NxN/apps/NAME.png) and the SVG itself (hicolor/scalable), a Windows .ico and a macOS .icns
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: seamwright-icons ICON.svg OUT_DIR NAME");
    return 2;
}
string svg = args[0], outDir = args[1], name = args[2];
var pngs = new Dictionary<int, byte[]>();
// Ico calls this twice per size, first for the length and then for the bytes, so the cached array
// keeps its offsets true.
byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = Encode(SvgRasterizer.RasterizeToFit(svg, size, size));

foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var dir = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png(size));
}
// the art is SVG already: desktops that scale icons take it as it is
var scalable = Path.Combine(outDir, "hicolor", "scalable", "apps");
Directory.CreateDirectory(scalable);
File.Copy(svg, Path.Combine(scalable, name + ".svg"), overwrite: true);
File.WriteAllBytes(Path.Combine(outDir, name + ".ico"), Seamwright.Icons.IconFiles.Ico([16, 32, 48, 64, 128, 256], Png));
File.WriteAllBytes(Path.Combine(outDir, name + ".icns"), Seamwright.Icons.IconFiles.Icns([("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)], Png));
return 0;

static byte[] Encode(RgbaImage image)
{
    var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var bitmap = new SKBitmap(info);
    // Copies tightly packed rows at four bytes per pixel, so 16x16 takes 1024 bytes.
    System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}
