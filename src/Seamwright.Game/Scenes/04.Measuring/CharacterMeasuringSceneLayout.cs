using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The measuring corner of the shop: the customer walking in from the left and standing at the tape's lines, two
/// hands waiting off to the right with the tape in its case, one measuring button at a time on the left, the size
/// card with its four numbers on the right, the timer, the order bubble, the rate-us box and Next.
/// </summary>
public static class CharacterMeasuringSceneLayout
{
    public const string HeightButton = "HeightButton", ShoulderButton = "ShoulderButton", BreastButton = "BreastButton", WaistButton = "WaistButton";
    public static readonly string[] ButtonNames = { HeightButton, ShoulderButton, BreastButton, WaistButton };
    public static readonly string[] LabelNames = { "HeightText", "ShoulderText", "BreastText", "WaistText" };
    private static readonly string[] s_icons = { "measure_icon_height", "measure_icon_shoulder", "measure_icon_breast", "measure_icon_waist" };
    private static readonly string[] s_buttonArt = { "button_round_blue", "button_round_orange", "button_round_green", "measure_button_pink" };

    // the hand positions are fixed, so each customer is sized and placed to stand in them: head under the tape case,
    // feet on the tape's end, shoulders, chest and waist as near their lines as the figure's build allows
    private static readonly (float Scale, float FeetY)[] s_fit =
        [(1.056f, -3.45f), (0.727f, -3.45f), (0.705f, -3.45f), (0.693f, -3.45f), (0.712f, -3.45f), (0.707f, -3.45f)];
    private const float BodyX = -0.32f, SideStartX = -14f;

    // where the tape leaves the left hand's case and where the right hand pinches, from each hand's own point: chosen so
    // that the tape runs down the body for the height and along the shoulder, chest and waist lines, its end always
    // reaching the pinch or running on under the right hand, never stopping short of it
    private static readonly Vector3 TapeFromLeftHand = new(-0.837f, -0.12f, 0), PinchFromRightHand = new(-0.998f, -0.12f, 0);
    private const float TapeLength = 5.8f, PieceLength = 0.5f;
    private const int Pieces = 12;
    private static readonly Vector3 HandsWait = new(11.5f, 0.276f, 0);

    // in a portrait window: the customer from feet to the hanger sign over the head, the hands beside; the row of the
    // measuring button and the size card along the bottom, their middles this far above it (reference pixels)
    private static readonly RectF TallFocus = new(-3.0f, -3.8f, 6.4f, 8.2f);
    private const float TallRow = 640, TallBelow = 1010;

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        var camera = ShopRoom.Open(b, SceneTable.LevelSelection);
        // a portrait window comes close to the customer and the hands; the buttons and the size card lie below
        TallFraming.Add(camera, TallFocus, keepBelow: TallBelow);
        NumberText.Prepare();

        var scene = b.Empty("CharacterMeasuringScene").AddComponent<CharacterMeasuringScene>();
        for (int i = 0; i < CustomerFigures.Count; i++)
        {
            var (scale, feet) = s_fit[i];
            var front = CustomerFigures.Front(b, null, i, new Vector3(BodyX, feet, 0), scale, 10);
            front.Name = CustomerFigures.FrontName(i);
            front.SetActive(false);
            scene.arrayOfCharacters_Front.Add(front);

            // the walk ends at a fixed x; the figure is drawn shifted so it stops where the front view stands
            var side = CustomerFigures.Side(b, null, i, new Vector3(SideStartX, feet, 0), scale, 10);
            side.Name = CustomerFigures.SideName(i);
            var hips = side.FindChild("Hips")!;
            hips.LocalPosition += new Vector3((BodyX - CharacterMeasuringScene.WalkToX) / scale, 0, 0);
            side.SetActive(false);
            scene.arrayOfCharacters_Side.Add(side);
        }

        Hands(b, scene);
        scene.walkingSound = b.Clip("footsteps");
        scene.tapeSound = b.Clip("tapeSound");
        var fx = b.Empty("Effects");
        scene.hitPS = Effects.Sparkle(b, b.Empty("hitPS", fx));
        scene.fireworkPS = Effects.Firework(b, fx, "fireworkPS");

        var indicator = b.Sprite("indicator", "indicator", Vector3.Zero, 200);
        indicator.SetActive(false);
        scene.indicator = indicator;

        var canvas = b.Canvas();
        // left of the hanger sign, which hangs at the middle of the wall below the advert band
        CustomerTimerLayout.Build(b, canvas, new Vector2(-540, 380));
        HintBubbleLayout.Build(b, canvas);
        Buttons(b, canvas, scene);
        SizeCard(b, canvas, scene);
        var next = SceneFurniture.NextButton(b, canvas, SceneTable.ItemSelection, false, new Vector2(720, -430)).Owner;
        next.Require<Button>().Interactable = false;
        scene.nextButton = next;
        scene.rateUsBox = RateUsLayout.Build(b, canvas, next).rateUsBox;
    }

    private static void Hands(SceneBuilder b, CharacterMeasuringScene scene)
    {
        var left = b.Empty("HandLeft", null, HandsWait);
        b.Sprite("Hand", "measure_hand_left", TapeFromLeftHand, 42, left);
        var tape = b.Sprite("MeasuringTape", "measure_tape", TapeFromLeftHand, 40, left);
        tape.LocalScale = new Vector3(0, 1, 1);
        var marks = tape.AddComponent<TapeMarks>();
        marks.pieceLength = PieceLength;
        marks.fullLength = TapeLength;
        for (int n = 1; n <= Pieces; n++) marks.pieces.Add(b.Sprite(IndexedNames.Of("Piece", n), IndexedNames.Of("measure_tape_", n), Vector3.Zero, 41, tape));
        marks.tip = b.Sprite("Tip", "measure_tape_tip", new Vector3(TapeLength, 0, 0), 41, tape);

        var right = b.Empty("HandRight", null, HandsWait);
        b.Sprite("Hand", "measure_hand_right", PinchFromRightHand, 44, right);

        left.AddComponent<HandRest>().parking = HandsWait;
        right.AddComponent<HandRest>().parking = HandsWait;
        scene.HandLeft = left;
        scene.HandRight = right;
        scene.MeasuringTape = tape;
    }

    private static void Buttons(SceneBuilder b, SceneObject canvas, CharacterMeasuringScene scene)
    {
        Action[] handlers = { scene.MeasureTheHeight, scene.MeasureTheShoulderLength, scene.MeasureTheBreastLength, scene.MeasureTheWaistLength };
        for (int i = 0; i < 4; i++)
        {
            var button = b.Button(ButtonNames[i], canvas, s_buttonArt[i], new Vector2(-600, 90), new Vector2(300, 300), handlers[i]);
            var icon = b.Image("Icon", button.Owner, s_icons[i], new Vector2(0, 8), new Vector2(210, 210));
            icon.RaycastTarget = false;
            TallPlace.Add(button.Owner, new Vector2(-420, TallRow), 1.4f, b.Runtime.Screen, fromEdge: -1);
            FrontEndLook.Pulse(button.Owner, 0.05f, 1.1f);
            button.Owner.SetActive(false);
            scene.arrayOfMeasuringButtons.Add(button.Owner);
        }
    }

    private static void SizeCard(SceneBuilder b, SceneObject canvas, CharacterMeasuringScene scene)
    {
        var card = FrontEndLook.Panel(b, "SizeCard", canvas, new Vector2(660, 40), new Vector2(470, 700), null);
        TallPlace.Add(card, new Vector2(420, TallRow), 1f, b.Runtime.Screen, fromEdge: -1);
        for (int i = 0; i < 4; i++)
        {
            float y = 240 - 160 * i;
            var badge = b.Image(IndexedNames.Of("Badge", i), card, s_buttonArt[i], new Vector2(-135, y), new Vector2(140, 140));
            badge.RaycastTarget = false;
            b.Image("Icon", badge.Owner, s_icons[i], new Vector2(0, 4), new Vector2(110, 110)).RaycastTarget = false;
            b.Image(IndexedNames.Of("Slot", i), card, "progress_bg", new Vector2(75, y), new Vector2(240, 110)).RaycastTarget = false;
            scene.arrayOfMeasuringTextFields.Add(b.Label(LabelNames[i], card, "0.0", new Vector2(75, y + 4), new Vector2(230, 110), 84, Palette.White));
        }
    }
}
