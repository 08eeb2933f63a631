using System.Xml.Linq;
using Seamwright.Art;
using Xunit.Abstractions;

namespace Seamwright.Art.Tests;

/// <summary>
/// A developer's measurement, not a bound: the managed bytes that reading every SVG of the game allocates on one thread,
/// printed (run with <c>--logger "console;verbosity=detailed"</c>). The second pass is the one to read: the first
/// also pays for the code's first run.
/// </summary>
public class ArtAllocationMeasurement(ITestOutputHelper output)
{
    [Fact]
    public void Reading_every_picture_of_the_game_on_one_thread()
    {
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
            long plainBytes = Measure(() => ReadAll(plain));
            long garmentBytes = Measure(() => ReadAll(garments));
            output.WriteLine($"pass {pass}: headers of {files.Length} files {headers / 1024.0:0} KB; " +
                $"{plain.Length} plain pictures {plainBytes / 1024.0:0} KB; {garments.Length} garments {garmentBytes / 1024.0:0} KB");
        }
    }

    private static void ReadAll(ArtSource[] sources)
    {
        foreach (var s in sources)
        {
            using var picture = SvgRasterizer.ReadOwn(s);
            Assert.NotNull(picture);
        }
    }

    private static long Measure(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
