using System.Collections;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Gallery;

/// <summary>Plays the gallery as a reviewer would: turns every page once, tapping each sound and effect, and stops on the first page.</summary>
public static class GalleryAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(5);
        var root = ctx.Find("Gallery")!;
        var gallery = root.Require<ArtGalleryScene>();
        int pages = gallery.arrayOfPages.Count;
        for (int p = 0; p < pages; p++)
        {
            var cells = new List<GalleryCell>();
            gallery.arrayOfPages[gallery.currentPage].GetComponentsInChildren(cells);
            foreach (var cell in cells)
            {
                if (cell.Sound == null && cell.Effect == null) continue;
                if (cell.Owner.GetComponent<SpriteRenderer>() == null) continue;
                yield return ctx.TapObject(cell.Owner);
                yield return ctx.Seconds(0.3f);
            }
            yield return ctx.TapWhenReady("NextPage");
            yield return ctx.Frames(2);
        }
        Finished = true;
    }

    /// <summary>Set when the gallery has been toured, for the run's goal.</summary>
    [ThreadStatic] public static bool Finished;
}
