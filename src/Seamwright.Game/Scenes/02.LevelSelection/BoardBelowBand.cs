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
        float ppu = camera.PixelsPerUnit;
        var eye = camera.Owner.Position;
        var size = sprite.WorldSize;
        // a portrait window stands the board on its side (its frame and cork read either way) and lays the face out
        // for that shape, its tiles in two columns
        bool tall = TallPlace.IsTall(screen);
        board.LocalRotationZ = tall ? -90f : 0f;
        if (tall)
        {
            float k = MathF.Min(screen.Width / ppu / size.Y, (screen.Height - band) / ppu / size.X);
            board.LocalScale = new Vector3(k, k, 1);
            _scene.DrawScales[sprite.Texture] = k * ppu / Engine.Rendering.Sprite.PixelsPerUnit;
        }
        else
        {
            _below.Resize(screen.Width, screen.Height - (int)band);
            CoverView.FitNow(board, camera, _below, _scene, contain: true);
        }
        board.Position = new Vector3(eye.X, eye.Y - band / 2 / ppu, board.Position.Z);

        // the canvas draws its 1920 × 1080 frame at this scale: the face is that frame (or, standing, 1080 × 1920)
        // laid over the board
        float canvas = MathF.Min(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y);
        float faceWidth = tall ? Canvas.ReferenceResolution.Y : Canvas.ReferenceResolution.X;
        float drawnWidth = (tall ? size.Y : size.X) * board.LocalScale.X * ppu;
        float f = drawnWidth / (faceWidth * canvas);
        face.LocalScale = new Vector3(f, f, 1);
        face.LocalPosition = new Vector3(0, -band / 2 / canvas, 0);
        if (face.GetComponent<UIRect>() is { } rect)
            rect.Size = tall ? new Vector2(Canvas.ReferenceResolution.Y, Canvas.ReferenceResolution.X) : Canvas.ReferenceResolution;
    }
}
