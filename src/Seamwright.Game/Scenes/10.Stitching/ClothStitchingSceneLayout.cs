using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The stitching scene: a friendly sewing machine on the work table, every garment (hidden; the scene shows the one
/// being made) with its ghost placeholders and stitch dots, the loose pieces waiting off to the right with the
/// buttons that bring them in, the stitch bar, the customer's timer and order bubble, and the Next button.
/// </summary>
public static class ClothStitchingSceneLayout
{
    /// <summary>Garments lie at this size on the table; pieces wait a little smaller.</summary>
    public const float GarmentScale = 1.5f, PieceScale = 1.3f;
    public static readonly Vector3 GarmentPlace = new(-0.8f, -2.0f, 0);

    private static readonly RectF TallFocus = new(-3.4f, -4.6f, 8.2f, 9f);
    // in a portrait window: the middle of the row of piece buttons, above the stitch bar and Next (reference pixels)
    private const float TallButtonRow = 430;

    // pieces wait out of view, even at the widest window, until their button brings them in
    private const float OffScreenX = 22f;
    /// <summary>Where the loose pieces come to rest beside the machine, to be picked up (they wait off-screen at the same height).</summary>
    public static readonly Vector3 CollarRest = new(2.61f, -0.55f, 0), ButtonsStripRest = new(3.16f, -1.07f, 0), SkirtBeltRest = new(2.57f, -2.18f, 0);

    private const int MachineOrder = 10, ClothOrder = 20, PlaceholderOrder = 21, DotOrder = 23, PieceOrder = 30, NeedleOrder = 260;

    // ghost of a piece's place: darker and see-through, until the piece lands and it tweens to white
    private static readonly Color Ghost = new(0.55f, 0.5f, 0.6f, 0.5f);
    // stitches still to sew: a dark dashed line; sewn ones tween to white and show the bright thread
    private static readonly Color Unsewn = new(0.32f, 0.26f, 0.36f, 0.9f);

    // garment canvases in art px: shirts and skirts are 300 wide, the tie 110
    private const float ShirtHeight = 300, SkirtHeight = 260, TieWidth = 110, TieHeight = 300, Width = 300;

    // the pieces' art regions on the garment canvas: left, top, right, bottom in art px from the top left
    private static readonly Vector4[] CollarArea = [new(98, 19, 202, 118), new(82, 4, 218, 102), new(92, 2, 208, 90)];
    private static readonly Vector4[] ButtonsArea = [new(130, 48, 170, 148), new(127, 42, 173, 156), new(128, 40, 172, 286)];
    private static readonly Vector4[] BeltArea = [new(76, 14, 224, 68), new(80, 14, 220, 68), new(88, 10, 212, 86)];

    public static void Build(SceneContext context) => Create(context);

    /// <summary>Builds the scene and gives its behaviour, so that a test can change the scene data before it starts.</summary>
    public static ClothStitchingScene Create(SceneContext context)
    {
        var b = new SceneBuilder(context);
        // a tall window comes close to the machine, the garment under it and the pieces' places beside it
        var cam = ShopRoom.Open(b, SceneTable.ItemSelection);
        TallFraming.Add(cam, TallFocus, keepBelow: TallButtonRow + 170);
        b.Sprite("Table", "stitch_table", new Vector3(0, 0.9f - 4.5f, 0), -50);

        var scene = b.Empty("ClothStitchingScene").AddComponent<ClothStitchingScene>();
        scene.stitchingMachineSound = b.Clip("sewingMachine");

        var machine = b.Sprite("sewingMachine", "stitch_machine", ClothStitchingScene.MachineRest, MachineOrder);
        var needle = b.Sprite("neddle", "stitch_needle", ClothStitchingScene.NeedleRest, NeedleOrder, machine);
        // a generous box round the tip, so a rough pass of the cloth still sews
        needle.AddComponent<PolygonCollider2D>().Box(new Vector2(0.34f, 0.5f), new Vector2(0, 0.05f));
        scene.sewingMachine = machine;

        int cut = Math.Clamp(TailorShopDemandScene.userDemandSkirtType, 0, Wardrobe.SkirtCuts - 1);
        int skirtFabric = Math.Clamp(TailorShopDemandScene.selectedSkirtTexture, 0, Wardrobe.Fabrics - 1);
        int design = Math.Clamp(TailorShopDemandScene.userDemandShirtType, 0, Wardrobe.ShirtDesigns - 1);

        var garments = b.Empty("Garments");
        for (int d = 0; d < Wardrobe.ShirtDesigns; d++) scene.arrayOfShirts.Add(Shirt(b, garments, d));
        for (int c = 0; c < Wardrobe.SkirtCuts; c++) scene.arrayOfSkirts.Add(Skirt(b, garments, c, skirtFabric));
        scene.arrayOfTie.Add(Tie(b, garments));
        scene.Rack.AddFabrics(b.Art, Wardrobe.SkirtBody, Wardrobe.TiePicture);

        // the loose pieces of the garment this visit makes
        var collarArt = Crop(b, Wardrobe.ShirtCollar(design), CollarArea[design], ShirtHeight);
        var buttonsArt = Crop(b, Wardrobe.ShirtButtons(design), ButtonsArea[design], ShirtHeight);
        var beltArt = Crop(b, Wardrobe.SkirtBelt(cut, skirtFabric), BeltArea[cut], SkirtHeight);
        scene.colar = Piece(b, "colar", collarArt, new Vector3(OffScreenX, CollarRest.Y, 0));
        scene.buttonsStrip = Piece(b, "buttonsStrip", buttonsArt, new Vector3(OffScreenX, ButtonsStripRest.Y, 0));
        scene.skirtBelt = Piece(b, "skirtBelt", beltArt, new Vector3(OffScreenX, SkirtBeltRest.Y, 0));

        scene.fireworkPS = Effects.Firework(b, b.Empty("Effects"), "fireworkPS");
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS"));

        var canvas = b.Canvas();
        CustomerTimerLayout.Build(b, canvas, new Vector2(-560, 380));
        HintBubbleLayout.Build(b, canvas);

        // in a portrait window in a row along the bottom, below the close camera's table, clear of the pieces' places
        scene.colarButton = PieceButton(b, canvas, "colarButton", "button_round_blue", new Vector2(820, 210), new Vector2(380, TallButtonRow), collarArt, scene.comeColarToFront);
        scene.buttonsStripButton = PieceButton(b, canvas, "buttonsStripButton", "button_round_orange", new Vector2(820, -60), new Vector2(740, TallButtonRow), buttonsArt, scene.comeButtonStripToFront);
        scene.skirtBeltButton = PieceButton(b, canvas, "skirtBeltButton", "button_round_green", new Vector2(820, 100), new Vector2(560, TallButtonRow), beltArt, scene.comeSkirtBeltToFront);

        scene.fillBarBg = FillBar(b, canvas);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.ItemSelection, false, new Vector2(700, -400)).Owner;
        scene.indicator = Hint(b, scene);
        return scene;
    }

    private static SceneObject Shirt(SceneBuilder b, SceneObject parent, int design)
    {
        var cloth = Cloth(b, parent, IndexedNames.Of("Shirt", design), new Vector2(2.6f, 2.54f), new Vector2(0, -0.07f));
        cloth.AddComponent<SpriteRenderer>().Sprite = b.Art(Wardrobe.ShirtBody(design));
        cloth.Require<SpriteRenderer>().SortingOrder = ClothOrder;
        var places = cloth.GetChild(0);
        Placeholder(b, places, "colar", Crop(b, Wardrobe.ShirtCollar(design), CollarArea[design], ShirtHeight), CollarArea[design], ShirtHeight);
        Placeholder(b, places, "buttonsStrip", Crop(b, Wardrobe.ShirtButtons(design), ButtonsArea[design], ShirtHeight), ButtonsArea[design], ShirtHeight);
        // across the chest, where the sleeves meet the body
        Dots(b, cloth, Width, ShirtHeight, new Vector2(70, 100), new Vector2(230, 100), 8);
        cloth.SetActive(false);
        return cloth;
    }

    private static SceneObject Skirt(SceneBuilder b, SceneObject parent, int cut, int fabric)
    {
        var cloth = Cloth(b, parent, IndexedNames.Of("Skirt", cut), new Vector2(2.64f, 2.35f), new Vector2(0, -0.075f));
        b.Sprite("Center", Wardrobe.SkirtBody(cut, 0), Vector3.Zero, ClothOrder, cloth);
        Placeholder(b, cloth.GetChild(0), "skirtBelt", Crop(b, Wardrobe.SkirtBelt(cut, fabric), BeltArea[cut], SkirtHeight), BeltArea[cut], SkirtHeight);
        Dots(b, cloth, Width, SkirtHeight, new Vector2(72, 150), new Vector2(228, 150), 8);
        cloth.SetActive(false);
        return cloth;
    }

    private static SceneObject Tie(SceneBuilder b, SceneObject parent)
    {
        var cloth = Cloth(b, parent, "Tie", new Vector2(0.7f, 2.66f), new Vector2(0, -0.03f));
        b.Sprite("Center", Wardrobe.TiePicture(0), Vector3.Zero, ClothOrder, cloth);
        // down the middle, from the knot to the tip
        Dots(b, cloth, TieWidth, TieHeight, new Vector2(55, 80), new Vector2(55, 232), 8, 90f);
        cloth.SetActive(false);
        return cloth;
    }

    // a garment: taken by its collider; child 0 holds the placeholders
    private static SceneObject Cloth(SceneBuilder b, SceneObject parent, string name, Vector2 size, Vector2 centre)
    {
        var cloth = b.Empty(name, parent, GarmentPlace);
        cloth.LocalScale = new Vector3(GarmentScale, GarmentScale, 1);
        cloth.AddComponent<PolygonCollider2D>().Box(size, centre);
        b.Empty("Placeholders", cloth);
        return cloth;
    }

    private static void Placeholder(SceneBuilder b, SceneObject places, string name, Sprite art, Vector4 area, float canvasHeight)
    {
        var o = b.Empty(name, places, new Vector3(AreaCentre(area, Width, canvasHeight), 0));
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = art;
        sr.Color = Ghost;
        sr.SortingOrder = PlaceholderOrder;
    }

    private static void Dots(SceneBuilder b, SceneObject cloth, float w, float h, Vector2 from, Vector2 to, int count, float angle = 0f)
    {
        var dots = b.Empty("Dots", cloth);
        for (int i = 0; i < count; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)(count - 1));
            var dot = b.Sprite(IndexedNames.Of("Dot", i), "stitch_dot", new Vector3(ToLocal(p, w, h), 0), DotOrder, dots, 0.75f);
            dot.LocalEulerAngles = new Vector3(0, 0, angle);
            dot.Require<SpriteRenderer>().Color = Unsewn;
        }
    }

    private static SceneObject Piece(SceneBuilder b, string name, Sprite art, Vector3 at)
    {
        var o = b.Empty(name, null, at);
        o.LocalScale = new Vector3(PieceScale, PieceScale, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = art;
        sr.SortingOrder = PieceOrder;
        return o;
    }

    private static SceneObject PieceButton(SceneBuilder b, SceneObject canvas, string name, string art, Vector2 at, Vector2 tallAt, Sprite piece, Action onClick)
    {
        var button = FrontEndLook.Button(b, name, canvas, art, at, new Vector2(210, 210), null, null, onClick);
        // larger there, as the canvas is smaller in a window that narrow
        TallPlace.Add(button.Owner, tallAt, 1.35f, b.Runtime.Screen, fromEdge: -1);
        var size = piece.WorldSize * 100f;
        float k = MathF.Min(130f / size.X, 130f / size.Y);
        var picture = b.Image("Piece", button.Owner, null, new Vector2(0, 6), size * k);
        picture.Sprite = piece;
        picture.RaycastTarget = false;
        FrontEndLook.Pulse(button.Owner, 0.05f, 1.3f);
        button.Owner.SetActive(false);
        return button.Owner;
    }

    private static SceneObject FillBar(SceneBuilder b, SceneObject canvas)
    {
        var bg = b.Image("fillBarBg", canvas, "progress_bg", new Vector2(540, -460), new Vector2(600, 84)).Owner;
        // in a portrait window, along the bottom between the order's bubble and Next, below the close camera's table
        TallPlace.Add(bg, new Vector2(60, SceneFurniture.TallFromBottom), 1f, b.Runtime.Screen, fromEdge: -1);
        // the scene reads the fill from the first child
        var fill = b.Image("Fill", bg, "progress_fill", Vector2.Zero, new Vector2(576, 62));
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        FrontEndLook.Picture(b, "Spool", bg, "loading_spool", new Vector2(-320, 8), FrontEndLook.Fit(b, "loading_spool", new Vector2(120, 120)));
        bg.SetActive(false);
        return bg;
    }

    // the hand shows the first thing to press: a piece's button, or for a tie the garment to push up under the needle
    private static SceneObject Hint(SceneBuilder b, ClothStitchingScene scene)
    {
        var onButton = ItemSelectionScene.selectedItemNumber switch
        {
            0 => scene.colarButton,
            1 => scene.skirtBeltButton,
            _ => null,
        };
        if (onButton != null)
        {
            // left of the button, pointing right at it, so it never covers the button below
            var hand = b.Image("indicator", onButton, "indicator", new Vector2(-118, 0), new Vector2(150, 195));
            hand.Rect.Pivot = new Vector2(0.435f, 0.946f);
            hand.RaycastTarget = false;
            hand.Owner.LocalEulerAngles = new Vector3(0, 0, -90);
            hand.Owner.AddComponent<Animator>().With(new Oscillation(hand.Owner, OscillationChannel.PositionX, 16f, 1.4f));
            return hand.Owner;
        }
        var worldHand = b.Sprite("indicator", "indicator", GarmentPlace + new Vector3(0.9f, -0.6f, 0), 300);
        FrontEndLook.Bob(worldHand, 0.3f, 1.2f);
        return worldHand;
    }

    /// <summary>A sprite over one region of a garment view, centred on it.</summary>
    private static Sprite Crop(SceneBuilder b, string art, Vector4 area, float canvasHeight)
    {
        var texture = b.Art(art).Texture;
        var rect = new RectF(area.X, canvasHeight - area.W, area.Z - area.X, area.W - area.Y);
        return new Sprite(texture, rect, new Vector2(0.5f, 0.5f), art);
    }

    private static Vector2 AreaCentre(Vector4 area, float w, float h) =>
        ToLocal(new Vector2((area.X + area.Z) / 2, (area.Y + area.W) / 2), w, h);

    // art px from the canvas's top left to local units from its centre, y up
    private static Vector2 ToLocal(Vector2 art, float w, float h) => new((art.X - w / 2) / 100f, (h / 2 - art.Y) / 100f);
}
