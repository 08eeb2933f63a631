using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Shared;

/// <summary>
/// In a portrait window (see <see cref="TallPlace.IsTall"/>) the camera comes close to what the child works on there (the focus, a world
/// rectangle), which is then as large as the window lets it be; at other shapes the room is seen as everywhere else.
/// The room's backdrop keeps the scale of what stands in it and goes on above and below (see <see cref="CoverView"/>).
/// </summary>
public sealed class TallFraming : ShapeFollower
{
    public Vector2 focusCentre, focusSize = Vector2.One;
    /// <summary>How far right of the focus the view's middle sits, as a share of the view's width.</summary>
    public float shift;
    public float roomSize;
    /// <summary>Keep the focus clear of the patience bar under the banner and of what lies along the bottom.</summary>
    public bool clearOfEdges = true;
    /// <summary>Reference pixels along the window's bottom kept for the order's bubble, Next and what else lies there.</summary>
    public float keepBelow = BottomReference;
    // reference pixels kept for the patience bar below the banner, and by default for the order's bubble at the bottom
    private const float TopReference = 160, BottomReference = 320;
    private Vector3 _roomPosition;

    /// <summary>Frames <paramref name="focus"/> (world units) in a tall window, from now on.</summary>
    public static TallFraming Add(Camera camera, RectF focus, float keepBelow = BottomReference) =>
        Add(camera, new Vector2(focus.X + focus.Width / 2, focus.Y + focus.Height / 2), new Vector2(focus.Width, focus.Height), keepBelow: keepBelow);

    /// <summary>As above, with the focus as its middle and size.</summary>
    public static TallFraming Add(Camera camera, Vector2 focusCentre, Vector2 focusSize, float shift = 0f, bool clearOfEdges = true, float keepBelow = BottomReference)
    {
        var framing = camera.Owner.AddComponent<TallFraming>();
        framing.focusCentre = focusCentre;
        framing.focusSize = focusSize;
        framing.shift = shift;
        framing.clearOfEdges = clearOfEdges;
        framing.keepBelow = keepBelow;
        framing.roomSize = camera.OrthographicSize;
        framing._roomPosition = camera.Owner.LocalPosition;
        framing.Follow(camera.Runtime.Screen);
        return framing;
    }

    protected override void Fit(ScreenInfo screen)
    {
        var camera = Owner.Require<Camera>();
        if (!TallPlace.IsTall(screen))
        {
            camera.OrthographicSize = roomSize;
            Owner.LocalPosition = _roomPosition;
            return;
        }
        // the focus lies in the window below the banner and the patience bar and above what lies along the bottom,
        // as large as that room lets it be
        float reference = screen.Width / Canvas.ReferenceResolution.X;
        float top = clearOfEdges ? CustomerTimerLayout.BannerPixels + TopReference * reference : 0;
        float bottom = clearOfEdges ? keepBelow * reference : 0;
        float room = screen.Height - top - bottom;
        float ppu = MathF.Min(screen.Width / MathF.Max(focusSize.X, 1e-3f), MathF.Max(room, screen.Height * 0.4f) / MathF.Max(focusSize.Y, 1e-3f));
        // the camera keeps its 16:9 frame, which is the window's width: pixels per unit = width / (2 · size · 16/9);
        // never further away than the room's own camera
        camera.OrthographicSize = MathF.Min(screen.Width * 9f / (2 * 16f * ppu), roomSize);
        ppu = camera.PixelsPerUnit;
        float viewWidth = 2 * camera.OrthographicSize * 16f / 9f;
        // the focus's middle at that room's middle, which the window's middle (the camera's) is this far below
        float offset = room > 0 ? (top + room / 2 - screen.Height / 2f) / ppu : 0;
        Owner.LocalPosition = new Vector3(focusCentre.X + viewWidth * shift, focusCentre.Y + offset, _roomPosition.Z);
    }
}
