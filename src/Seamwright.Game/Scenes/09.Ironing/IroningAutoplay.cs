using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Plays the ironing scene: sprays drop after drop until all show, then irons patch after patch, lifting the iron to
/// let it cool whenever the heat bar passes two thirds, and presses Next.
/// </summary>
public static class IroningAutoplay
{
    private const float LiftAt = 2f / 3f;

    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        var list = new List<ClothIroningScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var scene = list[0];
        yield return ctx.Seconds(0.5f);

        // from whatever state the scene is in: the next thing it needs, until Next
        while (true)
        {
            if (scene.StopThisLevel)
            {
                // burnt (by a child's long press): the round arrow starts the ironing again
                yield return ctx.TapWhenReady("refreshButton");
                yield break;
            }
            if (ctx.CanTap("nextButton"))
            {
                yield return ctx.TapWhenReady("nextButton");
                yield break;
            }
            if (scene.DropsToSpray.Count > 0) yield return Bring(ctx, "SprayButton", scene.spray, Spray(ctx, scene));
            else if (scene.PatchesToIron.Count > 0) yield return Bring(ctx, "IronButton", scene.iron, Iron(ctx, scene));
            else yield return null;
        }
    }

    // the tool's button pressed if it still shows, then the work once the tool lies still in view
    private static IEnumerator Bring(AutoplayContext ctx, string button, SceneObject tool, IEnumerator work)
    {
        if (ctx.CanTap(button)) yield return ctx.TapWhenReady(button);
        yield return ctx.Still(tool);
        if (ctx.InView(tool.Position)) yield return work;
    }

    private static IEnumerator Spray(AutoplayContext ctx, ClothIroningScene scene)
    {
        var at = scene.spray.Position;
        ctx.Press(ctx.ToScreen(at));
        yield return null;
        while (scene.DropsToSpray.Count > 0 && scene.SelectedItem == scene.spray)
        {
            var drop = scene.DropsToSpray[0];
            var target = drop.Position;
            yield return ctx.MoveTo(at, target, 0.25f);
            at = target;
            // held still, the spray keeps wetting the drop under it
            while (scene.DropsToSpray.Contains(drop) && scene.SelectedItem == scene.spray) yield return null;
        }
        ctx.Release();
        yield return null;
    }

    private static IEnumerator Iron(AutoplayContext ctx, ClothIroningScene scene)
    {
        // a hot iron cools first
        if (Heat(scene) > LiftAt) yield return ctx.Until(() => Heat(scene) <= 0f);
        var at = scene.iron.Position;
        ctx.Press(ctx.ToScreen(at));
        yield return null;
        while (scene.PatchesToIron.Count > 0 && Heat(scene) <= LiftAt && scene.SelectedItem == scene.iron)
        {
            var patch = scene.PatchesToIron[0];
            var target = patch.Position;
            yield return ctx.MoveTo(at, target, 0.25f);
            at = target;
            while (scene.PatchesToIron.Contains(patch) && Heat(scene) <= LiftAt) yield return null;
        }
        ctx.Release();
        yield return null;
    }

    private static float Heat(ClothIroningScene scene) => scene.HeatBar?.FillAmount ?? 0f;
}
