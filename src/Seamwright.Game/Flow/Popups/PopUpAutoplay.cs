using System.Collections;
using Seamwright.Engine.Autoplay;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Flow;

/// <summary>
/// How the built-in player meets what can be left up over a scene (by a child, or a storm): "Leave the game?" is
/// answered No, the rate-us box No, and a zoomed order bubble is tapped back into its corner.
/// </summary>
public static class PopUpAutoplay
{
    public static void Register(AutoplayDriver driver)
    {
        driver.RegisterInterrupt(ctx => Shown(ctx, "ExitPopBg") ? Answer(ctx, "NoButton") : null);
        driver.RegisterInterrupt(ctx => Shown(ctx, "rateUsBox") ? Answer(ctx, "BtnNo") : null);
        driver.RegisterInterrupt(ctx => ctx.Find("HintBubble")?.GetComponent<HintBubbleManager>() is { Zoomed: true } hint && hint.Owner.ActiveInHierarchy
            ? Answer(ctx, "HintBubble") : null);
    }

    private static IEnumerator Answer(AutoplayContext ctx, string button)
    {
        // a pop-up still growing in takes no press yet
        yield return ctx.Frames(30);
        yield return ctx.TapWhenReady(button);
        yield return ctx.Frames(40);
    }

    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };
}
