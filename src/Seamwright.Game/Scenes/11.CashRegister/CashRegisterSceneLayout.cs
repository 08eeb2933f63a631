using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// The shop counter seen from the player's side: the calculator on the left, the conveyor bringing the items in front
/// of the customer, the bag and the purse in the middle, the till with its drawer and receipt printer on the right.
/// The camera is close in (half a height of 2 units), so the till's own numbers read as places on this counter.
/// </summary>
public static class CashRegisterSceneLayout
{
    private const float CustomerScale = 0.39f, HeadTop = 1.38f, WalkInFromX = -5.2f;
    /// <summary>Where a customer stands at the counter.</summary>
    public const float CustomerX = -0.28f;
    /// <summary>The bag: where it is laid out, where it rises to take the items, and where it goes with them.</summary>
    public static readonly Vector3 BagPlace = new(0.84f, -1.2f, 0), BagOpenPlace = new(0.84f, -0.78f, 0), BagAwayPlace = new(0.92f, -1.8f, 0);
    private const float ItemScale = 0.3f, ItemsX = -9.8f, ItemsY = -0.08f, ItemStartLocalX = 7.15f;

    private const float CounterShift = 0.5f, CalculatorScale = 0.9f;
    // in a portrait window: the calculator's size, and the height it takes at the window's bottom with a margin
    private const float CalculatorTallScale = 1.45f, CalculatorTallBelow = 730 * CalculatorTallScale + 80;
    // the calculator's left and top edges on the canvas, and how far right it may reach as it grows: short of the
    // belt's left end and of the reminder on the counter front (reference pixels)
    private const float CalculatorLeft = -940f, CalculatorTop = -45 + 365 * CalculatorScale, CalculatorRightmost = -306f;

    private static readonly int[] FrontHeight = [538, 770, 795, 807, 787, 771];

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        NumberText.Prepare();
        // the view sits a little left of the counter's middle, so the belt and the price tags ride in clear of the
        // calculator on the window's left
        var camera = b.Camera(2f, Palette.Wall, new Vector3(-CounterShift, 0, -10));
        camera.Aspect = 16f / 9f;
        // a portrait window sees the counter (the customer, the belt, the till, the bag and the purse) above the
        // calculator, which takes the window's bottom
        TallFraming.Add(camera, new Vector2(-CounterShift, -0.1f), new Vector2(7.1f, 3.7f), keepBelow: CalculatorTallBelow + 60);
        SceneFurniture.Add(b);
        // as in the other shop rooms, a tall window sees more wall above and more floor below, at the counter's scale
        b.Backdrop(FrontEndLook.ArtOr(b, "shop_bg", "gallery_backdrop"), extendTall: true);
        b.Empty("BackButton").AddComponent<BackButtonScript>().goToSceneName = SceneTable.NameOf(SceneTable.LevelSelection)!;

        var scene = b.Empty("CashRegisterScene").AddComponent<CashRegisterScene>();
        Customers(b, scene);
        b.Sprite("Counter", "till_counter", new Vector3(0, -1.55f, 0), 10);
        Conveyor(b, scene);
        Items(b, scene);

        var bag = b.Sprite("Bag", "till_bag", BagPlace, 14);
        bag.LocalScale = Vector3.Zero;
        scene.Bag = bag;

        Till(b, scene);
        Purse(b, scene);
        for (int v = 0; v < 7; v++) scene.arrayOfNotesTextures.Add(b.Art(IndexedNames.Of("till_note_", NoteValues[v])));
        scene.NoteSound = b.Clip("noteSound");
        scene.CoinsSound = b.Clip("coins");
        scene.footstepSound = b.Clip("footsteps");
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS"));

        var indicator = b.Sprite("indicator", "indicator", Vector3.Zero, 200, scale: 0.3f);
        indicator.SetActive(false);
        scene.indicator = indicator;

        var canvas = b.Canvas();
        scene.calculator = Calculator(b, canvas, scene);
        scene.CustomerCountManagerText = Plate(b, canvas, "CustomerCount", "CustomerCountManagerText", new Vector2(520, 400), "till_icon_customer", "0 / 0");
        scene.UsersCoinsCountText = Plate(b, canvas, "UsersCoins", "UsersCoinsCountText", new Vector2(790, 400), "coin", "0");
        // just under the coin plate, so the coins rain over the shop rather than behind the plate
        scene.coinsPS = CoinShower(b, new Vector3(790 / 270f, 340 / 270f, 0));
        // top left, below the band the advert banner takes and clear of the customer's head
        scene.customerTimeBar = CustomerTimerLayout.Build(b, canvas, new Vector2(-540, 385), 0.8f).Owner;
        scene.customerTimeBar.Name = "customerTimeBar";

        // the reminder sits on the counter front, clear of the calculator and the hint hand beside its keys; in a
        // portrait window just above the calculator
        HintBubbleLayout.Build(b, canvas, new Vector2(286, 6), CalculatorTallBelow + 140);

        HandOverCalculator(b, canvas, indicator);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.DressUp, false, new Vector2(720, -430)).Owner;
    }

    private static readonly int[] NoteValues = [1, 2, 5, 10, 20, 50, 100];

    private static void Customers(SceneBuilder b, CashRegisterScene scene)
    {
        for (int i = 0; i < CustomerFigures.Count; i++)
        {
            // everyone's head reaches the same height above the counter, the little girl standing on a step
            float feet = HeadTop - FrontHeight[i] * 0.01f * CustomerScale;
            var side = CustomerFigures.Side(b, null, i, new Vector3(WalkInFromX, feet, 0), CustomerScale, 2);
            side.SetActive(false);
            scene.arrayOfTotalCharactersSide.Add(side);
            var front = CustomerFigures.Front(b, null, i, new Vector3(CustomerX, feet, 0), CustomerScale, 2);
            front.Name = CustomerFigures.FrontName(i);
            front.SetActive(false);
            scene.arrayOfTotalCharactersFront.Add(front);
        }
    }

    private static void Conveyor(SceneBuilder b, CashRegisterScene scene)
    {
        // a shorter belt, its left end clear of the calculator at the largest it grows, still under the item where it stops
        var belt = b.Sprite("converyBeltAnimator", "till_conveyor", new Vector3(-0.83f, -0.56f, 0), 11);
        belt.LocalScale = new Vector3(0.65f, 1f, 1f);
        var animator = belt.AddComponent<Animator>();
        // arrows that swell one after another read as the belt running to the right
        for (int i = 0; i < 6; i++)
        {
            var arrow = b.Sprite(IndexedNames.Of("Arrow", i), "till_belt_arrow", new Vector3(-0.95f + 0.38f * i, 0, 0), 12, belt);
            animator.With(new Oscillation(arrow, OscillationChannel.Scale, 0.35f, 2.2f, -0.12f * i));
        }
        animator.Enabled = false;
        scene.converyBeltAnimator = animator;
    }

    private static void Items(SceneBuilder b, CashRegisterScene scene)
    {
        var parent = b.Empty("ItemsParent", null, new Vector3(ItemsX, ItemsY, 0));
        scene.ItemsParent = parent;
        for (int d = 0; d < Wardrobe.ShirtDesigns; d++)
            scene.arrayOfShirts.Add(Item(b, parent, IndexedNames.Of("Shirt", d), Wardrobe.ShirtPicture(d), new Vector2(3.4f, 3.4f), new Vector3(1.35f, 1.05f, 0)));
        for (int cut = 0; cut < Wardrobe.SkirtCuts; cut++)
            scene.arrayOfSkirts.Add(Item(b, parent, IndexedNames.Of("Skirt", cut), Wardrobe.SkirtPicture(cut, 0), new Vector2(3.4f, 3.2f), new Vector3(1.35f, 0.95f, 0)));
        scene.arrayOfTies.Add(Item(b, parent, "Tie", Wardrobe.TiePicture(0), new Vector2(2f, 3.4f), new Vector3(1.05f, 1.0f, 0)));
        scene.Rack.AddFabrics(b.Art, Wardrobe.SkirtPicture, Wardrobe.TiePicture);
    }

    /// <summary>An item: the garment, a swing tag with its price (first child, whose first child is the price), and a "paid" tick.</summary>
    private static SceneObject Item(SceneBuilder b, SceneObject parent, string name, string art, Vector2 grip, Vector3 tagAt)
    {
        var o = b.Sprite(name, art, new Vector3(ItemStartLocalX, 0, 0), 15, parent, ItemScale);
        o.AddComponent<PolygonCollider2D>().Box(grip);
        var tag = b.Sprite("PriceTag", "till_price_tag", tagAt, 16, o, 1.2f);
        b.WorldText("Price", "", new Vector3(0.12f, -0.04f, 0), 0.8f, Palette.Outline, tag, 17, new Vector2(1.3f, 0.9f));
        var paid = b.Sprite("Tag", "icon_tick", new Vector3(-0.85f, -0.8f, 0), 18, o, 1.1f);
        paid.SetActive(false);
        o.SetActive(false);
        return o;
    }

    private static void Till(SceneBuilder b, CashRegisterScene scene)
    {
        var till = b.Sprite("cashierMachine", "till_machine", new Vector3(2.35f, -0.45f, 0), 12);
        var open = b.Sprite("CashDrawer", "till_drawer_open", new Vector3(-0.42f, -0.33f, 0), 13, till);
        open.SetActive(false);
        // the printer's paper starts see-through and fades in white when it is printed
        var receipt = b.Sprite("receipt", "till_receipt", new Vector3(-0.26f, 0.74f, 0), 14, till);
        receipt.Require<SpriteRenderer>().Color = new Color(1, 1, 1, 0);
        scene.cashierMachine = till;

        var tray = b.Sprite("cashDrawerObject", "till_tray", new Vector3(1.693f, -0.772f, 0), 19);
        tray.LocalScale = Vector3.Zero;
        // slots laid out as the compartments of the tray art: 100 50 20 / 10 5 2 / 1
        (string Name, Vector2 At)[] slots =
        [
            ("100", new(-0.35f, 0.26f)), ("50", new(0f, 0.26f)), ("20", new(0.35f, 0.26f)),
            ("10", new(-0.35f, 0f)), ("5", new(0f, 0f)), ("2", new(0.35f, 0f)),
            ("1", new(0f, -0.26f)),
        ];
        foreach (var (name, at) in slots) b.Empty(name, tray, new Vector3(at, 0));
        scene.cashDrawerObject = tray;
    }

    private static void Purse(SceneBuilder b, CashRegisterScene scene)
    {
        var purse = b.Sprite("Purse", "till_purse", new Vector3(0.7251353f, -1.586f, 0), 18);
        b.Empty("100", purse, new Vector3(0, 0.22f, 0));
        purse.LocalScale = Vector3.Zero;
        scene.Purse = purse;
    }

    private static SceneObject Calculator(SceneBuilder b, SceneObject canvas, CashRegisterScene scene)
    {
        // in a wide window narrower than 16:9, the stand grows it until its keys are large enough for a finger
        var stand = b.Rect("CalculatorStand", canvas, Vector2.Zero, Vector2.One);
        var calc = b.Image("calculator", stand, "till_calc_body", new Vector2(CalculatorLeft + 295 * CalculatorScale, -45), new Vector2(590, 730)).Owner;
        calc.LocalScale = new Vector3(CalculatorScale, CalculatorScale, 1);
        float width = 590 * CalculatorScale;
        CalculatorStand.Add(stand, new Vector2(CalculatorLeft, CalculatorTop), 100 * CalculatorScale, (CalculatorRightmost - CalculatorLeft) / width, b.Runtime.Screen);
        // in a tall window, large and in the middle along the window's bottom, below the counter the camera shows above
        // it: its keys at 7 % of the window's width or more
        TallPlace.Add(calc, new Vector2(0, CalculatorTallBelow / 2), CalculatorTallScale, b.Runtime.Screen, fromEdge: -1);
        b.Image("Display", calc, "till_calc_display", new Vector2(0, 283), new Vector2(560, 145)).RaycastTarget = false;
        // inside the display's glass: the total on the upper line, what is typed large below it
        b.Label("TotelAreaText", calc, "", new Vector2(0, 309), new Vector2(460, 40), 36, Palette.Outline, TextAlign.Right).ShrinkToFit = true;
        b.Label("UserAreaText", calc, "", new Vector2(0, 257), new Vector2(460, 58), 56, Palette.Outline, TextAlign.Right).Owner.AddComponent<DisplayFit>();

        var key = new Vector2(100, 120);
        float[] cols = [-230, -120, -10];
        float[] rows = [130, 0, -130, -260];
        string[,] digits = { { "7", "8", "9" }, { "4", "5", "6" }, { "1", "2", "3" } };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Digit(b, calc, scene, digits[r, c], new Vector2(cols[c], rows[r]), key, "till_key_blue");
        Digit(b, calc, scene, "0", new Vector2(-120, rows[3]), new Vector2(320, 120), "till_key_blue_wide");
        // the keys that confirm are wide, so the hint hand, which stops just off a key's lower right, touches them
        b.Button("Button (Clear)", calc, "till_key_pink", new Vector2(165, rows[0]), new Vector2(230, 120), scene.removeAllTypedTextOnCalculator, label: "C", labelSize: 70);
        b.Button("Button (Plus)", calc, "till_key_orange", new Vector2(165, rows[1]), new Vector2(230, 126), () => scene.typeCharacterOnCalculator("+"), label: "+", labelSize: 84);
        b.Button("Button (Equal)", calc, "till_key_green", new Vector2(165, -195), new Vector2(230, 250), scene.EqualButtonOnCalculator, label: "=", labelSize: 84);
        // the keys only type: what walks or rides in meanwhile does not hold them up
        var keys = new List<Button>();
        calc.GetComponentsInChildren(keys);
        foreach (var k in keys) k.Guarded = false;
        return calc;
    }

    private static void HandOverCalculator(SceneBuilder b, SceneObject canvas, SceneObject indicator)
    {
        var layer = b.Rect("HandLayer", canvas, Vector2.Zero, new Vector2(1, 1));
        var over = layer.AddComponent<HandOverKeys>();
        over.indicator = indicator;
        // the world hand's size (its art at scale 0.3) in screen-layer pixels, pivot at the fingertip as in the art
        var hand = b.Image("Hand", layer, "indicator", Vector2.Zero, new Vector2(0.6f, 0.78f) * 270f);
        hand.RaycastTarget = false;
        hand.Owner.Require<UIRect>().Pivot = b.Art("indicator").Pivot;
        hand.Owner.SetActive(false);
        over.hand = hand.Owner;
    }

    private static void Digit(SceneBuilder b, SceneObject calc, CashRegisterScene scene, string digit, Vector2 at, Vector2 size, string art) =>
        b.Button($"Button ({digit})", calc, art, at, size, () => scene.typeCharacterOnCalculator(digit), label: digit, labelSize: 70);

    private static TextLabel Plate(SceneBuilder b, SceneObject canvas, string name, string labelName, Vector2 at, string icon, string text)
    {
        var plate = b.Image(name, canvas, "till_plate", at, new Vector2(250, 90)).Owner;
        // in a portrait window, along the top right below the banner, clear of the counter the camera shows lower down
        TallPlace.Add(plate, new Vector2(at.X - 60, CustomerTimerLayout.TallFromTop), 1.2f, b.Runtime.Screen, fromEdge: +1, edgePixels: CustomerTimerLayout.BannerPixels);
        b.Image("Icon", plate, icon, new Vector2(-82, 2), FrontEndLook.Fit(b, icon, new Vector2(70, 70))).RaycastTarget = false;
        return b.Label(labelName, plate, text, new Vector2(30, 2), new Vector2(170, 80), 54, Palette.Outline);
    }

    private static ParticleEffect CoinShower(SceneBuilder b, Vector3 at)
    {
        var pe = b.Empty("coinsPS", null, at).AddComponent<ParticleEffect>();
        pe.Sprites = new[] { b.Art("coin"), b.Art("sparkle") };
        pe.Colors = new[] { Palette.White, Palette.Sunflower };
        pe.Burst = 24;
        pe.Duration = 0.6f;
        pe.Rate = 30f;
        pe.Lifetime = new Vector2(0.5f, 0.9f);
        pe.Speed = new Vector2(0.8f, 2f);
        pe.Direction = 270f;
        pe.Spread = 70f;
        pe.Gravity = 2.5f;
        pe.StartSize = new Vector2(0.18f, 0.3f);
        pe.EndSizeFactor = 0.5f;
        pe.SortingOrder = 300;
        return pe;
    }
}
