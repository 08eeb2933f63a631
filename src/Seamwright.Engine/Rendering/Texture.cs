using System.Numerics;

namespace Seamwright.Engine.Rendering;

/// <summary>
/// A picture the backend can draw. Its nominal size is in art pixels (the size the art is drawn for at 1080p);
/// the backend decides at which resolution it rasterises or uploads it.
/// </summary>
public sealed class Texture
{
    /// <summary>Creates a texture description.</summary>
    public Texture(string name, int width, int height, Vector2 defaultPivot, IReadOnlyList<Vector2>? outline = null)
    {
        Name = name;
        Width = width;
        Height = height;
        DefaultPivot = defaultPivot;
        Outline = outline ?? Array.Empty<Vector2>();
    }

    /// <summary>The asset name (file stem for art, or a name given at run time).</summary>
    public string Name { get; }
    /// <summary>Nominal width in art pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Nominal height in art pixels.</summary>
    public int Height { get; private set; }
    /// <summary>Pivot used by sprites made from the whole texture, as a fraction of the size from the bottom left.</summary>
    public Vector2 DefaultPivot { get; }
    /// <summary>Points the art marks along an outline (art pixels from the bottom left, in order), such as where the chalk goes; empty when none.</summary>
    public IReadOnlyList<Vector2> Outline { get; }
    /// <summary>Raw RGBA pixels (unpremultiplied, row-major from the top) for textures made at run time; null for art files.</summary>
    public byte[]? Pixels { get; private set; }
    /// <summary>Bumped whenever the content changes, so the backend re-uploads it.</summary>
    public int Version { get; private set; }
    /// <summary>Backend-owned handle; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Replaces the size and content with decoded RGBA pixels.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>A region of a texture with a pivot, sized in world units through one pixels-per-unit constant.</summary>
public sealed class Sprite
{
    /// <summary>Art pixels per world unit, for every sprite of the game.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Creates a sprite over <paramref name="rect"/> of <paramref name="texture"/> (art pixels, origin bottom left).</summary>
    public Sprite(Texture texture, RectF rect, Vector2 pivot, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite over the whole texture with the texture's default pivot.</summary>
    public static Sprite Whole(Texture texture) => new(texture, new RectF(0, 0, texture.Width, texture.Height), texture.DefaultPivot);

    /// <summary>The sprite's name, for inspection.</summary>
    public string Name { get; }
    /// <summary>The texture it shows.</summary>
    public Texture Texture { get; }
    /// <summary>The region of the texture in art pixels.</summary>
    public RectF Rect { get; }
    /// <summary>The pivot as a fraction of the size, from the bottom left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>A sound the audio backend can play.</summary>
public sealed class SoundClip
{
    /// <summary>Creates a clip description.</summary>
    public SoundClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    /// <summary>Backend-owned handle; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Where scenes get their art and sound by name.</summary>
public interface IAssetSource
{
    /// <summary>The texture of the art file named <paramref name="name"/>, or null.</summary>
    Texture? FindTexture(string name);
    /// <summary>Every art name, sorted.</summary>
    IReadOnlyList<string> TextureNames { get; }
    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    SoundClip? FindClip(string name);
    /// <summary>Every clip name, sorted.</summary>
    IReadOnlyList<string> ClipNames { get; }
}
