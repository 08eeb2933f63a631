using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// Keeps the level board whole, its frame included, in the part of the window below the advert band, and what lies
/// on it (title, home button, tiles: the face, on the canvas) at the size and place the board is drawn.
/// </summary>
public sealed class BoardBelowBand : ShapeFollower
{
    public SceneObject board = null!;
    public SceneObject face = null!;

    private readonly ScreenInfo _below = new();
    private Camera _camera = null!;
    private Scene _scene = null!;

    /// <summary>Adds the fit to <paramref name="face"/> and fits the board for the builder's screen now.</summary>
    public static BoardBelowBand Add(SceneObject face, SceneObject board, Camera camera, ScreenInfo screen, Scene scene)
    {
        var fit = face.AddComponent<BoardBelowBand>();
        fit.face = face;
        fit.board = board;
        fit._camera = camera;
        fit._scene = scene;
        fit.Follow(screen);
        return fit;
    }

    protected override void Fit(ScreenInfo screen)
    {
        var camera = _camera;
        if (board.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite) return;
        float band = AdBand.Height(screen.Height);
        _below.Resize(screen.Width, screen.Height - (int)band);
        CoverView.FitNow(board, camera, _below, _scene, contain: true);
        float ppu = camera.PixelsPerUnit;
        var eye = camera.Owner.Position;
        board.Position = new Vector3(eye.X, eye.Y - band / 2 / ppu, board.Position.Z);

        // the canvas draws its 1920 × 1080 frame at this scale: the face is that frame laid over the board
        float canvas = MathF.Min(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y);
        float k = sprite.WorldSize.X * board.LocalScale.X * ppu / (Canvas.ReferenceResolution.X * canvas);
        face.LocalScale = new Vector3(k, k, 1);
        face.LocalPosition = new Vector3(0, -band / 2 / canvas, 0);
    }
}
