using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The opening every scene in the shop shares: its camera, the furniture, its backdrop and the back key. The customer
/// scenes stand before the shop wall; the cutting scenes come a little closer, over the cutting table.
/// </summary>
public static class ShopRoom
{
    /// <summary>The camera's size in the rooms at the customer's distance.</summary>
    public const float CameraSize = 5.4f;

    /// <summary>Builds the room before the shop wall; the back key leads to scene <paramref name="backTo"/> of the table.</summary>
    public static Camera Open(SceneBuilder b, int backTo) => Open(b, backTo, "shop_bg", CameraSize);

    /// <summary>
    /// Builds a room with <paramref name="backdrop"/> behind it, seen by a camera of <paramref name="cameraSize"/>;
    /// in a tall window the camera comes close to <paramref name="tallFocus"/> (a world rectangle), when given.
    /// </summary>
    public static Camera Open(SceneBuilder b, int backTo, string backdrop, float cameraSize, RectF? tallFocus = null)
    {
        // the rows of each room's picture that go on below it in a tall window: the shop's floorboards, the table's wood
        float bottomRows = backdrop == "cut_table" ? 56 : 300;
        var cam = b.Camera(cameraSize, Palette.Wall);
        // the world keeps the canvas's 16:9 frame, so what must be touched stays on screen at any window shape
        cam.Aspect = 16f / 9f;
        if (tallFocus is { } f) TallFraming.Add(cam, f);
        SceneFurniture.Add(b);
        // a tall window sees more of the room above and below, at the scale of the customer and the furniture
        // and a window wider than the room's picture (the cutting table's is 16:9) sees more of it at the sides
        b.Backdrop(FrontEndLook.ArtOr(b, backdrop, "gallery_backdrop"), extendTall: true, bottomRows: bottomRows, extendWide: true);
        b.Empty("BackButton").AddComponent<BackButtonScript>().goToSceneName = SceneTable.NameOf(backTo)!;
        return cam;
    }
}
