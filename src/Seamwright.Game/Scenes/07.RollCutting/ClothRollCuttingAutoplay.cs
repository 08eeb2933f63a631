using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Workshop;

/// <summary>Plays roll cutting: taps the roll, brings on each tool and draws it up the dotted line, then presses Next.</summary>
public static class ClothRollCuttingAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ShowImageAutoplay.CloseIfShown(ctx);
        yield return ctx.Frames(2);
        var list = new List<ClothRollCuttingScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var scene = list[0];

        yield return ctx.Seconds(0.4f);
        if (!scene.rollOpened) yield return ctx.Tap(scene.clothRoll.Position);

        var chalk = scene.arrayOfDots;
        var cut = scene.arrayOfDotsTemp;
        yield return CuttingToolDrag.ChalkThenCut(ctx,
            scene.calk, () => chalk.Count > 0 ? chalk[0].Owner.Position : null,
            scene.scissor, () => cut.Count > 0 ? cut[0].Owner.Position : null);
    }
}
