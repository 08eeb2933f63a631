using System.Numerics;

namespace Seamwright.Engine;

/// <summary>
/// An orthographic camera looking down the z axis with y up. The view is <see cref="OrthographicSize"/> world units from
/// the centre to the top edge; when a scene sets <see cref="Aspect"/>, the view is kept at least that wide (zooming out on
/// narrower screens) and never stretched.
/// </summary>
public sealed class Camera : Component
{
    private float? _aspect;

    /// <summary>Half the view's height in world units (at the screen's own aspect).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour the screen is cleared to.</summary>
    public Color BackgroundColor { get; set; } = new(0.96f, 0.91f, 0.84f, 1f);

    /// <summary>The view's aspect: set by a scene, or the screen's own.</summary>
    public float Aspect
    {
        get => _aspect ?? ScreenAspect;
        set => _aspect = value;
    }

    /// <summary>Forgets a scene-set aspect.</summary>
    public void ResetAspect() => _aspect = null;

    private float ScreenAspect => (float)Runtime.Screen.Width / Runtime.Screen.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var s = Runtime.Screen;
            float byHeight = s.Height / (2f * OrthographicSize);
            if (_aspect is not { } a) return byHeight;
            float byWidth = s.Width / (2f * OrthographicSize * a);
            return MathF.Min(byHeight, byWidth);
        }
    }

    /// <summary>The world point under a screen point (pixels, origin top left); z is the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Runtime.Screen;
        float ppu = PixelsPerUnit;
        var p = Owner.Position;
        return new Vector3(p.X + (screen.X - s.Width * 0.5f) / ppu, p.Y - (screen.Y - s.Height * 0.5f) / ppu, p.Z);
    }

    /// <summary>The screen point (pixels, origin top left) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = Runtime.Screen;
        float ppu = PixelsPerUnit;
        var p = Owner.Position;
        return new Vector2(s.Width * 0.5f + (world.X - p.X) * ppu, s.Height * 0.5f - (world.Y - p.Y) * ppu);
    }
}

/// <summary>The size of the screen (or window) in pixels.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1920;
    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 1080;

    /// <summary>Sets the size; returns true when it changed.</summary>
    public bool Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return false;
        Width = width;
        Height = height;
        return true;
    }
}
