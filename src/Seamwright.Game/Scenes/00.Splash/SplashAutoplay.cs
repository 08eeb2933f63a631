using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Flow;

/// <summary>The splash needs nothing from a player: it moves on to the main menu by itself.</summary>
public static class SplashAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield break;
    }
}
