/*
 * Plays the roll cutting scene: after a tap on the roll, the chalk and then the scissors are each
 * brought on by their button and dragged by Work along their own list of dots. Any promotional
 * image is dealt with first, before the scene is looked up. Without a ClothRollCuttingScene the
 * run ends there.
 */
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
        yield return ctx.Tap(scene.clothRoll.Position);

        yield return ctx.TapWhenReady("calkButton");
        yield return CuttingToolDrag.Settled(ctx, scene.calk, new Vector3(3.16f, -2.26f, 0));
        // The chalk is pressed at the centre of its drawn sprite, the scissors below at the centre
        // of their collider.
        yield return Work(ctx, scene.calk, scene.calk.Require<SpriteRenderer>().Bounds.Center, scene.arrayOfDots);

        yield return ctx.TapWhenReady("scissorButton");
        yield return CuttingToolDrag.Settled(ctx, scene.scissor, new Vector3(3.22f, -1.84f, 0));
        yield return Work(ctx, scene.scissor, scene.scissor.Require<PolygonCollider2D>().Bounds.Center, scene.arrayOfDotsTemp);

        yield return ctx.TapWhenReady("nextButton");
    }

    /// <summary>
    /// Follows the first remaining dot until the list is empty. The lambdas look at the list each
    /// time they are called, so dots the scene removes during the drag move the target on.
    /// </summary>
    private static IEnumerator Work(AutoplayContext ctx, SceneObject tool, Vector3 press, List<SpriteRenderer> dots)
    {
        // Filled by Grab and read by Along only afterwards, so the two steps cannot be swapped.
        var grip = new Vector3[1];
        yield return CuttingToolDrag.Grab(ctx, tool, press, grip);
        yield return CuttingToolDrag.Along(ctx, tool, grip[0], () => dots.Count > 0 ? dots[0].Owner.Position : null, () => dots.Count == 0);
        yield return CuttingToolDrag.Let(ctx);
    }
}
