namespace Seamwright.Desktop.Rendering;

/// <summary>
/// Chooses the scale the world is drawn at from the whole frames' times: when most frames of a second were over the
/// budget the world is drawn smaller, a step at a time down to <see cref="RaylibRenderer.MinRenderScale"/>; when
/// nearly every frame of a second had room to spare it steps back up. Frames are judged a second at a time, so a
/// single slow frame (a load, an upload) changes nothing.
/// </summary>
public sealed class RenderScaleControl
{
    /// <summary>A frame at sixty a second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;
    // stepping up only below this share of the budget: a step up costs about a fifth more pixels
    private const double RoomMs = BudgetMs * 0.7;
    private static readonly float[] s_steps = [1f, 0.9f, 0.8f, RaylibRenderer.MinRenderScale];
    private int _step;

    private double _secondMs;
    private int _frames, _over, _tight;

    /// <summary>The scale to draw the next frame's world at (1: the window's size).</summary>
    public float Scale => s_steps[_step];

    /// <summary>Notes a whole frame's time (work and swap, without the wait for the next one); returns <see cref="Scale"/>.</summary>
    public float Note(double wholeFrameMs)
    {
        _frames++;
        if (wholeFrameMs > BudgetMs) _over++;
        if (wholeFrameMs > RoomMs) _tight++;
        // the wait for the display is not in the frame's time: a second is at least sixty frames
        _secondMs += Math.Max(wholeFrameMs, BudgetMs);
        if (_secondMs < 1000.0) return Scale;
        if (_over * 2 > _frames) _step = Math.Min(_step + 1, s_steps.Length - 1);
        else if (_tight * 20 <= _frames) _step = Math.Max(_step - 1, 0);
        _secondMs = 0;
        _frames = _over = _tight = 0;
        return Scale;
    }
}
