using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Flow;

/// <summary>
/// Plays the main menu as a grown-up and child would, from whatever state it is in: answers the consent question if
/// it is asked (closing its privacy text first if it is open), reads and closes the privacy notice if it has not been acknowledged (or closes the page if it is
/// open), then presses play.
/// </summary>
public static class MainMenuAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        while (true)
        {
            // the consent question's own privacy text lies over its buttons
            if (ctx.CanTap("PrivacyOkay")) yield return ctx.TapWhenReady("PrivacyOkay");
            else if (Shown(ctx, "consentPanel")) yield return ctx.TapWhenReady("Decline");
            else if (ctx.CanTap("okBtnCheck"))
            {
                yield return ctx.Seconds(0.8f);
                yield return ctx.Snapshot("privacy page");
                yield return ctx.TapWhenReady("okBtnCheck");
            }
            else if (Shown(ctx, PrivacyPolicyLayout.PageName) && ctx.CanTap("closeButton")) yield return ctx.TapWhenReady("closeButton");
            else if (ctx.CanTap("privacyBtnCheck") && ctx.Runtime.Services.Preferences.GetInt("PrivacyCheck") == 0)
            {
                yield return ctx.Seconds(0.5f);
                yield return ctx.Snapshot("privacy notice");
                yield return ctx.TapWhenReady("privacyBtnCheck");
            }
            else if (ctx.CanTap("playOfMainPage"))
            {
                yield return ctx.Seconds(0.3f);
                yield return ctx.Snapshot("menu");
                yield return ctx.TapWhenReady("playOfMainPage");
                yield break;
            }
            yield return null;
        }
    }

    private static bool Shown(AutoplayContext ctx, string name) => ctx.Find(name) is { ActiveInHierarchy: true };
}
