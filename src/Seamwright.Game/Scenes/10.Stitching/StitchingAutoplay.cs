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

        // from whatever state the scene is in: the next thing it needs, until Next
        while (true)
        {
            if (ctx.CanTap("nextButton"))
            {
                yield return ctx.Seconds(0.5f);
                yield return ctx.TapWhenReady("nextButton");
                yield break;
            }
            if (scene.arrayOfItemsToDrag.Count > 0) yield return Piece(ctx, scene, cloth, scene.arrayOfItemsToDrag[0]);
            else if (scene.arrayOfDots.Count > 0) yield return Sew(ctx, scene, cloth);
            else yield return null;
        }
    }

    // a piece brought in by its button (unless it is in already) and dragged onto its place
    private static IEnumerator Piece(AutoplayContext ctx, ClothStitchingScene scene, SceneObject cloth, SceneObject piece)
    {
        var button = piece == scene.colar ? scene.colarButton : piece == scene.buttonsStrip ? scene.buttonsStripButton : scene.skirtBeltButton;
        if (ctx.CanTap(button.Name)) yield return ctx.TapWhenReady(button.Name);
        yield return ctx.Still(piece);
        if (!ctx.InView(piece.Position)) yield break;
        var place = cloth.GetChild(0).FindChild(piece.Name)!;
        yield return ctx.Drag(piece.Position, place.Position, 0.7f);
        yield return ctx.Seconds(0.2f);
    }

    // holds the garment and walks every dot still to sew under the needle, a few frames per dot
    private static IEnumerator Sew(AutoplayContext ctx, ClothStitchingScene scene, SceneObject cloth)
    {
        yield return ctx.Seconds(0.3f);
        // hold the garment by its middle; the grip stays fixed, so the pointer moves exactly as the garment
        var grip = cloth.Require<PolygonCollider2D>().Bounds.Center;
        grip.Z = 0;
        var clothAt = cloth.Position;
        // aimed at the needle at rest: running, it only bobs up and down a little about there
        var needleTip = scene.Needle.Require<PolygonCollider2D>().Bounds.Center;
        ctx.Press(ctx.ToScreen(grip));
        yield return null;

        var dots = scene.arrayOfDots.Select(d => d.Owner.Position - cloth.Position).ToList();
        var pointer = grip;
        foreach (var dot in dots)
        {
            if (scene.arrayOfDots.Count == 0 || scene.SelectedItem != cloth) break;
            // where the garment must be for this dot to sit on the needle
            var target = grip + (new Vector3(needleTip.X, needleTip.Y, 0) - dot - clothAt);
            int frames = Math.Max(4, (int)MathF.Ceiling(Vector3.Distance(pointer, target) / Step));
            yield return ctx.MoveTo(pointer, target, frames / 60f + 0.001f);
            pointer = target;
            yield return ctx.Frames(2);
        }
        if (scene.arrayOfDots.Count == 0) yield return ctx.Until(() => scene.nextButton.ActiveSelf);
        yield return ctx.Seconds(0.4f);
        ctx.Release();
        yield return null;
    }
}
