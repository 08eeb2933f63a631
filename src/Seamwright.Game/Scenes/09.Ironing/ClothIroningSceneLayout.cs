/*
 * Builds the whole ironing scene in one pass and leaves the play to the behaviours it adds. Build
 * creates the ClothIroningScene behaviour early, then sets its lists and fields as each object is
 * made, so the scene works on the same objects that are laid out here. Garment makes the cloths,
 * ToolButton and HeatBar make canvas parts, and Mist and Steam make the effects that ride on the
 * two tools. Much of it starts hidden or fully transparent and waits for the scene to reveal it.
 * The class holds only fixed values, so nothing carries over from one build to the next.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The ironing scene: the board with every ironable garment on it (hidden; the scene shows the current one), each with
/// its invisible water drops and its wrinkles; the spray and the iron waiting below the screen with their buttons, the
/// heat bar, the burn mark, the shade and the refresh button, the customer timer, the hint bubble and the Next button.
/// </summary>
public static class ClothIroningSceneLayout
{
    public static readonly Vector3 ClothPlace = new(0, -0.1f, 0);
    /// <summary>
    /// Build keeps the X of these places but may lower the Y, so -8.5 is the highest the tools ever
    /// wait, not always where they are.
    /// </summary>
    public static readonly Vector3 SprayStart = new(3.26f, -8.5f, 0), IronStart = new(3.15f, -8.5f, 0);

    // sky_light and steel_light of the palette, for water and steam
    private static readonly Color SkyLight = Color.FromHex("9fdcff"), SteelLight = Color.FromHex("f1edf5");

    /// <summary>
    /// The garment's scale also spreads its drops and wrinkles: at 2, a shirt drop at (0.32, 0.55)
    /// lies 0.64 right of and 1.1 above the shirt's centre.
    /// </summary>
    private const float ShirtScale = 2f, SkirtScale = 2f, TieScale = 1.85f;

    // drops and wrinkles in the garment's own units (one unit is 100 art px), spread over the cloth so a rough sweep
    // finds them all; the wrinkles come first in child order, the drops join them once sprayed
    private static readonly Vector2[] ShirtDrops = [new(0.32f, 0.55f), new(-0.38f, -0.12f), new(0.3f, -0.8f), new(-0.85f, 0.62f), new(0.88f, 0.62f)];
    private static readonly Vector2[] ShirtWrinkles = [new(-0.3f, 0.5f), new(0.35f, -0.2f), new(-0.25f, -0.85f), new(0.05f, 0.1f)];
    private static readonly Vector2[] SkirtDrops = [new(0.3f, 0.45f), new(-0.45f, -0.05f), new(0.55f, -0.6f), new(-0.2f, -0.75f)];
    private static readonly Vector2[] SkirtWrinkles = [new(-0.25f, 0.35f), new(0.35f, -0.1f), new(-0.55f, -0.6f), new(0.2f, -0.75f)];
    /// <summary>
    /// The tie is narrow, so its points stay within 0.05 of the middle line and spread along its
    /// length instead.
    /// </summary>
    private static readonly Vector2[] TieDrops = [new(0.02f, 0.55f), new(-0.05f, -0.35f), new(0.02f, -1.05f)];
    private static readonly Vector2[] TieWrinkles = [new(0f, 0.05f), new(0.03f, -0.75f), new(0f, 0.85f)];

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        // The camera is needed at once: half the view height plus 2.6 units is how far down the
        // tools must wait. Up to a half height of 5.9 the usual -8.5 is enough; at 7 they wait at
        // -9.6.
        var camera = ShopRoom.Open(b, SceneTable.ItemSelection);
        // the tools wait below the view, which a taller window sees further down
        float waiting = MathF.Min(SprayStart.Y, -b.Runtime.Screen.Height / camera.PixelsPerUnit / 2 - 2.6f);

        // Made before the tools and buttons, because the buttons take its methods as click
        // handlers and HeatGlow needs a reference to it.
        var scene = b.Empty("ClothIroningScene").AddComponent<ClothIroningScene>();
        // Sorting orders build the picture from the back: board -10, cloth 5, wrinkles 7, drops 8,
        // burn mark 9, spray 20, iron 21, its glow 22, particles 140, hand 300. A new sprite needs
        // an order that fits between these.
        b.Sprite("Board", "iron_board", new Vector3(-0.3f, -0.2f, 0), -10);

        var cloths = b.Empty("Cloths");
        // Garments are added in design order, so a shirt's place in the list is its design number;
        // the skirts below follow their cuts the same way.
        for (int d = 0; d < Wardrobe.ShirtDesigns; d++)
            scene.arrayOfShirts.Add(Garment(b, cloths, IndexedNames.Of("Shirt", d), Wardrobe.ShirtBody(d), ShirtScale, ShirtDrops, ShirtWrinkles, 0.62f));
        for (int cut = 0; cut < Wardrobe.SkirtCuts; cut++)
            scene.arrayOfSkirts.Add(Garment(b, cloths, IndexedNames.Of("Skirt", cut), Wardrobe.SkirtBody(cut, 0), SkirtScale, SkirtDrops, SkirtWrinkles, 0.62f));
        scene.arrayOfTies.Add(Garment(b, cloths, "Tie", Wardrobe.TiePicture(0), TieScale, TieDrops, TieWrinkles, 0.4f));
        // The skirts and the tie above are each built with picture 0 only. The rack gets the
        // functions that name the pictures, so it can look up the others.
        scene.Rack.AddFabrics(b.Art, Wardrobe.SkirtBody, Wardrobe.TiePicture);

        // out of view until a burn puts it where the iron stood; the refresh button stands aside so the mark shows
        scene.blackTextureIronBurn = b.Sprite("blackTextureIronBurn", "iron_burn", new Vector3(0, -30, 0), 9, null, 1.15f);

        scene.spray = b.Sprite("spray", "iron_spray", SprayStart with { Y = waiting }, 20);
        // The box is off centre, reaching from -1.4 to 0.7 across and from -1.15 to 0.75 up in the
        // spray's own units.
        scene.spray.AddComponent<PolygonCollider2D>().Box(new Vector2(2.1f, 1.9f), new Vector2(-0.35f, -0.2f));
        // The mist's holder is a child of the spray, so it follows the tool as it is dragged.
        scene.sprayPS = Mist(b, b.Empty("sprayPS", scene.spray, new Vector3(-0.74f, 0.3f, 0)));

        scene.iron = b.Sprite("iron", "iron_iron", IronStart with { Y = waiting }, 21, null, 1.15f);
        scene.iron.AddComponent<PolygonCollider2D>().Box(new Vector2(2.3f, 1.1f), new Vector2(0, 0.1f));
        scene.IronPS = Steam(b, b.Empty("IronPS", scene.iron, new Vector3(-0.1f, 0.05f, 0)));
        var glow = b.Sprite("Glow", "iron_glow", Vector3.Zero, 22, scene.iron);
        // Starts clear; HeatGlow then sets the alpha to 0.9 of the bar's fill, so a half-full bar
        // gives 0.45.
        glow.Require<SpriteRenderer>().Color = new Color(1, 1, 1, 0);
        var heat = scene.iron.AddComponent<HeatGlow>();
        // Both references must be set before the first update, as HeatGlow checks only the heat
        // bar for null.
        heat.scene = scene;
        heat.glow = glow.Require<SpriteRenderer>();

        scene.pressingSound = b.Clip("pressingSound");
        scene.spraySound = b.Clip("spraySound");
        var effects = b.Empty("Effects");
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS", effects));
        scene.fireworkPS = Effects.Firework(b, effects, "fireworkPS");
        scene.indicator = b.Sprite("indicator", "indicator", Vector3.Zero, 300);
        scene.indicator.SetActive(false);

        var canvas = b.Canvas();
        CustomerTimerLayout.Build(b, canvas, new Vector2(0, 380));
        HintBubbleLayout.Build(b, canvas);

        // The two tool buttons share one spot, so only one may show at a time; the iron's starts
        // hidden. The autoplay presses them by these names, and the Next and refresh buttons too,
        // so a rename must be made there as well.
        var sprayButton = ToolButton(b, canvas, "SprayButton", "button_round_blue", "iron_spray", new Vector2(770, 130), scene.ComeSprayToFront);
        scene.SprayButton = sprayButton;
        var ironButton = ToolButton(b, canvas, "IronButton", "button_round_orange", "iron_iron", new Vector2(770, 130), scene.ComeIronToFront);
        ironButton.SetActive(false);
        scene.IronButton = ironButton;

        scene.ironBarbg = HeatBar(b, canvas);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.Stitching, false, new Vector2(720, -400)).Owner;

        var shade = FrontEndLook.Dim(b, "blackTexture", canvas);
        shade.Color = new Color(1, 1, 1, 0);
        // A clear picture can still catch presses, so the shade is taken out of hit testing and
        // the buttons stay reachable.
        shade.RaycastTarget = false;
        scene.blackTexture = shade;
        var refresh = FrontEndLook.Button(b, "refreshButton", canvas, "button_round_orange", new Vector2(740, 40), new Vector2(300, 300), "icon_refresh", null, scene.RefreshButton);
        FrontEndLook.Pulse(refresh.Owner, 0.06f, 1.4f);
        refresh.Owner.SetActive(false);
        scene.refreshButton = refresh.Owner;
    }

    /// <summary>
    /// Both holders are children of the cloth, so drops and wrinkles move, scale and hide with it.
    /// The garment is returned inactive.
    /// </summary>
    private static SceneObject Garment(SceneBuilder b, SceneObject parent, string name, string art, float scale, Vector2[] drops, Vector2[] wrinkles, float wrinkleScale)
    {
        var cloth = b.Sprite(name, art, ClothPlace, 5, parent, scale);
        var dropsHolder = b.Empty("Drops", cloth);
        for (int i = 0; i < drops.Length; i++)
        {
            var drop = b.Sprite(IndexedNames.Of("Drop", i), "iron_drop", new Vector3(drops[i], 0), 8, dropsHolder, 0.7f);
            // Hidden by alpha and not switched off, so the drop keeps its place on the cloth while
            // it cannot be seen.
            drop.Require<SpriteRenderer>().Color = new Color(1, 1, 1, 0);
        }
        var wrinklesHolder = b.Empty("UnIronedEffect", cloth);
        for (int i = 0; i < wrinkles.Length; i++)
        {
            // The turn goes by index in steps of 14 degrees: wrinkles 0 to 3 get -14, 0, 14 and
            // -14.
            var w = b.Sprite(IndexedNames.Of("Wrinkle", i), "iron_wrinkle", new Vector3(wrinkles[i], 0), 7, wrinklesHolder, wrinkleScale);
            // a little turn each, so the creases do not look stamped
            w.LocalEulerAngles = new Vector3(0, 0, (i % 3 - 1) * 14f);
        }
        cloth.SetActive(false);
        return cloth;
    }

    private static SceneObject ToolButton(SceneBuilder b, SceneObject canvas, string name, string art, string tool, Vector2 position, Action onClick)
    {
        var button = FrontEndLook.Button(b, name, canvas, art, position, new Vector2(240, 240), null, null, onClick);
        // The tool's picture is fitted into 165 by 165 to leave a rim of the 240 wide button, and
        // as its child it pulses along.
        FrontEndLook.Picture(b, "Tool", button.Owner, tool, new Vector2(0, 8), FrontEndLook.Fit(b, tool, new Vector2(165, 165)));
        FrontEndLook.Pulse(button.Owner, 0.05f, 1.2f);
        return button.Owner;
    }

    private static SceneObject HeatBar(SceneBuilder b, SceneObject canvas)
    {
        // The background is 640 wide and the fill 526, set 35 to the left: the fill runs from -298
        // to 228, leaving 22 free on the left and 92 on the right.
        var bg = b.Image("ironBarbg", canvas, "iron_heat_bg", new Vector2(0, -448), new Vector2(640, 110)).Owner;
        // the scene reads the fill from the first child
        var fill = b.Image("ironBarFill", bg, "iron_heat_fill", new Vector2(-35, 0), new Vector2(526, 56));
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        // An empty bar also means no glow on the iron, since HeatGlow reads this same amount.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        bg.Require<Image>().RaycastTarget = false;
        bg.SetActive(false);
        return bg;
    }

    private static ParticleEffect Mist(SceneBuilder b, SceneObject on)
    {
        var pe = on.AddComponent<ParticleEffect>();
        // The mist picture is listed twice to give it double the weight of the puff in an even
        // pick.
        pe.Sprites = [b.Art("iron_mist"), b.Art("iron_mist"), b.Art("puff")];
        pe.Colors = [Palette.White, SkyLight, Palette.Sky];
        pe.Burst = 6;
        pe.Rate = 90;
        // Looping carries the effect past its short duration, so it lasts until it is stopped.
        pe.Loop = true;
        pe.Duration = 0.25f;
        pe.Lifetime = new Vector2(0.3f, 0.55f);
        pe.Speed = new Vector2(1.6f, 3.4f);
        // Counted anticlockwise from the right, 210 degrees points left and slightly down, away
        // from the nozzle side where the holder sits.
        pe.Direction = 210f;
        pe.Spread = 26f;
        pe.Gravity = 3f;
        pe.StartSize = new Vector2(0.1f, 0.26f);
        pe.EndSizeFactor = 0.6f;
        pe.SpinRange = new Vector2(-40, 40);
        // At 90 a second and at most 0.55 seconds of life, the steady flow keeps about 50 alive,
        // so the cap leaves room for the bursts.
        pe.MaxParticles = 120;
        pe.SortingOrder = 140;
        return pe;
    }

    private static ParticleEffect Steam(SceneBuilder b, SceneObject on)
    {
        var pe = on.AddComponent<ParticleEffect>();
        pe.Sprites = [b.Art("puff")];
        pe.Colors = [Palette.White.WithAlpha(0.7f), SteelLight.WithAlpha(0.65f), Palette.White.WithAlpha(0.5f)];
        pe.Burst = 4;
        pe.Rate = 16;
        pe.Loop = true;
        pe.Duration = 0.3f;
        pe.Lifetime = new Vector2(0.7f, 1.3f);
        pe.Speed = new Vector2(0.6f, 1.6f);
        pe.Direction = 90f;
        pe.Spread = 55f;
        // Negative gravity keeps the steam rising, where the mist's positive value pulls it down.
        pe.Gravity = -0.6f;
        pe.StartSize = new Vector2(0.3f, 0.6f);
        // Steam grows as it fades away from the iron: a puff that starts at 0.3 to 0.6 ends at 0.6
        // to 1.2, while mist shrinks.
        pe.EndSizeFactor = 2f;
        pe.SpinRange = new Vector2(-60, 60);
        // Puffs start across a radius of 0.9, not from one point, so steam comes from much of the
        // iron's width.
        pe.Radius = 0.9f;
        pe.MaxParticles = 90;
        pe.SortingOrder = 140;
        return pe;
    }
}
