using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;

namespace Seamwright.Game.Shared;

/// <summary>
/// Keeps a backdrop (centred on the camera's start) covering the whole view, with as little cropped as the window's
/// shape allows; or, with <see cref="Contain"/>, whole inside the view, for a picture with a frame that must not be cut.
/// </summary>
public sealed class CoverView : GameBehaviour
{
    /// <summary>Fit the whole picture inside the view instead of covering it; the camera's colour shows around it.</summary>
    public bool Contain { get; set; }

    private Camera? _camera;
    private int _w, _h;
    private float _ortho;

    protected override void Awake()
    {
        Owner.Require<SpriteRenderer>();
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
        FitNow(Owner, _camera, s, Runtime.Scenes.Active, Contain);
    }

    /// <summary>
    /// Scales <paramref name="backdrop"/> to cover <paramref name="camera"/>'s view on <paramref name="screen"/> and
    /// notes in <paramref name="scene"/> the scale it is drawn at. Called as the scene is built too, so that a scene
    /// built aside to ready its art ahead, which never wakes, asks for the backdrop at the size it will be drawn.
    /// </summary>
    public static void FitNow(SceneObject backdrop, Camera camera, ScreenInfo screen, Scene scene, bool contain = false)
    {
        if (backdrop.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite) return;
        var size = sprite.WorldSize;
        float ppu = camera.PixelsPerUnit;
        float viewW = screen.Width / ppu, viewH = screen.Height / ppu;
        float k = contain ? MathF.Min(viewW / size.X, viewH / size.Y) : MathF.Max(viewW / size.X, viewH / size.Y) * 1.01f;
        backdrop.LocalScale = new Vector3(k, k, 1);
        // drawn at k times its size: readied at that scale, not at the camera's (a zoomed camera would ask far more)
        scene.DrawScales[sprite.Texture] = k * ppu / Engine.Rendering.Sprite.PixelsPerUnit;
    }
}
