/*
 * Builds the item selection scene and can play it by itself. Build puts the room, the cards, the
 * Next button and two hidden pages together, and hands ItemSelectionScene references to the
 * objects it works with, while the card clicks call back into that component. The customer's order
 * is read from static fields of TailorShopDemandScene during the build, so it has to be set before
 * Build runs. The autoplay finds the finished scene through the runtime and makes at most one tap
 * per run, on Next or on a card.
 */
using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The item selection scene: three big cards (shirt, skirt, tie) in a box, each with a tick for a finished garment,
/// the Next button to the till and the losing page, which waits at scale 0.
/// </summary>
public static class ItemSelectionSceneLayout
{
    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        ShopRoom.Open(b, SceneTable.LevelSelection);
        // Created before the losing page, whose two buttons take their click handlers from this
        // component.
        var ui = b.Empty("UIFunctions").AddComponent<UIFunctions>();

        var scene = b.Empty("ItemSelectionScene").AddComponent<ItemSelectionScene>();
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS"));

        var canvas = b.Canvas();
        var box = FrontEndLook.Panel(b, "selectionBoxbg", canvas, new Vector2(0, 90), new Vector2(1700, 600), null);
        scene.selectionBoxbg = box;
        // a tall window stands the cards in a column, larger
        TallPlace.Add(box, new Vector2(0, 40), 1.4f, b.Runtime.Screen, tallSize: new Vector2(620, 1720), keepClear: 900);
        // The order shirt, skirt, tie gives the index 0, 1, 2 passed to SelectItemAt; the later
        // scenes likewise read item 1 as the skirt and 2 as the tie. TryAgainPage picks its
        // pictures by position too, so a change of order here must be carried through all of
        // these.
        string[] pictures =
        {
            Wardrobe.ShirtPicture(TailorShopDemandScene.userDemandShirtType),
            Wardrobe.SkirtPicture(TailorShopDemandScene.userDemandSkirtType, TailorShopDemandScene.userDemandSkirtTexture),
            Wardrobe.TiePicture(TailorShopDemandScene.userDemandTieTexture),
        };
        string[] names = { "ShirtButton", "SkirtButton", "TieButton" };
        string[] cards = { "button_round_blue", "button_round_orange", "button_round_green" };
        for (int i = 0; i < 3; i++)
        {
            // The click handlers run after the loop has ended and would share its one variable i,
            // so without this copy each card would pass 3.
            int kind = i;
            // The row is centred in the box: x is -540, 0 and 540 for i = 0, 1 and 2, which leaves
            // a gap of 100 between cards 440 wide.
            var card = b.Button(names[i], box, cards[i], new Vector2(-540 + 540 * i, 0), new Vector2(440, 440), () => scene.SelectItemAt(kind));
            // The column runs from the top down in the same order: y is 550, 0 and -550.
            TallPlace.Add(card.Owner, new Vector2(0, 550 - 550 * i), 1f, b.Runtime.Screen);
            FrontEndLook.Picture(b, "Picture", card.Owner, pictures[i], new Vector2(0, 10), FrontEndLook.Fit(b, pictures[i], new Vector2(310, 310)));
            var tick = FrontEndLook.Picture(b, "Tick", card.Owner, "icon_tick", new Vector2(150, 150), new Vector2(180, 180)).Owner;
            tick.SetActive(false);
            FrontEndLook.Pulse(card.Owner, 0.025f, 0.8f + 0.1f * i);
            scene.arrayOfButtons.Add(card.Owner);
        }

        HintBubbleLayout.Build(b, canvas);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.CashRegister, false, new Vector2(720, -430)).Owner;
        scene.losingPage = LosingPage(b, canvas, ui);
        TryAgainPage(b, canvas, scene, pictures);
        scene.headShakeSound = b.Clip("headShake");
    }

    // gentle play's answer to a wrong fabric: the customer shakes their head beside the cloth they asked for
    private static void TryAgainPage(SceneBuilder b, SceneObject canvas, ItemSelectionScene scene, string[] pictures)
    {
        var page = b.Rect("tryAgainPage", canvas, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", page, 0.35f);
        var panel = FrontEndLook.Panel(b, "Panel", page, new Vector2(0, 0), new Vector2(1100, 720), null);
        // The clamp turns an out-of-range character number into the nearest valid one, so a number
        // below 0 shows customer 0 and one past the end shows the last.
        string face = CustomerFigures.FrontName(Math.Clamp(TailorShopDemandScene.currentCharacterNumber, 0, CustomerFigures.Count - 1));
        var customer = FrontEndLook.Picture(b, "Customer", panel, face, new Vector2(-250, -10), FrontEndLook.Fit(b, face, new Vector2(420, 640)));
        // a slow no-no of the head, as friendly as a shake can be
        customer.Owner.AddComponent<Animator>().With(new Oscillation(customer.Owner, OscillationChannel.RotationZ, 6f, 1.4f));
        var bubble = FrontEndLook.Picture(b, "Wanted", panel, "demand_bubble", new Vector2(250, 60), new Vector2(440, 330));
        FrontEndLook.Pulse(bubble.Owner, 0.04f, 1.2f);
        // The skirt and the tie lie on the same spot in the bubble and both start active. The
        // scene keeps a reference to each so that it can leave just the asked-for garment showing.
        scene.tryAgainSkirt = FrontEndLook.Picture(b, "Skirt", bubble.Owner, pictures[1], new Vector2(0, 25), FrontEndLook.Fit(b, pictures[1], new Vector2(230, 230))).Owner;
        scene.tryAgainTie = FrontEndLook.Picture(b, "Tie", bubble.Owner, pictures[2], new Vector2(0, 25), FrontEndLook.Fit(b, pictures[2], new Vector2(230, 230))).Owner;
        FrontEndLook.Picture(b, "Again", panel, "icon_refresh", new Vector2(250, -220), new Vector2(150, 150));
        page.SetActive(false);
        scene.tryAgainPage = page;
    }

    /// <summary>
    /// Returns the page hidden in two ways, inactive and at scale zero, so whoever shows it must
    /// both activate it and scale it up. Doing one without the other leaves nothing to see.
    /// </summary>
    private static SceneObject LosingPage(SceneBuilder b, SceneObject canvas, UIFunctions ui)
    {
        var page = b.Rect("losingPage", canvas, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", page, 0.55f);
        var panel = FrontEndLook.Panel(b, "Panel", page, new Vector2(0, -10), new Vector2(1000, 700), GrownUpTexts.Get("lose.title"));
        // The name is settled once, so that the size from Fit and the picture itself come from the
        // same art.
        string face = FrontEndLook.ArtOr(b, "losing_face", "mascot_spool");
        var faceImage = FrontEndLook.Picture(b, "SadFace", panel, face, new Vector2(0, 95), FrontEndLook.Fit(b, face, new Vector2(280, 280)));
        FrontEndLook.Bob(faceImage.Owner, 8f, 0.6f, 3f);
        FrontEndLook.Text(b, "Message", panel, GrownUpTexts.Get("lose.message"), new Vector2(0, -115), new Vector2(900, 120), 42);
        var size = new Vector2(320, 150);
        FrontEndLook.Button(b, "LevelsButton", panel, "button_orange", new Vector2(-190, -250), size, "icon_levels", null, ui.GoToSelectionSceneButton);
        FrontEndLook.Button(b, "HomeButton", panel, "button_green", new Vector2(190, -250), size, "icon_home", null, ui.GoToMainSceneButton);
        page.LocalScale = Vector3.Zero;
        page.SetActive(false);
        return page;
    }
}

/// <summary>Presses Next when the order is complete; otherwise picks the first garment not yet made.</summary>
public static class ItemSelectionAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        var list = new List<ItemSelectionScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var scene = list[0];
        // the picture waits for the fade-in; the choice does not
        yield return ctx.Seconds(0.3f);
        if (ctx.TourRecording) yield return ctx.Seconds(0.8f);
        yield return ctx.Snapshot("choosing");
        // An active Next button settles the visit: it is tapped and the cards are left alone.
        if (scene.nextButton.ActiveSelf)
        {
            yield return ctx.TapObject(scene.nextButton);
            yield break;
        }
        // With the card box hidden or the scene already sending the player back, there is no
        // choice to make, so the run ends without a tap.
        if (!scene.selectionBoxbg.ActiveSelf || scene.SendingBack) yield break;
        // Takes the first card whose tick is off: with the shirt ticked and the other two not,
        // this gives 1, the skirt. If all ticks are on FindIndex gives -1, and the first card is
        // used instead of indexing with -1.
        int pick = scene.arrayOfButtonTicks.FindIndex(t => !t.ActiveSelf);
        if (pick < 0) pick = 0;
        yield return ctx.TapObject(scene.arrayOfButtons[pick]);
    }
}
