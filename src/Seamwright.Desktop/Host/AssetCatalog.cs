/*
 * Joins the art library and the sound bank behind one IAssetSource, forwarding each lookup to the
 * matching store and holding no state beyond the two references.
 */
using Seamwright.Art;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.Rendering;
using Seamwright.Engine.Rendering;

namespace Seamwright.Desktop.Host;

/// <summary>The game's art (SVG files) and sounds (synthesised at start-up), by name.</summary>
public sealed class AssetCatalog(ArtLibrary art, SoundBank sounds) : IAssetSource
{
    public ArtLibrary Art { get; } = art;
    public SoundBank Sounds { get; } = sounds;

    /// <summary>
    /// A null from the library passes straight through, so callers must handle it.
    /// </summary>
    public Texture? FindTexture(string name) => Art.FindTexture(name);
    public IReadOnlyList<string> TextureNames => Art.TextureNames;
    public SoundClip? FindClip(string name) => Sounds.FindClip(name);
    public IReadOnlyList<string> ClipNames => Sounds.ClipNames;
}
