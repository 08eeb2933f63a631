using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The closed shop: a night-blue dimming over the whole screen, the "closed" sign in the middle, a small grown-ups'
/// button in the corner and, behind the grown-ups' question, the box that opens the shop again.
/// </summary>
public static class ShopClosingLayout
{
    public static ShopClosing Build(SceneBuilder b, SceneObject canvas, SceneObject? waver = null, bool closeAtOnce = false)
    {
        var closing = b.Empty("ShopClosing").AddComponent<ShopClosing>();
        var page = b.Rect("closedPage", canvas, Vector2.Zero, new Vector2(1920, 1080));
        // the dimming is the page's press-taker: nothing under a closed shop answers a tap
        closing.lights = b.Image("Lights", page, null, Vector2.Zero, new Vector2(4000, 3000), new Color(0.08f, 0.1f, 0.28f, 0.7f));
        var sign = b.Rect("closedSign", page, new Vector2(0, 60), new Vector2(760, 620));
        FrontEndLook.Picture(b, "Sign", sign, "closed_sign", Vector2.Zero, new Vector2(760, 620));
        // on the night below the moon, clear of the board's rounded border
        var word = FrontEndLook.Text(b, "Word", sign, GrownUpTexts.Get("closed.sign"), new Vector2(0, -158), new Vector2(480, 84), 72, Palette.White);
        word.ShrinkToFit = true;
        closing.closedSign = sign;
        FrontEndLook.Button(b, "reopenButton", page, "button_round_blue", new Vector2(820, -420), new Vector2(130, 130), "icon_grownups", null, closing.AskGrownUp);

        var box = b.Rect("reopenBox", page, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", box, 0.4f);
        var panel = FrontEndLook.Panel(b, "Panel", box, new Vector2(0, -10), new Vector2(1100, 600), GrownUpTexts.Get("reopen.title"));
        FrontEndLook.Text(b, "Question", panel, GrownUpTexts.Get("reopen.question"), new Vector2(0, 70), new Vector2(960, 160), 46);
        var size = new Vector2(440, 150);
        FrontEndLook.SameTextSize(
            FrontEndLook.Button(b, "openAnotherPeriod", panel, "button_green", new Vector2(-240, -150), size, "icon_play", GrownUpTexts.Get("reopen.again"), closing.OpenForAnotherPeriod),
            FrontEndLook.Button(b, "openForTheDay", panel, "button_blue", new Vector2(240, -150), size, "icon_star", GrownUpTexts.Get("reopen.day"), closing.OpenForTheDay));
        FrontEndLook.Button(b, "keepClosed", panel, "button_round_orange", new Vector2(460, 210), new Vector2(120, 120), "icon_close", null, closing.KeepClosed);

        closing.closedPage = page;
        closing.reopenBox = box;
        closing.waver = waver;
        closing.closeAtOnce = closeAtOnce;
        closing.goodnightSound = b.Clip("goodnight");
        page.SetActive(false);
        return closing;
    }
}
