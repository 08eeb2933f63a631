using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Presses whichever measuring button shows, answers the rate-us box "No" when it is up, then presses Next; from any
/// state, so it can take over a scene half measured.
/// </summary>
public static class MeasuringAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        while (!Shown(ctx, "nextButton"))
        {
            var name = Tappable(ctx);
            if (name == null)
            {
                yield return null;
                continue;
            }
            yield return ctx.Seconds(0.4f);
            yield return ctx.TapWhenReady(name);
        }
        yield return ctx.Frames(2);
        if (Shown(ctx, "rateUsBox"))
        {
            yield return ctx.Seconds(0.6f);
            yield return ctx.TapWhenReady("BtnNo");
        }
        yield return ctx.Seconds(0.3f);
        yield return ctx.TapWhenReady("nextButton");
    }

    // looked for every frame while the tape moves, so without a delegate or an enumerator made each time
    private static string? Tappable(AutoplayContext ctx)
    {
        foreach (var name in CharacterMeasuringSceneLayout.ButtonNames)
            if (ctx.CanTap(name)) return name;
        return null;
    }

    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };
}
