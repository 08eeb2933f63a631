using System.Numerics;
using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>
/// Gives a canvas object a place and size of its own in a portrait window. The canvas keeps the 16:9 frame
/// at the window's width there, which leaves room above and below it but makes everything in it small; what the
/// child must press moves into that room at a size a finger can find, and the bar and the order go to the edges.
/// </summary>
public sealed class TallPlace : ShapeFollower
{
    public Vector3 widePosition, tallPosition;
    public float wideScale = 1f, tallScale = 1f;
    /// <summary>+1 or −1: the tall place's y is the distance down from the window's top edge or up from its bottom.</summary>
    public int fromEdge;
    /// <summary>Screen pixels added to that distance (the advert banner's band is measured in them).</summary>
    public float edgePixels;
    /// <summary>The rectangle's size in each shape, when it changes shape too (a row of cards that becomes a column).</summary>
    public Vector2? wideSize, tallSize;
    /// <summary>Reference pixels of the window's height that a tall-sized rectangle leaves free; it shrinks to do so.</summary>
    public float keepClear;

    /// <summary>
    /// Adds the place to <paramref name="o"/>, whose present place is the wide one, and takes the right one now. With
    /// <paramref name="fromEdge"/> the tall place keeps its distance from the top (+1) or bottom (−1) edge of the
    /// window, whatever its height; that needs <paramref name="o"/> to hang straight from the canvas. With
    /// <paramref name="tallSize"/> its rectangle takes that size in a tall window, at <paramref name="tallScale"/> or
    /// smaller where the window is not tall enough to leave <paramref name="keepClear"/> free.
    /// </summary>
    public static TallPlace Add(SceneObject o, Vector2 tallPosition, float tallScale, ScreenInfo screen,
        int fromEdge = 0, float edgePixels = 0, Vector2? tallSize = null, float keepClear = 0)
    {
        var place = o.AddComponent<TallPlace>();
        place.widePosition = o.LocalPosition;
        place.wideScale = o.LocalScale.X;
        place.tallPosition = new Vector3(tallPosition, o.LocalPosition.Z);
        place.tallScale = tallScale;
        place.fromEdge = Math.Sign(fromEdge);
        place.edgePixels = edgePixels;
        place.tallSize = tallSize;
        place.keepClear = keepClear;
        place.Follow(screen);
        return place;
    }

    /// <summary>
    /// True for a portrait window (3:4 and taller): one a little taller than wide has too little room above and below
    /// the wide frame for the tall places, and is laid out as 4:3 is.
    /// </summary>
    public static bool IsTall(ScreenInfo screen) => screen.Height >= screen.Width * 1.3f;

    protected override void Fit(ScreenInfo screen)
    {
        bool tall = IsTall(screen);
        // a pulse or a bob on the object would put back the size and place it took before
        Owner.GetComponent<Animator>()?.Settle();
        var rect = tallSize is null ? null : Owner.GetComponent<UIRect>();
        if (rect != null)
        {
            wideSize ??= rect.Size;
            rect.Size = tall ? tallSize!.Value : wideSize.Value;
        }
        if (!tall)
        {
            Owner.LocalPosition = widePosition;
            Owner.LocalScale = new Vector3(wideScale, wideScale, 1);
            return;
        }
        // a canvas fits a tall window's width: it sees this many reference pixels of its height
        float pixelsPerReference = screen.Width / Canvas.ReferenceResolution.X;
        float visibleHeight = screen.Height / pixelsPerReference;
        float k = tallScale;
        // and a shape-changing rectangle keeps 40 reference pixels from each side
        if (rect != null && keepClear > 0)
            k = MathF.Min(k, MathF.Min((visibleHeight - keepClear) / tallSize!.Value.Y, (Canvas.ReferenceResolution.X - 80) / tallSize.Value.X));
        var at = tallPosition;
        if (fromEdge != 0) at.Y = fromEdge * (visibleHeight / 2 - tallPosition.Y - edgePixels / pixelsPerReference);
        Owner.LocalPosition = at;
        Owner.LocalScale = new Vector3(k, k, 1);
    }
}
