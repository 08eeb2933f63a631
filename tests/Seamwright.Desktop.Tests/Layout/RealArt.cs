using Seamwright.Art;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.Host;
using Seamwright.Engine.Rendering;

namespace Seamwright.Desktop.Tests.Layout;

/// <summary>The game's own art and sounds, read once, so layout tests measure the sizes the window draws.</summary>
internal static class RealArt
{
    private static readonly Lazy<AssetCatalog> s_catalog = new(() => new AssetCatalog(
        ArtLibrary.Load(Path.Combine(AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("no assets folder"), "art")),
        SoundBank.Render()));

    public static IAssetSource Assets => s_catalog.Value;
}
