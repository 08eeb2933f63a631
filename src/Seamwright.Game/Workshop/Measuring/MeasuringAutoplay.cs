/*
 * Plays the measuring scene by object names alone, taking the buttons in the order of
 * CharacterMeasuringSceneLayout.ButtonNames. Each is waited for before it is tapped, so that order
 * has to match the one in which the scene shows them.
 */
using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Workshop;

/// <summary>Presses each measuring button as it appears, answers the rate-us box "No" when it is up, then presses Next.</summary>
public static class MeasuringAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        foreach (var name in CharacterMeasuringSceneLayout.ButtonNames)
        {
            yield return ctx.Until(() => Shown(ctx, name));
            yield return ctx.Seconds(0.4f);
            yield return ctx.TapWhenReady(name);
        }
        yield return ctx.Until(() => Shown(ctx, "nextButton"));
        yield return ctx.Frames(2);
        // Checked once, two frames after Next shows; when the box is not up, the run goes straight
        // on to Next.
        if (Shown(ctx, "rateUsBox"))
        {
            yield return ctx.Seconds(0.6f);
            yield return ctx.TapWhenReady("BtnNo");
        }
        yield return ctx.Seconds(0.3f);
        yield return ctx.TapWhenReady("nextButton");
    }

    /// <summary>
    /// An object that does not exist counts as not shown, so Until can wait for one that is yet to
    /// be made.
    /// </summary>
    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };
}
