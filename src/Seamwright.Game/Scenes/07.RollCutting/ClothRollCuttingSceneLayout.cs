using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The roll cutting scene: a roll standing on the cutting mat, its sheet (which unrolls from the roll's start to where
/// the roll stops), a dotted line across the sheet from a start point at the bottom to an end point at the top, the
/// chalk and the scissors waiting off-screen to the right, and their buttons.
/// </summary>
public static class ClothRollCuttingSceneLayout
{
    public static readonly Vector3 RollStart = new(-2.3f, -0.3f, 0);
    public const float RollOpenX = 2.832f;
    public static readonly Vector3 RollScale = new(0.85f, 1.55f, 1);
    public const float SheetArtWidth = 7f;
    public const float LineX = 1.3f;
    public static readonly Vector2 LineFrom = new(LineX, -2.2f), LineTo = new(LineX, 1.6f);
    public const int DotCount = 9;

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        // a little closer than the shop rooms, so the cloth, its dots and the tools are big for small hands
        ShopRoom.Open(b, SceneTable.ItemSelection, "cut_table", CuttingTools.CameraSize, CuttingTools.TallFocus);

        var scene = b.Empty("ClothRollCuttingScene").AddComponent<ClothRollCuttingScene>();
        int shirtFabric = Wardrobe.ShirtFabric(TailorShopDemandScene.userDemandShirtType);
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            scene.arrayOfClothPieceTextureForSkirt.Add(b.Art(Wardrobe.Sheet(f)));
            scene.arrayOfClothPieceTextureForTie.Add(b.Art(Wardrobe.Sheet(f)));
            scene.arrayOfClothRollTextureForSkirt.Add(b.Art(Wardrobe.Roll(f)));
            scene.arrayOfClothRollTextureForTie.Add(b.Art(Wardrobe.Roll(f)));
        }
        for (int d = 0; d < Wardrobe.ShirtDesigns; d++)
        {
            scene.arrayOfClothPieceTextureForShirt.Add(b.Art(Wardrobe.Sheet(Wardrobe.ShirtFabric(d))));
            scene.arrayOfClothRollTextureForShirt.Add(b.Art(Wardrobe.Roll(Wardrobe.ShirtFabric(d))));
        }

        // the scene's own sprites are the shirt's cloth: a skirt or a tie swaps them for the chosen fabric
        var roll = b.Sprite("clothRoll", Wardrobe.Roll(shirtFabric), RollStart, 10);
        roll.LocalScale = RollScale;
        scene.clothRoll = roll;

        var sheet = b.Empty("clothSheet", null, new Vector3(RollStart.X, RollStart.Y, 0));
        float sheetScaleX = (RollOpenX - RollStart.X) / SheetArtWidth;
        sheet.LocalScale = new Vector3(sheetScaleX, 1f, 1);
        var image = sheet.AddComponent<Image>();
        image.Sprite = b.Art(Wardrobe.Sheet(shirtFabric));
        image.Filled = true;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        sheet.AddComponent<SpriteRenderer>().SortingOrder = 5;
        var view = sheet.AddComponent<ClothSheetView>();
        scene.clothSheet = sheet;

        // the dots wait faintly until chalked; the end points are clear until the sheet is out
        var waiting = Color.White.WithAlpha(0.5f);
        for (int i = 0; i < DotCount; i++)
        {
            var at = Vector2.Lerp(LineFrom, LineTo, (i + 1f) / (DotCount + 1f));
            var dot = b.Sprite(IndexedNames.Of("Dot", i), "cut_dot", new Vector3(at, 0), 20, scale: 0.9f).Require<SpriteRenderer>();
            dot.Color = waiting;
            view.onSheet.Add(dot);
            scene.arrayOfDots.Add(dot);
        }
        foreach (var (name, at) in new[] { ("StartPoint", LineFrom), ("EndPoint", LineTo) })
        {
            var point = b.Sprite(name, "cut_point", new Vector3(at, 0), 21, scale: 0.7f);
            point.Require<SpriteRenderer>().Color = Color.Clear;
            var ring = b.Sprite("Ring", "cut_point_ring", Vector3.Zero, 19, point);
            ring.AddComponent<Animator>().With(new Oscillation(ring, OscillationChannel.Scale, 0.12f, 1.4f));
            ring.SetActive(false);
            view.onSheet.Add(point.Require<SpriteRenderer>());
            scene.arrayOfPoints.Add(point.Require<SpriteRenderer>());
        }

        scene.calk = CuttingTools.Chalk(b, CuttingTools.ChalkWaiting);
        scene.scissor = CuttingTools.Scissors(b, CuttingTools.ScissorsWaiting);
        scene.indicator = CuttingTools.Indicator(b);
        scene.fireworkPS = CuttingTools.Firework(b);
        scene.ClothRollSound = b.Clip("clothRoll");
        (scene.calkound, scene.scissorSound) = CuttingTools.Loops(b);

        var canvas = b.Canvas();
        CustomerTimerLayout.Build(b, canvas);
        HintBubbleLayout.Build(b, canvas);
        scene.calkButton = CuttingTools.Button(b, canvas, "calkButton", "button_round_orange", "tool_chalk", new Vector2(770, 120), scene.ComeCalkToFront, false);
        scene.scissorButton = CuttingTools.Button(b, canvas, "scissorButton", "button_round_blue", "tool_scissors", new Vector2(770, 120), scene.ComeScissorToFront, false);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.Cutting, false, new Vector2(720, -430)).Owner;

        ShowImageLayout.Build(b);
    }
}
