using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The main menu: the shop sign with the game's name, the mascot, a big play button, the rate, privacy and sound buttons,
/// the privacy notice for grown-ups, the privacy page, the consent panel and the exit pop-up.
/// </summary>
/// <remarks>
/// The privacy notice (<c>privacyBtnCheck</c>) is a card near the bottom. Pressing it calls <see cref="MainScene.privacyBtn"/>
/// (the card stops taking presses, the exit pop-up is switched off, the OK control is shown) and then opens the privacy
/// page. The OK control (<c>okBtnCheck</c>) lies exactly over the page's own OK and looks the same, so a page reached
/// from the notice is closed through it: the page closes ("PrivacyCheck" = 1, the exit pop-up armed), then
/// <see cref="MainScene.okBtn"/> starts the adverts and switches the exit pop-up back on, and the notice, now
/// acknowledged, goes. A page opened from the privacy button has no OK control over its own OK, which only closes it.
/// The notice waits, hidden, while the consent question, a privacy page, the exit pop-up or the grown-ups' corner is up.
/// </remarks>
public static class MainSceneLayout
{
    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        // built at the 16:9 view; the menu fits the camera when it starts (always 9.6 units wide), and the backdrop
        // covers every view from 4:3 to 21:9
        b.Camera(MainScene.OrthographicSizeFor(1920, 1080), Palette.Wall);
        SceneFurniture.Add(b);
        Promo.PromoSetup.AddDownloader(b);
        b.Backdrop(FrontEndLook.ArtOr(b, "menu_bg", "gallery_backdrop"));

        var music = b.Empty(MainScene.MusicObjectName).AddComponent<SoundSource>();
        music.Clip = b.Clip("musicLoop");
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnEnable = true;
        music.Channel = Engine.Services.SoundChannel.Music;

        var ui = b.Empty("UIFunctions").AddComponent<UIFunctions>();
        // The consent panel starts before the menu: on the app's very first start "ConsentSet" does not exist yet, so
        // the question is asked; the menu's start then writes the key, and from then on the panel stays hidden.
        var consent = b.Empty("ConcentAndPolicy").AddComponent<ConcentAndPolicy>();
        var menu = b.Empty("MainScene").AddComponent<MainScene>();

        var canvas = b.Canvas();
        var content = b.Rect("MainPage", canvas, Vector2.Zero, new Vector2(1920, 1080));

        var plate = FrontEndLook.ArtOr(b, "title_plate", "panel_ribbon");
        var sign = FrontEndLook.Picture(b, "TitlePlate", content, plate, new Vector2(0, 300), FrontEndLook.Fit(b, plate, new Vector2(1080, 340))).Owner;
        FrontEndLook.Text(b, "Title", sign, "Seamwright", new Vector2(0, 0), new Vector2(860, 170), 150);
        FrontEndLook.Bob(sign, 8f, 0.45f, 1.2f);

        var mascotArt = FrontEndLook.ArtOr(b, "mascot_spool", "icon");
        var mascot = FrontEndLook.Picture(b, "Mascot", content, mascotArt, new Vector2(-330, -262), FrontEndLook.Fit(b, mascotArt, new Vector2(230, 230))).Owner;
        FrontEndLook.Bob(mascot, 16f, 0.7f, 4f);

        var play = FrontEndLook.Button(b, "playOfMainPage", content, "button_green", new Vector2(0, -60), new Vector2(560, 230), "icon_play", null, ui.GoToSelectionSceneButton);
        FrontEndLook.Pulse(play.Owner, 0.05f, 1.1f);

        var round = new Vector2(160, 160);
        // a big picture frame beside Play: the wall of the photos taken in the shop
        var wall = FrontEndLook.Button(b, "photoWallButton", content, "photo_frame", new Vector2(480, -250), new Vector2(280, 210), null, null, menu.OpenPhotoWall);
        FrontEndLook.Picture(b, "Picture", wall.Owner, "photo_empty", Vector2.Zero, new Vector2(214, 146)).RaycastTarget = false;
        FrontEndLook.Picture(b, "Frame", wall.Owner, "photo_frame", Vector2.Zero, new Vector2(280, 210)).RaycastTarget = false;
        FrontEndLook.Picture(b, "Camera", wall.Owner, "icon_camera", new Vector2(0, -4), new Vector2(96, 96)).RaycastTarget = false;
        var rate = FrontEndLook.Button(b, "rateOfMainPage", content, "button_round_orange", new Vector2(-800, -420), round, "icon_star", null, menu.RateUsButton);
        var privacy = FrontEndLook.Button(b, "privacyBtn", content, "button_round_blue", new Vector2(-610, -420), round, "icon_privacy", null);
        var sound = FrontEndLook.Button(b, "SoundButton", content, "button_round_green", new Vector2(800, -420), round, "icon_sound_on", null);
        var soundOff = b.Image("soundOff", sound.Owner, "button_round_orange", Vector2.Zero, round);
        soundOff.RaycastTarget = false;
        FrontEndLook.Picture(b, "Icon", soundOff.Owner, "icon_sound_off", new Vector2(0, round.Y * 0.04f), round * 0.62f);
        soundOff.Owner.SetActive(false);
        sound.OnClick.AddListener(() => ui.SoundOnOffButton(soundOff.Owner));

        var notice = PrivacyNotice(b, canvas);

        var page = PrivacyPolicyLayout.Build(b, canvas);
        page.arrayOfButtonsToHide.AddRange(new[] { play.Owner, rate.Owner, privacy.Owner, sound.Owner });
        privacy.OnClick.AddListener(page.OnEnablePolicy);

        var panel = page.Owner.FindChild("Panel")!;
        var ok = FrontEndLook.Button(b, "okBtnCheck", panel, "button_green", PrivacyPolicyLayout.OkPosition, PrivacyPolicyLayout.OkSize, "icon_yes", null,
            page.OnDisablePolicy, menu.okBtn, () => notice.SetActive(false));
        ok.Owner.SetActive(false);

        var noticeButton = notice.Require<Button>();
        noticeButton.OnClick.AddListener(menu.privacyBtn);
        noticeButton.OnClick.AddListener(page.OnEnablePolicy);

        ConsentPanel(b, canvas, consent);

        var corner = GrownUpsCornerLayout.Build(b, canvas, content, new Vector2(610, -420));
        page.arrayOfButtonsToHide.Add(content.FindChild("grownUpsButton")!);

        var exit = ExitPopUpLayout.Build(b, canvas);
        corner.exitPopUp = exit;
        exit.playOfMainPage = play.Owner;
        exit.rateOfMainPage = rate.Owner;
        exit.privacyBtn = privacy.Owner;
        exit.privacypolicypage = page.Owner;

        menu.privacyBtnCheck = notice;
        menu.arrayOfPagesOverTheNotice.AddRange(new[] { consent.consentPanel, page.Owner, exit.ExitPopBg, corner.cornerPage });
        menu.okBtnCheck = ok.Owner;
        menu.exitBox = exit.Owner;
        menu.soundOff = soundOff.Owner;
    }

    private static SceneObject PrivacyNotice(SceneBuilder b, SceneObject canvas)
    {
        var size = new Vector2(860, 180);
        var card = FrontEndLook.Button(b, "privacyBtnCheck", canvas, "panel", new Vector2(90, -415), size, null, null);
        var icon = FrontEndLook.ArtOr(b, "popup_privacy_icon", "icon_privacy");
        FrontEndLook.Picture(b, "Icon", card.Owner, icon, new Vector2(-size.X / 2 + 95, 0), FrontEndLook.Fit(b, icon, new Vector2(120, 120)));
        FrontEndLook.Text(b, "Label", card.Owner, GrownUpTexts.Get("notice"), new Vector2(60, 2), new Vector2(640, 130), 44);
        FrontEndLook.Pulse(card.Owner, 0.015f, 0.8f);
        return card.Owner;
    }

    private static void ConsentPanel(SceneBuilder b, SceneObject canvas, ConcentAndPolicy consent)
    {
        var root = b.Rect("consentPanel", canvas, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", root);
        var panel = FrontEndLook.Panel(b, "Panel", root, new Vector2(0, -20), new Vector2(1180, 780), GrownUpTexts.Get("consent.title"));
        var icon = FrontEndLook.ArtOr(b, "consent_icon", "icon_privacy");
        FrontEndLook.Picture(b, "Icon", panel, icon, new Vector2(0, 190), FrontEndLook.Fit(b, icon, new Vector2(170, 170)));
        FrontEndLook.Text(b, "Question", panel,
            GrownUpTexts.Get("consent.question"),
            new Vector2(0, -10), new Vector2(1060, 190), 44);
        // the same size, art and weight for both answers: no nudge either way
        var answer = new Vector2(400, 150);
        FrontEndLook.SameTextSize(
            FrontEndLook.Button(b, "Accept", panel, "button_blue", new Vector2(-230, -235), answer, null, GrownUpTexts.Get("consent.accept"), consent.Accept),
            FrontEndLook.Button(b, "Decline", panel, "button_blue", new Vector2(230, -235), answer, null, GrownUpTexts.Get("consent.decline"), consent.Decline));
        FrontEndLook.Button(b, "ShowPrivacy", panel, "button_round_blue", new Vector2(1180 / 2 - 130, 780 / 2 - 130), new Vector2(130, 130), "icon_privacy", null, consent.ShowPrivacy);

        var privacy = b.Rect("privacyPanel", root, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", privacy, 0.3f);
        var text = PrivacyPolicyLayout.PolicyPanel(b, privacy, "Panel");
        FrontEndLook.Button(b, "PrivacyOkay", text, "button_green", PrivacyPolicyLayout.OkPosition, PrivacyPolicyLayout.OkSize, "icon_yes", null, consent.PrivacyOkay);
        privacy.SetActive(false);

        consent.consentPanel = root;
        consent.privacyPanel = privacy;
    }
}
