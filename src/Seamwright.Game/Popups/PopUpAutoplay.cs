using System.Collections;
using Seamwright.Engine.Autoplay;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Flow;

/// <summary>
/// How the built-in player meets what can be left up over a scene (by a child, or a storm), from the top down: the
/// grown-ups' question is closed with the back key, the promotion closed, "Leave the game?" and the rate-us box
/// answered No, and a zoomed order bubble tapped back into its corner.
/// </summary>
public static class PopUpAutoplay
{
    public static void Register(AutoplayDriver driver)
    {
        // the question lies over everything and takes every press while it is up
        driver.RegisterInterrupt(ctx => ctx.Runtime.Services.UrlOpener is ParentalGate { IsOpen: true } ? ctx.Back() : null);
        driver.RegisterInterrupt(ctx => ctx.Find(ShowImage.CanvasName)?.GetComponent<ShowImage>() is { Showing: true } ? ShowImageAutoplay.CloseIfShown(ctx) : null);
        driver.RegisterInterrupt(ctx => Shown(ctx, "ExitPopBg") ? Answer(ctx, "ExitPopBg", "NoButton") : null);
        driver.RegisterInterrupt(ctx => Shown(ctx, "rateUsBox") ? Answer(ctx, "rateUsBox", "BtnNo") : null);
        driver.RegisterInterrupt(ctx => ctx.Find("HintBubble")?.GetComponent<HintBubbleManager>() is { Zoomed: true } hint && hint.Owner.ActiveInHierarchy
            ? Answer(ctx, "HintBubble", "HintBubble") : null);
    }

    // a pop-up that goes by itself meanwhile (seen in the frame a scene started, or closed by a key) needs no answer
    private static IEnumerator Answer(AutoplayContext ctx, string popUp, string button)
    {
        // a pop-up still growing in takes no press yet
        yield return ctx.Frames(30);
        while (Shown(ctx, popUp) && !ctx.CanTap(button)) yield return null;
        if (!Shown(ctx, popUp)) yield break;
        yield return ctx.TapWhenReady(button);
        yield return ctx.Frames(40);
    }

    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };
}
