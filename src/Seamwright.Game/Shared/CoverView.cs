using System.Numerics;
using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>Keeps a backdrop (centred on the camera's start) covering the whole view, with as little cropped as the window's shape allows.</summary>
public sealed class CoverView : GameBehaviour
{
    private Vector2 _size;
    private Camera? _camera;
    private int _w, _h;
    private float _ortho;

    protected override void Awake()
    {
        _size = Owner.Require<SpriteRenderer>().Sprite!.WorldSize;
        Fit();
    }

    protected override void Update()
    {
        var s = Runtime.Screen;
        if (_camera == null || s.Width != _w || s.Height != _h || _camera.OrthographicSize != _ortho) Fit();
    }

    private void Fit()
    {
        _camera = Runtime.Scenes.Active.MainCamera;
        if (_camera == null) return;
        var s = Runtime.Screen;
        _w = s.Width;
        _h = s.Height;
        _ortho = _camera.OrthographicSize;
        float ppu = _camera.PixelsPerUnit;
        float viewW = s.Width / ppu, viewH = s.Height / ppu;
        float k = MathF.Max(viewW / _size.X, viewH / _size.Y) * 1.01f;
        Owner.LocalScale = new Vector3(k, k, 1);
        // drawn at k times its size: readied at that scale, not at the camera's (a zoomed camera would ask far more)
        if (Owner.GetComponent<SpriteRenderer>()?.Sprite?.Texture is { } texture)
            Runtime.Scenes.Active.DrawScales[texture] = k * ppu / Engine.Rendering.Sprite.PixelsPerUnit;
    }
}
