using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;

namespace Seamwright.Engine;

/// <summary>Sprites and clips by name, made once; records which scene uses which texture so the backend can ready it.</summary>
public sealed class AssetCache
{
    private readonly Runtime _runtime;
    private readonly IAssetSource _source;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    internal AssetCache(Runtime runtime, IAssetSource source)
    {
        _runtime = runtime;
        _source = source;
    }

    /// <summary>The source behind the cache.</summary>
    public IAssetSource Source => _source;

    /// <summary>The sprite of the whole art file <paramref name="name"/>; recorded as used by <paramref name="scene"/> (default: the active scene).</summary>
    public Sprite Sprite(string name, Scene? scene = null)
    {
        if (!_sprites.TryGetValue(name, out var sprite))
        {
            var tex = _source.FindTexture(name) ?? throw new KeyNotFoundException($"no art named '{name}'");
            sprite = Rendering.Sprite.Whole(tex);
            _sprites[name] = sprite;
        }
        (scene ?? _runtime.Scenes.Active).Textures.Add(sprite.Texture);
        return sprite;
    }

    /// <summary>The clip named <paramref name="name"/>.</summary>
    public SoundClip Clip(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            clip = _source.FindClip(name) ?? throw new KeyNotFoundException($"no sound named '{name}'");
            _clips[name] = clip;
        }
        return clip;
    }
}
