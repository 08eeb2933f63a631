/*
 * Builds the closing celebration in one pass, world objects first and then the canvas with its
 * pictures and button. Build gives FinalScene the firework and the cheer, which its Start and its
 * endless firework loop then use. The home button gets its handler from UIFunctions, so that
 * component is made before the canvas is filled. No state is kept here after Build returns.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The final scene: the party wall with its trophy, a "Well done!" ribbon under the trophy like a plaque, the mascot
/// cheering beside it among bouncing stars, fireworks, and a big button home.
/// </summary>
public static class FinalSceneLayout
{
    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        b.Camera(5.4f, Palette.Wall);
        SceneFurniture.Add(b);
        b.Backdrop(FrontEndLook.ArtOr(b, "final_bg", "gallery_backdrop"));

        var final = b.Empty("FinalScene").AddComponent<FinalScene>();
        // FinalScene uses this without a null check, and its loop moves the effect's owner before
        // each burst, so the place given here does not last.
        final.fireworkPS = Effects.Firework(b, b.Empty("Effects"), "fireworkPS");
        final.cheer = b.Clip("levelWin");
        b.Empty("BackButton").AddComponent<BackButtonScript>().goToSceneName = SceneTable.NameOf(SceneTable.MainMenu)!;
        var ui = b.Empty("UIFunctions").AddComponent<UIFunctions>();

        var canvas = b.Canvas();
        var ribbon = FrontEndLook.Picture(b, "Ribbon", canvas, "panel_ribbon", new Vector2(0, -150), new Vector2(900, 190)).Owner;
        FrontEndLook.Text(b, "Title", ribbon, GrownUpTexts.Get("win.title"), new Vector2(0, 14), new Vector2(720, 120), 88, Palette.White);
        FrontEndLook.Pulse(ribbon, 0.03f, 0.7f);

        string mascotArt = FrontEndLook.ArtOr(b, "mascot_spool", "icon");
        var mascot = FrontEndLook.Picture(b, "Mascot", canvas, mascotArt, new Vector2(-600, -80), FrontEndLook.Fit(b, mascotArt, new Vector2(400, 400))).Owner;
        FrontEndLook.Bob(mascot, 26f, 0.9f, 5f);

        var stars = new[] { new Vector2(-360, 120), new Vector2(360, 120), new Vector2(560, -60), new Vector2(-780, 200) };
        for (int i = 0; i < stars.Length; i++)
        {
            var star = FrontEndLook.Picture(b, "Star" + (i + 1), canvas, "star_particle", stars[i], new Vector2(150, 150)).Owner;
            // Stars left of the middle tilt by 12 and the others by -12, so the two sides lean
            // opposite ways.
            star.LocalRotationZ = stars[i].X < 0 ? 12 : -12;
            // The last argument runs 0.8, 0.95, 1.1, 1.25 over the four stars, so they do not
            // share one rhythm.
            FrontEndLook.Pulse(star, 0.12f, 0.8f + 0.15f * i);
        }

        var home = FrontEndLook.Button(b, "HomeButton", canvas, "button_green", new Vector2(0, -390), new Vector2(460, 190), "icon_home", null, ui.GoToMainSceneButton);
        FrontEndLook.Pulse(home.Owner, 0.05f, 1.1f);
    }
}
