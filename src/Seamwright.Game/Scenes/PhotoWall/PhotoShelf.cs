using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The newest photos of the game's own folder as small previews in a row of pictures: each is read and scaled on a
/// worker thread, and put in its picture at a frame the run fixes. A photo that cannot be shown leaves its picture
/// as it was (an empty frame) and says why in one line of the log. Used by the photo wall and the grown-ups' corner.
/// </summary>
public sealed class PhotoShelf
{
    private readonly Runtime _runtime;
    private readonly List<Image> _pictures;
    private readonly Vector2 _size;
    private readonly List<string> _names = new();
    private readonly List<PhotoPreview?> _previews = new();

    /// <param name="runtime">The run whose album and scene they are.</param>
    /// <param name="pictures">The pictures to fill, newest photo first.</param>
    /// <param name="size">The size a picture is drawn at, in reference pixels.</param>
    public PhotoShelf(Runtime runtime, List<Image> pictures, Vector2 size)
    {
        _runtime = runtime;
        _pictures = pictures;
        _size = size;
    }

    /// <summary>The names of the photos on the shelf, by picture.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>True when picture <paramref name="i"/> shows its photo.</summary>
    public bool Shows(int i) => i < _names.Count && _previews[i] == null && _pictures[i].Sprite is { } s && s.Name == _names[i];

    /// <summary>Reads the folder anew and starts a preview for each picture that has a photo.</summary>
    public void Fill(Sprite empty)
    {
        _names.Clear();
        _previews.Clear();
        _names.AddRange(_runtime.Services.Photos.Newest(_pictures.Count));
        var (w, h) = PixelSize(_runtime, _size);
        for (int i = 0; i < _pictures.Count; i++)
        {
            _pictures[i].Sprite = empty;
            _previews.Add(i < _names.Count ? _runtime.Services.Photos.Preview(_names[i], w, h, _runtime.Arrivals) : null);
        }
    }

    /// <summary>The size on screen of <paramref name="size"/> reference pixels.</summary>
    public static (int Width, int Height) PixelSize(Runtime runtime, Vector2 size)
    {
        float k = MathF.Min(runtime.Screen.Width / Canvas.ReferenceResolution.X, runtime.Screen.Height / Canvas.ReferenceResolution.Y);
        return (Math.Max(1, (int)MathF.Ceiling(size.X * k)), Math.Max(1, (int)MathF.Ceiling(size.Y * k)));
    }

    /// <summary>Previews put in a frame at most: each is a new picture for the renderer to take up.</summary>
    public const int PerFrame = 2;

    /// <summary>Puts in previews that have arrived, a few a frame; call it every frame.</summary>
    public void Update()
    {
        int taken = 0;
        for (int i = 0; i < _previews.Count && taken < PerFrame; i++)
        {
            if (_previews[i] is not { IsDone: true } preview) continue;
            taken++;
            _previews[i] = null;
            if (ToSprite(_runtime, preview, _names[i]) is { } sprite) _pictures[i].Sprite = sprite;
        }
    }

    /// <summary>The preview's picture as a sprite of the active scene, or null (with a line in the log) when there is none.</summary>
    public static Sprite? ToSprite(Runtime runtime, PhotoPreview preview, string name)
    {
        if (preview.Image is not { } image)
        {
            runtime.Services.Log.Write("The photo " + name + " cannot be shown: " + preview.Problem);
            return null;
        }
        var texture = new Texture(name, image.Width, image.Height, Vector2.Zero);
        texture.SetPixels(image.Width, image.Height, image.Rgba);
        // the scene's own, so it goes when the scene does
        runtime.Scenes.Active.Textures.Add(texture);
        return new Sprite(texture, new RectF(0, 0, image.Width, image.Height), Vector2.Zero, name);
    }
}
