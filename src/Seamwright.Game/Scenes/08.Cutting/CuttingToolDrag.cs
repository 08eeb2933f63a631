using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Workshop;

/// <summary>
/// How the built-in player handles a tool: it presses on it, then moves the pointer so the tool's working point goes to
/// each target in turn, a small step per frame, and waits on a target until the scene has taken it.
/// </summary>
public static class CuttingToolDrag
{
    /// <summary>World units the tool moves per frame at most: a few frames per dot, never across two in one frame.</summary>
    public const float Step = 0.09f;

    /// <summary>
    /// The two passes both cutting scenes share, from whatever state the scene is in: the chalk brought on (unless it
    /// is on already) and taken to each target of <paramref name="chalkTargets"/> until none is left, then the
    /// scissors along <paramref name="cutTargets"/>, then Next.
    /// </summary>
    public static IEnumerator ChalkThenCut(AutoplayContext ctx, SceneObject calk, Func<Vector3?> chalkTargets, SceneObject scissor, Func<Vector3?> cutTargets)
    {
        while (true)
        {
            if (ctx.CanTap("nextButton"))
            {
                yield return ctx.TapWhenReady("nextButton");
                yield break;
            }
            if (chalkTargets() != null)
                yield return Pass(ctx, "calkButton", calk, () => calk.Require<SpriteRenderer>().Bounds.Center, chalkTargets);
            else if (cutTargets() != null)
                yield return Pass(ctx, "scissorButton", scissor, () => scissor.Require<PolygonCollider2D>().Bounds.Center, cutTargets);
            else yield return null;
        }
    }

    // one tool's pass: its button pressed if it still shows, then, once the tool lies still in view, the drag
    private static IEnumerator Pass(AutoplayContext ctx, string button, SceneObject tool, Func<Vector3> press, Func<Vector3?> targets)
    {
        if (ctx.CanTap(button))
        {
            yield return ctx.TapWhenReady(button);
            yield return null;
        }
        yield return ctx.Still(tool);
        if (!ctx.InView(press())) yield break;
        yield return Work(ctx, tool, press(), targets);
    }

    private static IEnumerator Work(AutoplayContext ctx, SceneObject tool, Vector3 press, Func<Vector3?> targets)
    {
        var grip = new Vector3[1];
        yield return Grab(ctx, tool, press, grip);
        yield return Along(ctx, tool, grip[0], targets, () => targets() == null);
        yield return Let(ctx);
    }

    /// <summary>Presses at <paramref name="press"/> and keeps the pointer down; <paramref name="grip"/> gets tool minus press point.</summary>
    public static IEnumerator Grab(AutoplayContext ctx, SceneObject tool, Vector3 press, Vector3[] grip)
    {
        grip[0] = tool.Position - press;
        ctx.Press(ctx.ToScreen(press));
        yield return null;
    }

    /// <summary>
    /// Drags until <paramref name="done"/> holds: each frame the tool heads for <paramref name="target"/>()'s point.
    /// Gives up (letting go) after <paramref name="maxSeconds"/>.
    /// </summary>
    public static IEnumerator Along(AutoplayContext ctx, SceneObject tool, Vector3 grip, Func<Vector3?> target, Func<bool> done, float maxSeconds = 40f)
    {
        var at = tool.Position;
        double until = ctx.Runtime.Time.Time + maxSeconds;
        while (!done() && ctx.Runtime.Time.Time < until)
        {
            if (target() is not { } goal) break;
            var d = goal - at;
            float len = d.Length();
            // guided, the pointer goes dot to dot at a Tab and waits on each for the scene to take it
            at = len <= Step || ctx.Guided ? goal : at + d / len * Step;
            ctx.Move(ctx.ToScreen(at - grip));
            yield return null;
        }
    }

    /// <summary>Lets go of the pointer.</summary>
    public static IEnumerator Let(AutoplayContext ctx)
    {
        ctx.Release();
        yield return null;
    }

    /// <summary>Waits until the object stops moving (its tween has brought it on).</summary>
    public static IEnumerator Settled(AutoplayContext ctx, SceneObject o, Vector3 place)
    {
        yield return ctx.Until(() => Vector3.Distance(o.Position, place) < 0.01f);
        yield return ctx.Frames(2);
    }
}
