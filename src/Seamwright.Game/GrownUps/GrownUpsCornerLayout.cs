using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The grown-ups' corner: a small button for the main menu and, behind it, a page with two volume sliders, the
/// advertising answer (two buttons of the same weight, the chosen one ticked), and buttons for resetting progress, the
/// privacy page, the credits, the photos folder and the page of play and photos, each of which opens a box of its own
/// over the page, and the tap-to-carry switch, ticked while on.
/// </summary>
public static class GrownUpsCornerLayout
{
    public static readonly Vector2 PanelSize = new(1560, 880);
    // low enough that the ribbon clears the advert band at 16:9
    public static readonly Vector2 PanelPosition = new(0, -85);
    // the track ends short of the close button, so the knob at full volume never sits under it
    private const float SliderWidth = 700, SliderX = 190;
    // the six buttons: three columns of one size, in two rows
    private static readonly Vector2 GridButton = new(440, 110);
    private static readonly float[] Columns = [-470, 0, 470];
    private const float FirstRow = -105, SecondRow = -235;

    /// <summary>The close button of a corner page, over the panel's top right corner.</summary>
    public static Vector2 ClosePosition => new(PanelSize.X / 2 - 70, PanelSize.Y / 2 - 65);

    /// <summary>Builds the corner's page under <paramref name="canvas"/>, hidden, and its button on <paramref name="menuPage"/>.</summary>
    public static GrownUpsCorner Build(SceneBuilder b, SceneObject canvas, SceneObject menuPage, Vector2 buttonPosition)
    {
        var page = b.Rect("grownUpsCorner", canvas, Vector2.Zero, new Vector2(1920, 1080));
        var corner = b.Empty("GrownUpsCorner").AddComponent<GrownUpsCorner>();
        FrontEndLook.Button(b, "grownUpsButton", menuPage, "button_round_blue", buttonPosition, new Vector2(130, 130), "icon_grownups", null, corner.AskGrownUp);

        FrontEndLook.Dim(b, "Dim", page);
        var panel = FrontEndLook.Panel(b, "Panel", page, PanelPosition, PanelSize, GrownUpTexts.Get("corner.title"));
        FrontEndLook.Button(b, "closeCorner", panel, "button_round_orange", ClosePosition, new Vector2(130, 130), "icon_close", null, corner.CloseCorner);

        corner.musicSlider = Slider(b, panel, "musicSlider", "icon_music", GrownUpTexts.Get("corner.music"), 280);
        corner.soundSlider = Slider(b, panel, "soundSlider", "icon_sound_on", GrownUpTexts.Get("corner.sound"), 160);

        FrontEndLook.Text(b, "AdvertsLabel", panel, GrownUpTexts.Get("corner.adverts"), new Vector2(-380, 35), new Vector2(560, 120), 40).Align = Engine.Rendering.TextAlign.Left;
        var answer = new Vector2(330, 120);
        var allow = FrontEndLook.Button(b, "allowAdverts", panel, "button_blue", new Vector2(130, 35), answer, null, GrownUpTexts.Get("corner.allow"), corner.AllowAdverts);
        var deny = FrontEndLook.Button(b, "denyAdverts", panel, "button_blue", new Vector2(500, 35), answer, null, GrownUpTexts.Get("corner.deny"), corner.DenyAdverts);
        FrontEndLook.SameTextSize(allow, deny);
        corner.allowChosen = Chosen(b, allow.Owner, answer);
        corner.denyChosen = Chosen(b, deny.Owner, answer);

        var size = GridButton;
        FrontEndLook.Button(b, "resetProgress", panel, "button_orange", new Vector2(Columns[0], FirstRow), size, "icon_refresh", GrownUpTexts.Get("corner.reset"), corner.AskReset);
        FrontEndLook.Button(b, "cornerPrivacy", panel, "button_blue", new Vector2(Columns[1], FirstRow), size, "icon_privacy", GrownUpTexts.Get("corner.privacy"), corner.ShowPrivacy);
        FrontEndLook.Button(b, "cornerCredits", panel, "button_blue", new Vector2(Columns[2], FirstRow), size, "icon_star", GrownUpTexts.Get("corner.credits"), corner.ShowCredits);
        var photos = FrontEndLook.Button(b, "openPhotos", panel, "button_green", new Vector2(Columns[0], SecondRow), size, "icon_folder", GrownUpTexts.Get("corner.photos"), corner.OpenPhotos);
        // the dress-up scene's sign for a photo not saved, over the button's folder, for a folder that did not open
        var folder = photos.Owner.FindChild("Icon")!.LocalPosition;
        corner.photosFailed = FrontEndLook.Picture(b, "photosFailed", photos.Owner, "photo_failed", new Vector2(folder.X, folder.Y), new Vector2(100, 100)).Owner;
        corner.photosFailed.SetActive(false);
        // gentle play, the playing time and the photos: a page of their own
        FrontEndLook.Button(b, "cornerPlay", panel, "button_green", new Vector2(Columns[1], SecondRow), size, "icon_camera", GrownUpTexts.Get("corner.play"), corner.ShowPlay);
        var carry = FrontEndLook.Button(b, "easyDragSwitch", panel, "button_blue", new Vector2(Columns[2], SecondRow), size, "indicator", GrownUpTexts.Get("corner.easydrag"), corner.SwitchEasyDrag);
        carry.Owner.FindChild("Icon")!.Require<Image>().PreserveAspect = true;
        corner.easyDragChosen = Chosen(b, carry.Owner, size, 76);
        // the version at the foot of the page, for a grown-up telling someone which game this is
        FrontEndLook.Text(b, "cornerVersion", panel, GrownUpsCorner.Version, new Vector2(0, -318), new Vector2(300, 40), 30, Palette.Outline.WithAlpha(0.6f));

        corner.resetBox = ResetBox(b, page, corner);
        corner.privacyBox = PrivacyBox(b, page, corner);
        corner.creditsBox = CreditsBox(b, page, corner);
        corner.playCorner = PlayCornerLayout.Build(b, page, corner.HidePlay);
        corner.cornerPage = page;
        corner.cornerPanel = panel;
        return corner;
    }

    private static VolumeSlider Slider(SceneBuilder b, SceneObject panel, string name, string icon, string label, float y)
    {
        FrontEndLook.Picture(b, name + "Icon", panel, "button_round_green", new Vector2(-650, y), new Vector2(100, 100));
        FrontEndLook.Picture(b, "Icon", panel.FindChild(name + "Icon")!, icon, new Vector2(0, 4), new Vector2(64, 64));
        FrontEndLook.Text(b, name + "Label", panel, label, new Vector2(-450, y), new Vector2(260, 90), 48).Align = Engine.Rendering.TextAlign.Left;
        var track = b.Button(name, panel, "progress_bg", new Vector2(SliderX, y), new Vector2(SliderWidth, 70));
        var slider = track.Owner.AddComponent<VolumeSlider>();
        track.OnClick.AddListener(slider.Grab);
        var fill = FrontEndLook.Picture(b, "Fill", track.Owner, "progress_fill", Vector2.Zero, new Vector2(SliderWidth, 70));
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        var knob = FrontEndLook.Picture(b, "Knob", track.Owner, "button_round_blue", new Vector2(SliderWidth / 2, 0), new Vector2(110, 110));
        // the knob is taller than the track and is where a hand goes first: a press on it is a press on the track
        knob.RaycastTarget = true;
        slider.track = track.Owner.Require<UIRect>();
        slider.fill = fill;
        slider.knob = knob.Owner;
        slider.width = SliderWidth;
        return slider;
    }

    private static SceneObject Chosen(SceneBuilder b, SceneObject button, Vector2 size, float tickSize = 90) =>
        FrontEndLook.ChosenTick(b, button, size, tickSize);

    private static SceneObject ResetBox(SceneBuilder b, SceneObject page, GrownUpsCorner corner)
    {
        var box = b.Rect("resetBox", page, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", box, 0.4f);
        var panel = FrontEndLook.Panel(b, "Panel", box, new Vector2(0, -10), new Vector2(1000, 600), GrownUpTexts.Get("corner.reset"));
        FrontEndLook.Text(b, "Question", panel, GrownUpTexts.Get("reset.question"), new Vector2(0, 50), new Vector2(880, 200), 46);
        var size = new Vector2(340, 140);
        FrontEndLook.SameTextSize(
            FrontEndLook.Button(b, "confirmReset", panel, "button_orange", new Vector2(-200, -170), size, "icon_refresh", GrownUpTexts.Get("reset.yes"), corner.ConfirmReset),
            FrontEndLook.Button(b, "keepProgress", panel, "button_green", new Vector2(200, -170), size, "icon_no", GrownUpTexts.Get("reset.no"), corner.KeepProgress));
        box.SetActive(false);
        return box;
    }

    private static SceneObject PrivacyBox(SceneBuilder b, SceneObject page, GrownUpsCorner corner)
    {
        var box = b.Rect("cornerPrivacyBox", page, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", box, 0.4f);
        var panel = PrivacyPolicyLayout.PolicyPanel(b, box, "Panel");
        FrontEndLook.Button(b, "closePrivacy", panel, "button_green", PrivacyPolicyLayout.OkPosition, PrivacyPolicyLayout.OkSize, "icon_yes", null, corner.HidePrivacy);
        box.SetActive(false);
        return box;
    }

    private static SceneObject CreditsBox(SceneBuilder b, SceneObject page, GrownUpsCorner corner)
    {
        var box = b.Rect("creditsBox", page, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", box, 0.4f);
        var size = PrivacyPolicyLayout.PanelSize;
        var panel = FrontEndLook.Panel(b, "Panel", box, new Vector2(0, -20), size, GrownUpTexts.Get("credits.title"));
        FrontEndLook.Text(b, "Credits", panel, GrownUpTexts.Get("credits.text"), new Vector2(0, 40), new Vector2(size.X - PrivacyPolicyLayout.TextMargin, 420), 40);
        FrontEndLook.Button(b, "closeCredits", panel, "button_green", PrivacyPolicyLayout.OkPosition, PrivacyPolicyLayout.OkSize, "icon_yes", null, corner.HideCredits);
        box.SetActive(false);
        return box;
    }
}
