/*
 * Plays the cutting scene by driving the pointer along the scene's own point lists. Play brings on
 * the chalk, then the scissors, and hands each to Work, which grabs the tool and drags it until
 * that tool's list is empty. If the scene has no ClothCuttingScene, the run ends without a tap.
 */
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
        yield return ctx.TapWhenReady("calkButton");
        yield return CuttingToolDrag.Settled(ctx, scene.calk, new Vector3(3.16f, -2.26f, 0));
        yield return Work(ctx, scene.calk, scene.calk.Require<SpriteRenderer>().Bounds.Center, scene.arrayOfSelectedPointsOnCloth);

        yield return ctx.TapWhenReady("scissorButton");
        yield return CuttingToolDrag.Settled(ctx, scene.scissor, new Vector3(3.22f, -1.84f, 0));
        yield return Work(ctx, scene.scissor, scene.scissor.Require<PolygonCollider2D>().Bounds.Center, scene.arrayOfSelectedPointsOnClothTemp);

        yield return ctx.TapWhenReady("nextButton");
    }

    /// <summary>
    /// Reads points live: the target is whatever stands first at that moment, and the drag ends
    /// when none are left. Nothing here removes a point, so progress depends on the scene
    /// shortening the list.
    /// </summary>
    private static IEnumerator Work(AutoplayContext ctx, SceneObject tool, Vector3 press, List<SceneObject> points)
    {
        // A one-element array carries the grip from Grab to Along, since an iterator cannot have
        // ref or out parameters.
        var grip = new Vector3[1];
        yield return CuttingToolDrag.Grab(ctx, tool, press, grip);
        bool Left() => points.Count > 0;
        yield return CuttingToolDrag.Along(ctx, tool, grip[0], () => Left() ? points[0].Position : null, () => !Left());
        yield return CuttingToolDrag.Let(ctx);
    }
}
