using Seamwright.Art;

// The managed bytes that reading every SVG of the game allocates on one thread. The second pass is the one to read:
// the first also pays for the code's first run.
string artFolder = Path.Combine(AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("no assets folder"), "art");
var files = Directory.GetFiles(artFolder, "*.svg", SearchOption.AllDirectories);
var art = ArtLibrary.Load(artFolder);
var plain = art.TextureNames.Select(n => art.Source(art.FindTexture(n)!)!).Where(s => s.FabricPath is null).ToArray();
var garments = art.TextureNames.Select(n => art.Source(art.FindTexture(n)!)!).Where(s => s.FabricPath is not null).ToArray();
for (int pass = 1; pass <= 2; pass++)
{
    long headers = Measure(() =>
    {
        foreach (var f in files) _ = SvgHeader.Read(f);
    });
    var clock = System.Diagnostics.Stopwatch.StartNew();
    long plainBytes = Measure(() => ReadAll(plain));
    long garmentBytes = Measure(() => ReadAll(garments));
    Console.WriteLine($"pass {pass}: headers of {files.Length} files {headers / 1024.0:0} KB; " +
        $"{plain.Length} plain pictures {plainBytes / 1024.0:0} KB; {garments.Length} garments {garmentBytes / 1024.0:0} KB; " +
        $"pictures read in {clock.Elapsed.TotalMilliseconds:0} ms");
}

static void ReadAll(ArtSource[] sources)
{
    foreach (var s in sources)
    {
        using var picture = SvgRasterizer.ReadOwn(s) ?? throw new InvalidDataException("the game's reader could not read " + s.Path);
    }
}

static long Measure(Action work)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    work();
    return GC.GetAllocatedBytesForCurrentThread() - before;
}
