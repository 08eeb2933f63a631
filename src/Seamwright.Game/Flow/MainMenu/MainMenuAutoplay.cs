using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Flow;

/// <summary>
/// Plays the main menu as a grown-up and child would: answers the consent question if it is asked, reads and closes the
/// privacy notice if it shows, then presses play.
/// </summary>
public static class MainMenuAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        if (Shown(ctx, "consentPanel")) yield return ctx.TapWhenReady("Decline");
        if (Shown(ctx, "privacyBtnCheck"))
        {
            yield return ctx.Seconds(0.5f);
            yield return ctx.Snapshot("privacy notice");
            yield return ctx.TapWhenReady("privacyBtnCheck");
            yield return ctx.Seconds(0.8f);
            yield return ctx.Snapshot("privacy page");
            yield return ctx.TapWhenReady("okBtnCheck");
        }
        yield return ctx.Seconds(0.3f);
        yield return ctx.Snapshot("menu");
        yield return ctx.TapWhenReady("playOfMainPage");
    }

    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };
}
