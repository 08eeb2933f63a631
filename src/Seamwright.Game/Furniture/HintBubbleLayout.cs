using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The demand reminder in the bottom-left corner. Its holder maps one unit to one world unit at the house camera
/// size, so the bubble's resting and zoomed places read as points on the screen.
/// </summary>
public static class HintBubbleLayout
{
    private const float UnitPx = 100f;
    /// <summary>In a tall window, the resting bubble's middle is this far above the window's bottom (reference pixels).</summary>
    public const float TallFromBottom = 190;
    private const float TallScale = 1.25f;

    /// <summary>
    /// Builds the bubble, its area moved by <paramref name="wideShift"/> (reference pixels) in a wide window, and in a tall
    /// one resting <paramref name="tallFromBottom"/> above the window's bottom.
    /// </summary>
    public static HintBubbleManager Build(SceneBuilder b, SceneObject canvas, Vector2 wideShift = default, float tallFromBottom = TallFromBottom)
    {
        var area = b.Rect("HintArea", canvas, wideShift, Canvas.ReferenceResolution / UnitPx);
        area.LocalScale = new Vector3(UnitPx, UnitPx, 1);
        // in a tall window, the bubble rests near the window's bottom, clear of what a close camera shows in the middle
        // and a little larger, as the window is wide enough for it
        TallPlace.Add(area, new Vector2(0, tallFromBottom - HintBubbleManager.RestingPlace.Y * UnitPx * TallScale), UnitPx * TallScale, b.Runtime.Screen, fromEdge: -1);

        var button = b.Button("HintBubble", area, "demand_bubble", new Vector2(HintBubbleManager.RestingPlace.X, HintBubbleManager.RestingPlace.Y), new Vector2(2.7f, 1.85f));
        var o = button.Owner;
        var hint = o.AddComponent<HintBubbleManager>();
        button.OnClick.AddListener(hint.ToggleZoom);
        hint.shirtPlace = Picture(b, o, "shirtPlace", -0.82f);
        hint.skirtPlace = Picture(b, o, "skirtPlace", 0f);
        hint.tiePlace = Picture(b, o, "tiePlace", 0.82f);
        // shown until the manager puts the demand in, and kept for a cut it has no list for
        hint.skirtPlace.Sprite = b.Art(Wardrobe.SkirtPicture(0, 0));

        for (int a = 0; a < Wardrobe.ShirtDesigns; a++) hint.arrayOfShirtTextures.Add(b.Art(Wardrobe.ShirtPicture(a)));
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            hint.arrayOfSkirt1Textures.Add(b.Art(Wardrobe.SkirtPicture(0, f)));
            hint.arrayOfSkirt2Textures.Add(b.Art(Wardrobe.SkirtPicture(1, f)));
            hint.arrayOfSkirt3Textures.Add(b.Art(Wardrobe.SkirtPicture(2, f)));
            hint.arrayOfTieTextures.Add(b.Art(Wardrobe.TiePicture(f)));
        }
        return hint;
    }

    private static Image Picture(SceneBuilder b, SceneObject bubble, string name, float x)
    {
        var img = b.Image(name, bubble, null, new Vector2(x, 0.16f), new Vector2(0.75f, 0.75f));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }
}
