using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Brings each piece in and drags it onto its place, then holds the garment and walks every stitch dot under the
/// needle, a few frames per dot, and presses Next.
/// </summary>
public static class StitchingAutoplay
{
    // world units per frame: well under the gap between two dots
    private const float Step = 0.06f;

    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        var list = new List<ClothStitchingScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var scene = list[0];
        var cloth = scene.SelectedCloth;
        if (cloth == null) yield break;
        yield return ctx.Seconds(0.5f);

        foreach (var (button, piece) in new[] { (scene.colarButton, scene.colar), (scene.buttonsStripButton, scene.buttonsStrip), (scene.skirtBeltButton, scene.skirtBelt) })
        {
            if (button == null || piece == null || !scene.arrayOfItemsToDrag.Contains(piece)) continue;
            yield return ctx.TapWhenReady(button.Name);
            yield return ctx.Seconds(1.1f);
            var place = cloth.GetChild(0).FindChild(piece.Name)!;
            yield return ctx.Drag(piece.Position, place.Position, 0.7f);
            yield return ctx.Seconds(0.2f);
        }
        yield return ctx.Until(() => scene.arrayOfItemsToDrag.Count == 0);
        yield return ctx.Seconds(0.3f);

        // hold the garment by its middle; the grip stays fixed, so the pointer moves exactly as the garment
        var grip = cloth.Require<PolygonCollider2D>().Bounds.Center;
        grip.Z = 0;
        var clothAt = cloth.Position;
        // aimed at the needle at rest: running, it only bobs up and down a little about there
        var needleTip = scene.Needle.Require<PolygonCollider2D>().Bounds.Center;
        ctx.Runtime.Input.Press(ctx.ToScreen(grip));
        yield return null;

        var dots = cloth.FindChild("Dots")!;
        var pointer = grip;
        for (int i = 0; i < dots.ChildCount && scene.arrayOfDots.Count > 0; i++)
        {
            // where the garment must be for this dot to sit on the needle
            var dot = dots.GetChild(i).Position - cloth.Position;
            var target = grip + (new Vector3(needleTip.X, needleTip.Y, 0) - dot - clothAt);
            int frames = Math.Max(4, (int)MathF.Ceiling(Vector3.Distance(pointer, target) / Step));
            yield return ctx.MoveTo(pointer, target, frames / 60f + 0.001f);
            pointer = target;
            yield return ctx.Frames(2);
        }
        yield return ctx.Until(() => scene.nextButton.ActiveSelf);
        yield return ctx.Seconds(0.4f);
        ctx.Runtime.Input.Release();
        yield return null;
        yield return ctx.Seconds(0.5f);
        yield return ctx.TapWhenReady("nextButton");
    }
}
