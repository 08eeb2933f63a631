using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Workshop;

/// <summary>Plays cutting: the chalk round the points and back to the first, then the scissors the same way, then Next.</summary>
public static class ClothCuttingAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        var list = new List<ClothCuttingScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var scene = list[0];

        yield return ctx.Seconds(0.4f);
        var chalk = scene.arrayOfSelectedPointsOnCloth;
        var cut = scene.arrayOfSelectedPointsOnClothTemp;
        yield return CuttingToolDrag.ChalkThenCut(ctx,
            scene.calk, () => chalk.Count > 0 ? chalk[0].Position : null,
            scene.scissor, () => cut.Count > 0 ? cut[0].Position : null);
    }
}
