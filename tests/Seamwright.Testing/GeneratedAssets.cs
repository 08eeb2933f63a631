using System.Numerics;
using Seamwright.Engine.Rendering;

namespace Seamwright.Engine.Testing;

/// <summary>
/// Assets for engine tests: any name asked for exists, as a 100×100 art-pixel texture (one world unit square) unless a
/// size was given with <see cref="Add"/>; clips last 0.5 s.
/// </summary>
public sealed class GeneratedAssets : IAssetSource
{
    private readonly Dictionary<string, Texture> _textures = new();
    private readonly Dictionary<string, SoundClip> _clips = new();

    /// <summary>Adds a texture of a given size and pivot.</summary>
    public Texture Add(string name, int width, int height, Vector2? pivot = null)
    {
        var t = new Texture(name, width, height, pivot ?? new Vector2(0.5f, 0.5f));
        _textures[name] = t;
        return t;
    }

    /// <inheritdoc/>
    public Texture? FindTexture(string name) => _textures.TryGetValue(name, out var t) ? t : Add(name, 100, 100);
    /// <inheritdoc/>
    public IReadOnlyList<string> TextureNames => _textures.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
    /// <inheritdoc/>
    public SoundClip? FindClip(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) _clips[name] = c = new SoundClip(name, 0.5f);
        return c;
    }
    /// <inheritdoc/>
    public IReadOnlyList<string> ClipNames => _clips.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
}
