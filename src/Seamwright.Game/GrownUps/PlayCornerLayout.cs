/*
 * Builds the page once, hidden, and returns the `PlayCorner` that runs it. `Build` creates the
 * scene objects, stores those that change later in the component's public fields, and wires the
 * buttons to its methods, while `DeleteBox` does the same for the question over the page. The two
 * classes are tied by list order: `PlayCorner.Refresh` matches ticks to `MinuteChoices` and delete
 * buttons to the shelf's names by index. Nothing here reads the saved settings, so ticks and
 * photos are right only after `Refresh`.
 */
using System.Globalization;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The page of gentle play, the playing time and the photos, over the grown-ups' corner; hidden until asked for.</summary>
public static class PlayCornerLayout
{
    /// <summary>
    /// Both the picture's size in the row and, through `photoSize`, the size handed to the shelf.
    /// The frame follows from it: 170 / 0.76 by 120 / 0.693 is about 224 by 173.
    /// </summary>
    private static readonly Vector2 PhotoSize = new(170, 120);
    // the frame art holds its picture in this share of its size
    private static readonly Vector2 FrameSize = PhotoSize / new Vector2(0.76f, 0.693f);
    /// <summary>
    /// The pitch must stay above the frame's width of about 224, or neighbouring frames overlap;
    /// 232 leaves about 8 between them.
    /// </summary>
    private const float PhotoPitch = 232, PhotoRow = -200;

    public static PlayCorner Build(SceneBuilder b, SceneObject page, Action close)
    {
        var box = b.Rect("playBox", page, Vector2.Zero, new Vector2(1920, 1080));
        var play = box.AddComponent<PlayCorner>();
        FrontEndLook.Dim(b, "Dim", box, 0.4f);
        // the corner's own panel, so the page takes its place with nothing moving
        var panelSize = GrownUpsCornerLayout.PanelSize;
        var panel = FrontEndLook.Panel(b, "Panel", box, GrownUpsCornerLayout.PanelPosition, panelSize, GrownUpTexts.Get("play.title"));
        FrontEndLook.Button(b, "closePlay", panel, "button_round_orange", GrownUpsCornerLayout.ClosePosition, new Vector2(130, 130), "icon_close", null, close);

        Left(b, panel, "GentleLabel", GrownUpTexts.Get("play.gentle"), 265, 110);
        var answer = new Vector2(280, 110);
        var on = FrontEndLook.Button(b, "gentleOn", panel, "button_green", new Vector2(150, 265), answer, null, GrownUpTexts.Get("play.on"), () => play.SetGentle(true));
        var off = FrontEndLook.Button(b, "gentleOff", panel, "button_blue", new Vector2(470, 265), answer, null, GrownUpTexts.Get("play.off"), () => play.SetGentle(false));
        // Both ticks are made here, and `Refresh` then leaves just one of them active.
        play.gentleOn = Tick(b, on.Owner, answer);
        play.gentleOff = Tick(b, off.Owner, answer);

        Left(b, panel, "MinutesLabel", GrownUpTexts.Get("play.minutes"), 176, 50);
        var choice = new Vector2(250, 110);
        // Ticks are added in the order of `MinuteChoices`, which `Refresh` relies on. The five
        // buttons stand at x -560, -280, 0, 280 and 560, so a sixth choice would land at 840.
        for (int i = 0; i < PlaySettings.MinuteChoices.Length; i++)
        {
            int minutes = PlaySettings.MinuteChoices[i];
            string label = minutes == 0 ? GrownUpTexts.Get("play.nolimit") : minutes.ToString(CultureInfo.InvariantCulture) + " min";
            var button = FrontEndLook.Button(b, IndexedNames.Of("minutes", minutes), panel, "button_blue", new Vector2(-560 + 280 * i, 70), choice, null, label, () => play.SetMinutes(minutes));
            play.arrayOfMinuteTicks.Add(Tick(b, button.Owner, choice));
        }

        Left(b, panel, "PhotosLabel", GrownUpTexts.Get("play.photos"), -42, 50);
        for (int i = 0; i < 6; i++)
        {
            // A copy for the delete button's lambda: `i` is one variable shared by the whole loop,
            // so capturing it would make every button pass 6.
            int photo = i;
            // Subtracting 2.5 centres six photos on the panel, from x -580 to 580; another count
            // needs its own middle.
            var at = new Vector2(PhotoPitch * (i - 2.5f), PhotoRow);
            var frame = FrontEndLook.Picture(b, IndexedNames.Of("cornerPhoto", i), panel, "photo_frame", at, FrameSize);
            var picture = b.Image("Picture", frame.Owner, "photo_empty", Vector2.Zero, PhotoSize);
            picture.RaycastTarget = false;
            // the frame over the picture's edges
            FrontEndLook.Picture(b, "Frame", frame.Owner, "photo_frame", Vector2.Zero, FrameSize).RaycastTarget = false;
            // on the picture's top right corner, inside its own frame
            var delete = FrontEndLook.Button(b, "Delete", frame.Owner, "button_round_orange", FrameSize / 2 - new Vector2(50, 50), new Vector2(90, 90), "icon_close", null, () => play.AskDelete(photo));
            // Picture and delete button go in together, so one index means the same photo in both
            // lists and in `AskDelete`.
            play.arrayOfPhotos.Add(picture);
            play.arrayOfDeleteButtons.Add(delete.Owner);
        }
        play.noPhotos = FrontEndLook.Text(b, "NoPhotos", panel, GrownUpTexts.Get("play.nophotos"), new Vector2(0, PhotoRow), new Vector2(900, 80), 40).Owner;
        // Needed before the first `Refresh`, which creates the shelf with this size and keeps that
        // shelf from then on.
        play.photoSize = PhotoSize;
        play.emptyPicture = b.Art("photo_empty");
        play.deleteBox = DeleteBox(b, box, play);
        box.SetActive(false);
        return play;
    }

    // a label on the left of the page, as far in as the buttons go
    private static void Left(SceneBuilder b, SceneObject panel, string name, string text, float y, float height) =>
        FrontEndLook.Text(b, name, panel, text, new Vector2(-370, y), new Vector2(640, height), 40).Align = Engine.Rendering.TextAlign.Left;

    private static SceneObject Tick(SceneBuilder b, SceneObject button, Vector2 size) => FrontEndLook.ChosenTick(b, button, size, 80);

    /// <summary>
    /// Builds the question hidden and fills `deletePicture` and `deleteSize` on the way;
    /// `AskDelete` needs both, and shows the box.
    /// </summary>
    private static SceneObject DeleteBox(SceneBuilder b, SceneObject page, PlayCorner play)
    {
        var box = b.Rect("deletePhotoBox", page, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", box, 0.5f);
        var panel = FrontEndLook.Panel(b, "Panel", box, new Vector2(0, -10), new Vector2(1000, 760), GrownUpTexts.Get("play.delete"));
        // One value for the picture on screen and for the preview `AskDelete` requests, so the two
        // stay in step.
        play.deleteSize = new Vector2(560, 315);
        play.deletePicture = b.Image("Picture", panel, "photo_empty", new Vector2(0, 70), play.deleteSize);
        play.deletePicture.RaycastTarget = false;
        // a photo taken in a window of another shape keeps its own
        play.deletePicture.PreserveAspect = true;
        var size = new Vector2(340, 140);
        FrontEndLook.SameTextSize(
            FrontEndLook.Button(b, "confirmDelete", panel, "button_orange", new Vector2(-200, -240), size, "icon_close", GrownUpTexts.Get("play.delete.yes"), play.ConfirmDelete),
            FrontEndLook.Button(b, "keepPhoto", panel, "button_green", new Vector2(200, -240), size, "icon_yes", GrownUpTexts.Get("play.delete.no"), play.KeepPhoto));
        box.SetActive(false);
        return box;
    }
}
