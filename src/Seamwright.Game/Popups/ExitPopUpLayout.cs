using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The exit pop-up on its own object: a dimmed backdrop that blocks the menu, and a panel asking to leave, Yes or No.</summary>
public static class ExitPopUpLayout
{
    public const int Beads = 24;

    public static ExitPopUp Build(SceneBuilder b, SceneObject parent)
    {
        var box = b.Rect("exitBox", parent, Vector2.Zero, new Vector2(1920, 1080));
        var exit = box.AddComponent<ExitPopUp>();
        exit.buttonAudioSource = box.AddComponent<SoundSource>();
        exit.buttonClickSound = b.Clip("buttonClick");

        exit.blackTexture = FrontEndLook.Dim(b, "blackTexture", box).Owner;
        // a press beside the panel answers No: only a hold on Yes leaves the game
        var beside = exit.blackTexture.AddComponent<Button>();
        beside.OnClick.AddListener(exit.NoButton);

        var bg = FrontEndLook.Panel(b, "ExitPopBg", box, new Vector2(0, -10), new Vector2(900, 640), GrownUpTexts.Get("exit.title"));
        var icon = FrontEndLook.ArtOr(b, "popup_exit_icon", "icon_home");
        FrontEndLook.Picture(b, "Icon", bg, icon, new Vector2(0, 110), FrontEndLook.Fit(b, icon, new Vector2(220, 220)));
        FrontEndLook.Text(b, "Question", bg, GrownUpTexts.Get("exit.question"), new Vector2(0, -45), new Vector2(760, 80), 52);
        var size = new Vector2(300, 150);
        var yesAt = new Vector2(-180, -185);
        exit.yesButton = b.Button("YesButton", bg, "button_green", yesAt, size, exit.HoldYes, "icon_yes");
        b.Button("NoButton", bg, "button_orange", new Vector2(180, -185), size, exit.NoButton, "icon_no");
        // the ring that a grown-up's hold on Yes fills, clockwise from the top, hugging the button
        var ring = b.Rect("HoldRing", bg, yesAt, new Vector2(360, 210));
        for (int i = 0; i < Beads; i++)
        {
            float a = MathF.PI / 2 - i * MathF.Tau / Beads;
            var at = new Vector2(MathF.Cos(a) * 178, MathF.Sin(a) * 102);
            exit.arrayOfHoldBeads.Add(FrontEndLook.Picture(b, IndexedNames.Of("Bead", i), ring, "hold_bead", at, new Vector2(34, 34)));
        }
        exit.ExitPopBg = bg;
        return exit;
    }
}
