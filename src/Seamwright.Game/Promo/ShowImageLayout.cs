using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>
/// The cross-promotion pop-up as scene data: a canvas named "Canvas (1)" carrying <see cref="ShowImage"/>, and its
/// panel parked off-screen. The panel's own image dims the whole screen and takes every press under it; its first
/// child shows the promoted app's picture inside a frame, with an "Ad" tag in the player's language, a big close button and a get button.
/// The roll cutting scene's layout calls <see cref="Build"/>.
/// </summary>
public static class ShowImageLayout
{
    public static readonly Vector2 PictureSize = new(1120, 630);
    public static readonly Vector2 PictureAt = new(0, 40);
    // on the frame's corner, below the band the advert banner takes at the top of the window
    public static readonly Vector2 CloseAt = new(585, 330);
    public static readonly Vector2 CloseSize = new(170, 170);
    public static readonly Vector2 GetAt = new(0, -388);
    public static readonly Vector2 GetSize = new(440, 150);

    public static ShowImage Build(SceneBuilder b, int sortingOrder = 50)
    {
        var canvas = b.Canvas(ShowImage.CanvasName, sortingOrder);
        var popup = canvas.AddComponent<ShowImage>();

        var dim = b.Image("imageToDisplay", canvas, "backdrop_dim", Vector2.Zero, new Vector2(6000, 4000), Palette.Outline.WithAlpha(0.78f));
        var panel = dim.Owner;
        panel.LocalPosition = ShowImage.ParkedPosition;
        popup.imageToDisplay = panel;

        // first child: the promoted app's picture (the pop-up sets its sprite when it shows)
        var picture = b.Image("AdPicture", panel, null, PictureAt, PictureSize, Palette.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        FrontEndLook.Picture(b, "Frame", panel, "ad_frame", PictureAt, PictureSize + new Vector2(80, 80));
        // the tag's word in the player's language, its badge as wide as the word needs, its left end where it always was
        string word = GrownUpTexts.Get("ad.tag");
        float tagWidth = MathF.Max(150, b.Runtime.Services.Renderer.MeasureText(word, 52) + 80);
        var tag = FrontEndLook.Pill(b, "AdTag", panel, "ad_badge", new Vector2(-575 + tagWidth / 2, 392), new Vector2(tagWidth, 88));
        b.Label("Label", tag, word, new Vector2(0, 4), new Vector2(tagWidth - 20, 70), 52, Palette.Outline).ShrinkToFit = true;

        FrontEndLook.Button(b, "crossbutton", panel, "button_round_orange", CloseAt, CloseSize, "icon_close", null, popup.crossbutton);
        var get = FrontEndLook.Button(b, "addbutton", panel, "button_green", GetAt, GetSize, "icon_shop", GrownUpTexts.Get("ad.get"), popup.addbutton);
        FrontEndLook.Pulse(get.Owner, 0.035f, 1.1f);
        return popup;
    }
}
