using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The dress-up scene: the six customers in dress-up pose (hidden; the scene shows the current one), wearing at first
/// the order as it was asked for, the garment meshes by design, cut and fabric, the Next button and the winning page.
/// </summary>
public static class DressUpSceneLayout
{
    /// <summary>The winning page's panel: right of where the customer stands.</summary>
    public static readonly Vector2 WinPanelAt = new(470, -10), WinPanelSize = new(820, 720);

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        var camera = ShopRoom.Open(b, SceneTable.LevelSelection);
        var ui = b.Empty("UIFunctions").AddComponent<UIFunctions>();

        var scene = b.Empty("DressUpScene").AddComponent<DressUpScene>();
        AddGarments(b, scene);

        // a soft spot on the floor where the customer stands to be admired
        var stage = b.Empty("Stage", null, new Vector3(-1.5f, -4.6f, 0));
        var figures = b.Empty("Characters");
        for (int i = 0; i < CustomerFigures.Count; i++)
        {
            var c = CustomerFigures.Dress(b, figures, i, stage.LocalPosition, 1.1f, 10);
            // the order as asked for; the scene then puts on the garment made last
            Wear(b, c, "Shirt", Wardrobe.ShirtPicture(Clamp(TailorShopDemandScene.userDemandShirtType, Wardrobe.ShirtDesigns)));
            Wear(b, c, "Skirt", Wardrobe.SkirtPicture(Clamp(TailorShopDemandScene.userDemandSkirtType, Wardrobe.SkirtCuts), Clamp(TailorShopDemandScene.userDemandSkirtTexture, Wardrobe.Fabrics)));
            Wear(b, c, "Tie", Wardrobe.TiePicture(Clamp(TailorShopDemandScene.userDemandTieTexture, Wardrobe.Fabrics)));
            c.SetActive(false);
            scene.arrayOfCharacters.Add(c);
        }
        Frame(b, camera, scene.arrayOfCharacters);
        scene.winPS = Effects.Firework(b, b.Empty("Effects", null, new Vector3(0, 2.5f, 0)), "winPS");
        scene.winSound = b.Clip("levelWin");

        var canvas = b.Canvas();
        var next = b.Button("nextButton", canvas, "button_green", new Vector2(700, -400), new Vector2(360, 150), scene.GoToBackOrWinningPage, "icon_next");
        FrontEndLook.Pulse(next.Owner, 0.04f, 1.2f);
        scene.nextButton = next.Owner;
        Camera(b, canvas, scene);
        scene.winningPage = WinningPage(b, canvas, ui);
        scene.shopClosing = ShopClosingLayout.Build(b, canvas);
    }

    // the customers' extent (their figures, the tallest of them), for the close camera of a tall window
    private static void Frame(SceneBuilder b, Camera camera, List<SceneObject> customers)
    {
        float low = float.MaxValue, high = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var c in customers)
        {
            var box = c.GetChild(0).Require<SpriteRenderer>().Bounds;
            low = MathF.Min(low, box.Min.Y);
            high = MathF.Max(high, box.Max.Y);
            left = MathF.Min(left, box.Min.X);
            right = MathF.Max(right, box.Max.X);
        }
        // the customer fills about half the window's height, a little left of its middle, and so does the photo
        TallFraming.Add(camera, new Vector2((left + right) / 2, (low + high) / 2), new Vector2(0, (high - low) / 0.5f), shift: 0.12f, clearOfEdges: false);
    }

    // a big wordless camera beside Next, the flash over the whole screen, and a small sign for a photo not saved
    private static void Camera(SceneBuilder b, SceneObject canvas, DressUpScene scene)
    {
        var camera = b.Button("PhotoButton", canvas, "button_round_blue", new Vector2(390, -400), new Vector2(200, 200), scene.TakePhoto, "icon_camera");
        scene.PhotoButton = camera.Owner;
        scene.shutterSound = b.Clip("shutter");
        var failed = FrontEndLook.Picture(b, "photoFailed", canvas, "photo_failed", new Vector2(390, -205), new Vector2(130, 130)).Owner;
        failed.SetActive(false);
        scene.photoFailed = failed;
        // plain white: a flash only ever brightens the shop
        var flash = FrontEndLook.Cover(b, "photoFlash", canvas, Palette.White.WithAlpha(0f));
        flash.RaycastTarget = false;
        flash.Owner.SetActive(false);
        scene.photoFlash = flash;
    }

    private static SceneObject WinningPage(SceneBuilder b, SceneObject canvas, UIFunctions ui)
    {
        var page = b.Rect("winningPage", canvas, Vector2.Zero, new Vector2(1920, 1080));
        // a light dim and the panel beside the customer, who stays in view, dressed, to be admired
        FrontEndLook.Dim(b, "Dim", page, 0.25f);
        var panel = FrontEndLook.Panel(b, "Panel", page, WinPanelAt, WinPanelSize, GrownUpTexts.Get("win.title"));
        // in a tall window the customer, come close, takes the middle: the panel goes below the customer's feet
        TallPlace.Add(panel, new Vector2(0, -1270), 1f, b.Runtime.Screen);
        string trophy = FrontEndLook.ArtOr(b, "win_trophy", "icon_star");
        var cup = FrontEndLook.Picture(b, "Trophy", panel, trophy, new Vector2(-185, 60), FrontEndLook.Fit(b, trophy, new Vector2(260, 300)));
        FrontEndLook.Pulse(cup.Owner, 0.05f, 0.8f);
        FrontEndLook.Text(b, "LevelText", panel, GrownUpTexts.Get("level"), new Vector2(150, 150), new Vector2(360, 100), 64);
        var badge = FrontEndLook.Picture(b, "Badge", panel, "button_round_orange", new Vector2(150, 10), new Vector2(200, 200)).Owner;
        FrontEndLook.Text(b, "LevelCountText", badge, "", new Vector2(0, 8), new Vector2(190, 150), 110, Palette.White);
        FrontEndLook.Picture(b, "Done", badge, "icon_tick", new Vector2(80, -70), new Vector2(110, 110));
        var size = new Vector2(300, 150);
        FrontEndLook.Button(b, "LevelsButton", panel, "button_orange", new Vector2(-170, -250), size, "icon_levels", null, ui.GoToSelectionSceneButton);
        FrontEndLook.Button(b, "HomeButton", panel, "button_green", new Vector2(170, -250), size, "icon_home", null, ui.GoToMainSceneButton);
        page.LocalScale = Vector3.Zero;
        page.SetActive(false);
        return page;
    }

    /// <summary>Every garment mesh the scene can put on: shirts by design, skirts by cut and fabric, ties by fabric.</summary>
    public static void AddGarments(SceneBuilder b, DressUpScene scene)
    {
        for (int d = 0; d < Wardrobe.ShirtDesigns; d++) scene.arrayOfShirts.Add(Mesh(b, Wardrobe.ShirtPicture(d)));
        var skirtLists = new[] { scene.arrayOfSkirts1, scene.arrayOfSkirts2, scene.arrayOfSkirts3 };
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            for (int cut = 0; cut < Wardrobe.SkirtCuts; cut++) skirtLists[cut].Add(Mesh(b, Wardrobe.SkirtPicture(cut, f)));
            scene.arrayOfTies.Add(Mesh(b, Wardrobe.TiePicture(f)));
        }
    }

    private static SpriteMesh Mesh(SceneBuilder b, string art) => new(art, b.Art(art));

    private static void Wear(SceneBuilder b, SceneObject figure, string slot, string art) =>
        CustomerFigures.Wear(b, CustomerFigures.Slot(figure, slot), art);

    private static int Clamp(int value, int count) => Math.Clamp(value, 0, count - 1);
}

/// <summary>Presses Next, then stays on whatever comes: the demand scene or the winning page.</summary>
public static class DressUpAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Seconds(0.8f);
        yield return ctx.Snapshot("dressed");
        yield return ctx.TapWhenReady("nextButton");
    }
}
