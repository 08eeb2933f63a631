using System.Collections;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Flow;

/// <summary>Presses the asked-for level's button, or else the first level that is open and not yet completed.</summary>
public static class LevelSelectionAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx, int? level)
    {
        yield return ctx.Frames(2);
        var buttons = new List<LevelSelectionButton>();
        ctx.Runtime.FindComponents(buttons);
        var pick = Choose(buttons, level);
        if (pick == null) yield break;
        yield return ctx.Seconds(0.3f);
        // the picture waits for the fade-in; the choice does not
        if (ctx.TourRecording) yield return ctx.Seconds(0.8f);
        yield return ctx.Snapshot("levels");
        yield return ctx.TapObject(pick.Owner);
    }

    /// <summary>Level <paramref name="level"/>'s button; otherwise the first open, uncompleted one; otherwise the last open one.</summary>
    public static LevelSelectionButton? Choose(IReadOnlyList<LevelSelectionButton> buttons, int? level)
    {
        if (level is { } n)
        {
            string wanted = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return buttons.FirstOrDefault(b => b.levelNumber == wanted);
        }
        var open = buttons.Where(b => !b.lockImage.ActiveSelf).ToList();
        return open.FirstOrDefault(b => !b.TickImage.ActiveSelf) ?? open.LastOrDefault();
    }
}
