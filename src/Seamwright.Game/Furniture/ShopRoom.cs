using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>The room the customer scenes that do not pan share: camera, furniture, the shop wall and the back key.</summary>
public static class ShopRoom
{
    /// <summary>Builds the room; the back key leads to scene <paramref name="backTo"/> of the table.</summary>
    public static void Open(SceneBuilder b, int backTo)
    {
        // the world keeps the canvas's 16:9 frame, so what must be touched stays on screen at any window shape
        b.Camera(5.4f, Palette.Wall).Aspect = 16f / 9f;
        SceneFurniture.Add(b);
        b.Backdrop(FrontEndLook.ArtOr(b, "shop_bg", "gallery_backdrop"));
        b.Empty("BackButton").AddComponent<BackButtonScript>().goToSceneName = SceneTable.NameOf(backTo)!;
    }
}
