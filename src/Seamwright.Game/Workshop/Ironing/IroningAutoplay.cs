/*
 * Plays the ironing scene with one held pointer per tool, steering by the scene's lists of drops
 * and patches still to do. Spraying is a single long press; ironing is a series of presses, each
 * ended by the heat bar or by the last patch. Nothing here shortens the lists, so each wait lasts
 * until the scene takes the entry out.
 */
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
    /// <summary>
    /// The heat bar's fill above which the iron is lifted: at 0.66 it keeps ironing, at 0.67 it
    /// lets go.
    /// </summary>
    private const float LiftAt = 2f / 3f;

    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        var list = new List<ClothIroningScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var scene = list[0];
        yield return ctx.Seconds(0.5f);

        yield return ctx.TapWhenReady("SprayButton");
        yield return ctx.Seconds(1.1f);
        var input = ctx.Runtime.Input;
        var at = scene.spray.Position;
        input.Press(ctx.ToScreen(at));
        yield return null;
        // Also ends when the spray is no longer the selected item, so the pointer is not left
        // chasing drops without a tool.
        while (scene.DropsToSpray.Count > 0 && scene.SelectedItem == scene.spray)
        {
            var drop = scene.DropsToSpray[0];
            var target = drop.Position;
            yield return ctx.MoveTo(at, target, 0.25f);
            // Remembers where the pointer is, so the next move starts there and does not jump.
            at = target;
            // held still, the spray keeps wetting the drop under it
            while (scene.DropsToSpray.Contains(drop) && scene.SelectedItem == scene.spray) yield return null;
        }
        input.Release();
        yield return null;

        yield return ctx.TapWhenReady("IronButton");
        yield return ctx.Seconds(1.1f);
        while (scene.PatchesToIron.Count > 0 && !scene.StopThisLevel)
        {
            // Read anew for each press, because the iron may rest elsewhere after a release.
            at = scene.iron.Position;
            input.Press(ctx.ToScreen(at));
            yield return null;
            while (scene.PatchesToIron.Count > 0 && Heat(scene) <= LiftAt)
            {
                var patch = scene.PatchesToIron[0];
                var target = patch.Position;
                yield return ctx.MoveTo(at, target, 0.25f);
                at = target;
                while (scene.PatchesToIron.Contains(patch) && Heat(scene) <= LiftAt) yield return null;
            }
            // Reached when the iron is too hot or the patches are done; letting go comes first in
            // both cases.
            input.Release();
            yield return null;
            // Skips the cooling wait after the last patch, as there is nothing left to iron.
            if (scene.PatchesToIron.Count == 0) break;
            // Waits for a fully cold iron, not just one below LiftAt, so each new press has the
            // whole range to heat through.
            yield return ctx.Until(() => Heat(scene) <= 0f);
        }
        // A stopped level ends the run here, without waiting for a Next button.
        if (scene.StopThisLevel) yield break;
        yield return ctx.TapWhenReady("nextButton");
    }

    /// <summary>
    /// A missing heat bar counts as cold, so the iron is then never lifted for heat.
    /// </summary>
    private static float Heat(ClothIroningScene scene) => scene.HeatBar?.FillAmount ?? 0f;
}
