using System.Numerics;
using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>
/// Gives a canvas object a place and size of its own in a window taller than wide. The canvas keeps the 16:9 frame
/// at the window's width there, which leaves room above and below it but makes everything in it small; what the
/// child must press (the till's calculator) moves into that room at a size a finger can find.
/// </summary>
public sealed class TallPlace : GameBehaviour
{
    public Vector3 widePosition, tallPosition;
    public float wideScale = 1f, tallScale = 1f;
    private int _w, _h;

    /// <summary>Adds the place to <paramref name="o"/>, whose present place is the wide one, and takes the right one now.</summary>
    public static TallPlace Add(SceneObject o, Vector2 tallPosition, float tallScale, ScreenInfo screen)
    {
        var place = o.AddComponent<TallPlace>();
        place.widePosition = o.LocalPosition;
        place.wideScale = o.LocalScale.X;
        place.tallPosition = new Vector3(tallPosition, o.LocalPosition.Z);
        place.tallScale = tallScale;
        place.Apply(screen);
        return place;
    }

    /// <summary>True for a window taller than wide.</summary>
    public static bool IsTall(ScreenInfo screen) => screen.Height > screen.Width;

    protected override void Update()
    {
        var s = Runtime.Screen;
        if (s.Width != _w || s.Height != _h) Apply(s);
    }

    private void Apply(ScreenInfo screen)
    {
        _w = screen.Width;
        _h = screen.Height;
        bool tall = IsTall(screen);
        float k = tall ? tallScale : wideScale;
        Owner.LocalPosition = tall ? tallPosition : widePosition;
        Owner.LocalScale = new Vector3(k, k, 1);
    }
}
