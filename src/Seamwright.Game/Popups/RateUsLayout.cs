/*
 * Assembles the box's object tree in one pass and returns the RateUs component that runs it. The
 * component sits on the outer holder, while the dimmer, panel and buttons hang under an inner box,
 * so showing or hiding the box leaves the component's own object active.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The rate-us box, for the scene that offers it: hidden until that scene shows <see cref="RateUs.rateUsBox"/>, and
/// either answer releases the scene's next button.
/// </summary>
public static class RateUsLayout
{
    /// <summary>
    /// nextButton must carry a Button component, because either answer calls Require&lt;Button&gt;
    /// on it; its state is left untouched here.
    /// </summary>
    public static RateUs Build(SceneBuilder b, SceneObject canvas, SceneObject nextButton)
    {
        var holder = b.Rect("RateUs", canvas, Vector2.Zero, new Vector2(1920, 1080));
        var rate = holder.AddComponent<RateUs>();
        rate.nextBtn = nextButton;

        var box = b.Rect("rateUsBox", holder, Vector2.Zero, new Vector2(1920, 1080));
        FrontEndLook.Dim(b, "Dim", box);
        var panel = FrontEndLook.Panel(b, "Panel", box, new Vector2(0, -10), new Vector2(940, 660), GrownUpTexts.Get("rate.title"));
        var stars = FrontEndLook.ArtOr(b, "rate_stars", "icon_star");
        var starsImage = FrontEndLook.Picture(b, "Stars", panel, stars, new Vector2(0, 115), FrontEndLook.Fit(b, stars, new Vector2(620, 220)));
        FrontEndLook.Pulse(starsImage.Owner, 0.05f, 0.9f);
        FrontEndLook.Text(b, "Question", panel, GrownUpTexts.Get("rate.question"), new Vector2(0, -60), new Vector2(820, 130), 46);
        // Centres 360 apart minus a width of 300 leave a gap of 60 between the two answers.
        var size = new Vector2(300, 150);
        FrontEndLook.Button(b, "BtnYes", panel, "button_green", new Vector2(-180, -205), size, "icon_yes", null, rate.BtnYes);
        FrontEndLook.Button(b, "BtnNo", panel, "button_orange", new Vector2(180, -205), size, "icon_no", null, rate.BtnNo);
        // Both answers read this field when pressed, so it may be set after the buttons are wired,
        // but must be set before the box is shown.
        rate.rateUsBox = box;
        box.SetActive(false);
        return rate;
    }
}
