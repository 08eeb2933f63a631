using Seamwright.Engine;
using Seamwright.Engine.Tweens;

namespace Seamwright.Game.Shared;

/// <summary>
/// A finished tool fades out over the second half of its exit jump. The exit point lies below the 16:9 view, but a
/// taller window sees below it, where a tool would otherwise lie half in view with nothing more to do.
/// </summary>
public static class ToolExit
{
    private const float Jump = 1f, Fade = 0.5f;

    /// <summary>Fades every sprite of <paramref name="tool"/> to nothing by the end of its jump.</summary>
    public static void FadeAway(SceneObject tool)
    {
        var sprites = new List<SpriteRenderer>();
        tool.GetComponentsInChildren(sprites, includeInactive: false);
        foreach (var sr in sprites) sr.TweenColor(sr.Color.WithAlpha(0f), Fade).SetDelay(Jump - Fade);
    }
}
