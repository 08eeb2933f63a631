using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The shop interior, wide enough for the camera's pan to the counter; the six customers waiting out of sight on the
/// left; the demand bubble beside the spot where a customer stops; the starting page and the Next button.
/// </summary>
public static class TailorShopDemandSceneLayout
{
    private const float Floor = -4.1f, CustomerScale = 0.78f, StartX = -10.5f;
    private static readonly Vector2 PictureSize = new(150, 150);

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        b.Camera(5.4f, Palette.Wall);
        var furniture = SceneFurniture.Add(b);
        // not a cover backdrop: it must stay put while the camera pans across it
        var room = b.Sprite("Background", "shop_bg", new Vector3(1.15f, 0, 0), -100).AddComponent<CoverView>();
        // a tall window sees the wall and the floorboards go on above and below, as in the other shop rooms
        room.Fixed = true;
        room.ExtendTall = true;

        var scene = b.Empty("TailorShopDemandScene").AddComponent<TailorShopDemandScene>();
        for (int i = 0; i < CustomerFigures.Count; i++)
        {
            var side = CustomerFigures.Side(b, null, i, new Vector3(StartX, Floor, 0), CustomerScale, 10);
            side.SetActive(false);
            scene.arrayOfCharacters_Side.Add(side);
        }

        for (int a = 0; a < Wardrobe.ShirtDesigns; a++) scene.arrayOfShirtsTextures.Add(b.Art(Wardrobe.ShirtPicture(a)));
        for (int cut = 0; cut < Wardrobe.SkirtCuts; cut++)
        {
            scene.arrayOfSkirts.Add(b.Art(Wardrobe.SkirtPicture(cut, 0)));
            for (int f = 0; f < Wardrobe.Fabrics; f++) scene.arrayOfSkirtTexture.Add(b.Art(Wardrobe.SkirtPicture(cut, f)));
        }
        for (int f = 0; f < Wardrobe.Fabrics; f++) scene.arrayOfTieTexture.Add(b.Art(Wardrobe.TiePicture(f)));
        scene.IWantThis = b.Clip("iWantThis");
        scene.walkingSound = b.Clip("footsteps");
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS"));

        var indicator = b.Sprite("indicator", "indicator", Vector3.Zero, 200);
        indicator.SetActive(false);
        scene.indicator = indicator;

        var canvas = b.Canvas();
        DemandBubble(b, canvas, scene);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.Measuring, false, new Vector2(740, -400)).Owner;
        scene.startingPage = StartingPage(b, canvas, scene);
        _ = furniture;
    }

    private static void DemandBubble(SceneBuilder b, SceneObject canvas, TailorShopDemandScene scene)
    {
        // beside the head of a customer stopped at the counter, its tail pointing at the face; its top stays below
        // the band the advert banner covers
        var bubble = b.Button("demandBubble", canvas, "demand_bubble", new Vector2(390, 250), new Vector2(540, 370), scene.NoteDemandOfTheCustomer);
        var o = bubble.Owner;
        scene.shirtPlace = Picture(b, o, "shirtPlace", -165);
        scene.skirtPlace = Picture(b, o, "skirtPlace", 0);
        scene.tiePlace = Picture(b, o, "tiePlace", 165);
        o.AddComponent<Animator>().With(new Oscillation(o, OscillationChannel.Scale, 0.03f, 0.9f));
        o.SetActive(false);
        scene.demandBubble = o;
    }

    private static Image Picture(SceneBuilder b, SceneObject bubble, string name, float x)
    {
        var img = b.Image(name, bubble, null, new Vector2(x, 32), PictureSize);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    private static SceneObject StartingPage(SceneBuilder b, SceneObject canvas, TailorShopDemandScene scene)
    {
        var page = b.Rect("startingPage", canvas, Vector2.Zero, Canvas.ReferenceResolution);
        FrontEndLook.Dim(b, "Dim", page);
        var panel = FrontEndLook.Panel(b, "Panel", page, new Vector2(0, -10), new Vector2(900, 660), GrownUpTexts.Get("level"));

        // level number large in the ribbon's circle; the customers as a face and a count
        var badge = FrontEndLook.Picture(b, "LevelBadge", page, "button_round_orange", new Vector2(0, 140), new Vector2(210, 210));
        badge.RaycastTarget = false;
        b.Label("LevelCountText", page, "0", new Vector2(0, 148), new Vector2(200, 170), 130, Palette.White);

        var face = FrontEndLook.Picture(b, "CustomerFace", panel, CustomerFigures.FrontName(1), new Vector2(-150, -60), new Vector2(150, 200));
        face.PreserveAspect = true;
        scene.customerFace = face;
        for (int i = 0; i < CustomerFigures.Count; i++) scene.arrayOfCustomerFaces.Add(b.Art(CustomerFigures.FrontName(i)));
        b.Label("Times", panel, "×", new Vector2(-20, -70), new Vector2(100, 120), 90, Palette.Outline);
        b.Label("CustomerCountText", page, "0", new Vector2(110, -80), new Vector2(180, 150), 120, Palette.Tangerine);

        FrontEndLook.Button(b, "playButton", page, "button_green", new Vector2(0, -300), new Vector2(380, 160), "icon_play", null, scene.StartGamePlayScene);
        page.LocalScale = new Vector3(0, 0, 1);
        return page;
    }
}
