namespace Seamwright.Desktop.Rendering;

/// <summary>
/// Chooses the scale the world is drawn at from the whole frames' times: when most frames of a second were over the
/// budget the world is drawn smaller, a step at a time down to <see cref="RaylibRenderer.MinRenderScale"/>; when
/// nearly every frame of a second had room to spare it steps back up. Frames are judged a second at a time, so a
/// single slow frame (a load, an upload) changes nothing. A smaller world costs a stretch over the whole window (and
/// the wait for its picture): a step is taken only while the pixels it saves, from what the world fills, pay for that
/// several times over; a world that fills little is drawn at full size however slow the frames are.
/// </summary>
public sealed class RenderScaleControl
{
    /// <summary>A frame at sixty a second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;
    // stepping up only below this share of the budget: a step up costs about a fifth more pixels
    private const double RoomMs = BudgetMs * 0.7;
    private static readonly float[] s_steps = [1f, 0.9f, 0.8f, RaylibRenderer.MinRenderScale];
    private int _step;

    // The stretch fills the window once, and software GL finishes the world's picture before it is sampled, apart
    // from the rest of the frame: the till (its world filling 2.2 windows) drawn at 0.6 of its pixels made whole
    // frames 16 % longer at 1920×1080 and 26 % at 3840×2160. So a step has to save two windows' worth of pixels.
    private const double StretchCost = 2.0;

    private double _secondMs, _worldFill;
    private int _frames, _over, _tight;

    /// <summary>The scale to draw the next frame's world at (1: the window's size).</summary>
    public float Scale => s_steps[_step];

    /// <summary>
    /// Notes a whole frame's time (work and swap, without the wait for the next one) and the pixels its world would
    /// fill at full size, over the window's; returns <see cref="Scale"/>.
    /// </summary>
    public float Note(double wholeFrameMs, double worldFill)
    {
        _frames++;
        _worldFill += worldFill;
        if (wholeFrameMs > BudgetMs) _over++;
        if (wholeFrameMs > RoomMs) _tight++;
        // the wait for the display is not in the frame's time: a second is at least sixty frames
        _secondMs += Math.Max(wholeFrameMs, BudgetMs);
        if (_secondMs < 1000.0) return Scale;
        double fill = _worldFill / _frames;
        if (!Pays(fill, _step)) _step = 0;
        else if (_over * 2 > _frames) _step = Smaller(fill);
        else if (_tight * 20 <= _frames && _step > 0) _step = Pays(fill, _step - 1) ? _step - 1 : 0;
        _secondMs = _worldFill = 0;
        _frames = _over = _tight = 0;
        return Scale;
    }

    // the next smaller scale that pays for itself, else the one in use
    private int Smaller(double worldFill)
    {
        for (int step = _step + 1; step < s_steps.Length; step++) if (Pays(worldFill, step)) return step;
        return _step;
    }

    private static bool Pays(double worldFill, int step)
    {
        if (step <= 0) return true;
        float s = s_steps[step];
        return worldFill * (1 - s * s) >= StretchCost;
    }
}
