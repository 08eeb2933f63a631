using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Flow;

/// <summary>Waits for the loading screen's Next button to light up, then presses it.</summary>
public static class LoadingAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.TapWhenReady("nextButton");
    }
}
