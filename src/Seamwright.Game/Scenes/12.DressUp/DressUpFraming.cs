using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// In a window taller than wide the camera comes close to the customer, who then fills about half the window's
/// height a little left of its middle, and so does the photo; at other shapes the room is seen as everywhere else.
/// </summary>
public sealed class DressUpFraming : GameBehaviour
{
    private const float Share = 0.5f, LeftOfMiddle = 0.12f;

    public Camera camera = null!;
    public Vector2 figureCentre;
    public float figureHeight = 1f, roomSize = ShopRoom.CameraSize;
    private int _w, _h;

    /// <summary>Frames the customer on <paramref name="screen"/>, or shows the whole room when it is not tall.</summary>
    public void Apply(ScreenInfo screen)
    {
        _w = screen.Width;
        _h = screen.Height;
        if (!TallPlace.IsTall(screen))
        {
            camera.OrthographicSize = roomSize;
            camera.Owner.LocalPosition = new Vector3(0, 0, camera.Owner.LocalPosition.Z);
            return;
        }
        // the camera keeps its 16:9 frame, which is the window's width: pixels per unit = width / (2 · size · 16/9)
        float size = figureHeight * screen.Width * 9f / (2 * 16f * Share * screen.Height);
        camera.OrthographicSize = MathF.Min(size, roomSize);
        float viewWidth = 2 * camera.OrthographicSize * 16f / 9f;
        camera.Owner.LocalPosition = new Vector3(figureCentre.X + viewWidth * LeftOfMiddle, figureCentre.Y, camera.Owner.LocalPosition.Z);
    }

    protected override void Update()
    {
        var s = Runtime.Screen;
        if (s.Width != _w || s.Height != _h) Apply(s);
    }
}
