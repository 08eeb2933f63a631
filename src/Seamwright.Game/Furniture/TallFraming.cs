using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Shared;

/// <summary>
/// In a portrait window (see <see cref="TallPlace.IsTall"/>) the camera comes close to what the child works on there (the focus, a world
/// rectangle), which is then as large as the window lets it be; at other shapes the room is seen as everywhere else.
/// The room's backdrop keeps the scale of what stands in it and goes on above and below (see <see cref="CoverView"/>).
/// </summary>
public sealed class TallFraming : GameBehaviour
{
    public Camera camera = null!;
    public Vector2 focusCentre, focusSize = Vector2.One;
    /// <summary>How far right of the focus the view's middle sits, as a share of the view's width.</summary>
    public float shift;
    public float roomSize;
    /// <summary>Keep the focus clear of the patience bar under the banner and of the order's bubble at the bottom.</summary>
    public bool clearOfEdges = true;
    // reference pixels kept for the patience bar below the banner, and for the order's bubble at the bottom
    private const float TopReference = 160, BottomReference = 320;
    private Vector3 _roomPosition;
    private int _w, _h;

    /// <summary>Frames <paramref name="focusSize"/> round <paramref name="focusCentre"/> in a tall window, from now on.</summary>
    public static TallFraming Add(Camera camera, Vector2 focusCentre, Vector2 focusSize, float shift = 0f, bool clearOfEdges = true)
    {
        var framing = camera.Owner.AddComponent<TallFraming>();
        framing.camera = camera;
        framing.focusCentre = focusCentre;
        framing.focusSize = focusSize;
        framing.shift = shift;
        framing.clearOfEdges = clearOfEdges;
        framing.roomSize = camera.OrthographicSize;
        framing._roomPosition = camera.Owner.LocalPosition;
        framing.Apply(camera.Runtime.Screen);
        return framing;
    }

    public void Apply(ScreenInfo screen)
    {
        _w = screen.Width;
        _h = screen.Height;
        if (!TallPlace.IsTall(screen))
        {
            camera.OrthographicSize = roomSize;
            camera.Owner.LocalPosition = _roomPosition;
            return;
        }
        // the camera keeps its 16:9 frame, which is the window's width: pixels per unit = width / (2 · size · 16/9);
        // never further away than the room's own camera
        // the focus leaves the window's top to the banner and the patience bar and its bottom to the order's bubble
        float reference = screen.Width / Canvas.ReferenceResolution.X;
        float free = clearOfEdges ? screen.Height - (CustomerTimerLayout.BannerPixels + TopReference * reference) - BottomReference * reference : screen.Height;
        float ppu = MathF.Min(screen.Width / MathF.Max(focusSize.X, 1e-3f), MathF.Max(free, screen.Height * 0.5f) / MathF.Max(focusSize.Y, 1e-3f));
        camera.OrthographicSize = MathF.Min(screen.Width * 9f / (2 * 16f * ppu), roomSize);
        float viewWidth = 2 * camera.OrthographicSize * 16f / 9f;
        camera.Owner.LocalPosition = new Vector3(focusCentre.X + viewWidth * shift, focusCentre.Y, _roomPosition.Z);
    }

    protected override void Update()
    {
        var s = Runtime.Screen;
        if (s.Width != _w || s.Height != _h) Apply(s);
    }
}
