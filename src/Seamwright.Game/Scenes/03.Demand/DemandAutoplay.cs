using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Orders;

/// <summary>
/// Plays the demand scene from whatever state it is in: presses play when the starting page has grown in, notes the
/// demand when the bubble shows, presses Next when it shows.
/// </summary>
public static class DemandAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        while (!ctx.CanTap("nextButton"))
        {
            if (ctx.CanTap("demandBubble"))
            {
                yield return ctx.Seconds(0.6f);
                yield return ctx.Snapshot("demand");
                yield return ctx.TapWhenReady("demandBubble");
            }
            else if (PageShown(ctx) && ctx.CanTap("playButton"))
            {
                yield return ctx.Snapshot("starting page");
                yield return ctx.TapWhenReady("playButton");
            }
            yield return null;
        }
        yield return ctx.TapWhenReady("nextButton");
    }

    private static bool PageShown(AutoplayContext ctx) => ctx.Find("startingPage") is { ActiveInHierarchy: true } p && p.LocalScale.X >= 0.99f;
}
