/*
 * Plays the demand scene as a coroutine, each step waiting for what is on screen, so it copes with
 * or without the starting page.
 */
using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Orders;

/// <summary>Plays the demand scene: presses play when the starting page has grown in, notes the demand, presses Next.</summary>
public static class DemandAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        // Waiting for the page alone would stall when the scene opens straight on the demand.
        yield return ctx.Until(() => PageShown(ctx) || Shown(ctx, "demandBubble"));
        if (PageShown(ctx))
        {
            yield return ctx.Snapshot("starting page");
            yield return ctx.TapWhenReady("playButton");
        }
        yield return ctx.Until(() => Shown(ctx, "demandBubble"));
        yield return ctx.Seconds(0.6f);
        yield return ctx.Snapshot("demand");
        yield return ctx.TapWhenReady("demandBubble");
        yield return ctx.TapWhenReady("nextButton");
    }

    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Being active is not enough: at scale 0.5 the page is still growing, and the wait goes on.
    /// </summary>
    private static bool PageShown(AutoplayContext ctx) => ctx.Find("startingPage") is { ActiveInHierarchy: true } p && p.LocalScale.X >= 0.99f;
}
