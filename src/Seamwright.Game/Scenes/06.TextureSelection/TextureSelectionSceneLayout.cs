using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The texture selection scene: six fabric cards in one row across the middle of the window, each showing the garment
/// being made in that fabric (fabrics differ by pattern as well as colour), with the garment's name plate above; the
/// order's bubble keeps its corner below the row.
/// </summary>
public static class TextureSelectionSceneLayout
{
    private const float CardSize = 270, CardSpacing = 290;

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        ShopRoom.Open(b, SceneTable.ItemSelection);

        var scene = b.Empty("TextureSelectionScene").AddComponent<TextureSelectionScene>();
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS"));
        int cut = TailorShopDemandScene.userDemandSkirtType;
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            scene.arrayOfSkirtsTextures.Add(b.Art(Wardrobe.SkirtPicture(cut, f)));
            scene.arrayOfTieTextures.Add(b.Art(Wardrobe.TiePicture(f)));
        }

        // the pictures are sized for the garment this visit makes; the swatch stands in for any other
        string sizing = ItemSelectionScene.selectedItemNumber switch
        {
            1 => Wardrobe.SkirtPicture(cut, 0),
            2 => Wardrobe.TiePicture(0),
            _ => Wardrobe.Swatch(0),
        };
        var pictureSize = FrontEndLook.Fit(b, sizing, new Vector2(CardSize * 0.78f, CardSize * 0.78f));

        var canvas = b.Canvas();
        // centred in the window, its bottom edge above the order's bubble
        var box = FrontEndLook.Panel(b, "Box", canvas, new Vector2(0, 50), new Vector2(Wardrobe.Fabrics * CardSpacing + 60, 460), GrownUpTexts.Get("fabric.title"));
        // a tall window shows the cards in two columns of three, larger, the name plate on top
        var tallBox = new Vector2(2 * CardSpacing + 60, 3 * CardSpacing + 120);
        TallPlace.Add(box, new Vector2(0, 40), 1.7f, b.Runtime.Screen, tallSize: tallBox, keepClear: 900);
        foreach (var name in new[] { "Ribbon", "Title" })
            if (box.FindChild(name) is { } top) TallPlace.Add(top, new Vector2(top.LocalPosition.X, top.LocalPosition.Y - 460 / 2f + tallBox.Y / 2), 1f, b.Runtime.Screen);
        string[] cards = { "button_round_blue", "button_round_orange", "button_round_green" };
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            int fabric = f;
            var pos = new Vector2((f - (Wardrobe.Fabrics - 1) / 2f) * CardSpacing, -20);
            var card = b.Button(IndexedNames.Of("FabricButton", f), box, cards[f % 3], pos, new Vector2(CardSize, CardSize), () => scene.SelectTextureAt(fabric));
            TallPlace.Add(card.Owner, new Vector2((f % 2 - 0.5f) * CardSpacing, (1 - f / 2) * CardSpacing - 30), 1f, b.Runtime.Screen);
            var picture = FrontEndLook.Picture(b, "Picture", card.Owner, Wardrobe.Swatch(f), new Vector2(0, 8), pictureSize);
            scene.arrayOfButtonImages.Add(picture);
            FrontEndLook.Pulse(card.Owner, 0.02f, 0.7f + 0.08f * f);
        }
        // the order in the corner, so the child can look up which cloth was asked for
        HintBubbleLayout.Build(b, canvas);
    }
}

/// <summary>Picks the fabric the customer asked for.</summary>
public static class TextureSelectionAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        int fabric = ItemSelectionScene.selectedItemNumber == 2
            ? TailorShopDemandScene.userDemandTieTexture
            : TailorShopDemandScene.userDemandSkirtTexture;
        yield return ctx.Seconds(0.3f);
        // the picture waits for the fade-in; the choice does not
        if (ctx.TourRecording) yield return ctx.Seconds(0.8f);
        yield return ctx.Snapshot("fabrics");
        yield return ctx.TapWhenReady("FabricButton" + fabric);
    }
}
