namespace Seamwright.Engine.Tweens;

/// <summary>
/// The shape of a tween's progress over time (Robert Penner's easing curves). A tween that names none uses
/// <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Quadratic, starting slowly.</summary>
    InQuad,
    /// <summary>Quadratic, ending slowly; the default.</summary>
    OutQuad,
    /// <summary>Quadratic, slow at both ends.</summary>
    InOutQuad,
    /// <summary>Cubic, starting slowly.</summary>
    InCubic,
    /// <summary>Cubic, ending slowly.</summary>
    OutCubic,
    /// <summary>Cubic, slow at both ends.</summary>
    InOutCubic,
    /// <summary>Quartic, starting slowly.</summary>
    InQuart,
    /// <summary>Quartic, ending slowly.</summary>
    OutQuart,
    /// <summary>Quartic, slow at both ends.</summary>
    InOutQuart,
    /// <summary>Sine, starting slowly.</summary>
    InSine,
    /// <summary>Sine, ending slowly.</summary>
    OutSine,
    /// <summary>Sine, slow at both ends.</summary>
    InOutSine,
    /// <summary>Exponential, starting slowly.</summary>
    InExpo,
    /// <summary>Exponential, ending slowly.</summary>
    OutExpo,
    /// <summary>Exponential, slow at both ends.</summary>
    InOutExpo,
    /// <summary>Circular, starting slowly.</summary>
    InCirc,
    /// <summary>Circular, ending slowly.</summary>
    OutCirc,
    /// <summary>Circular, slow at both ends.</summary>
    InOutCirc,
    /// <summary>Pulls back below the start before going (overshoot 1.70158).</summary>
    InBack,
    /// <summary>Goes past the end and settles back (overshoot 1.70158).</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end (overshoot 1.70158, scaled by 1.525 as in Penner's formula).</summary>
    InOutBack,
    /// <summary>Springs up from the start.</summary>
    InElastic,
    /// <summary>Springs about the end before settling.</summary>
    OutElastic,
    /// <summary>Springs at both ends.</summary>
    InOutElastic,
    /// <summary>Bounces away from the start.</summary>
    InBounce,
    /// <summary>Bounces against the end like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}

/// <summary>How a tween with more than one loop repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop plays again from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo,
}

/// <summary>Evaluates the easing curves.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress for <paramref name="ease"/> at time fraction <paramref name="t"/>. The fraction is clamped to
    /// 0..1 and the result is exactly 0 at 0 and exactly 1 at 1; in between, back and elastic curves leave 0..1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack:
            {
                const float c3 = BackOvershoot + 1f;
                return c3 * t * t * t - BackOvershoot * t * t;
            }
            case Ease.OutBack:
            {
                const float c3 = BackOvershoot + 1f;
                return 1f + c3 * Pow3(t - 1f) + BackOvershoot * Pow2(t - 1f);
            }
            case Ease.InOutBack:
            {
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow2(2f * t) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (Pow2(2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InElastic:
            {
                const float c4 = 2f * MathF.PI / 3f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
            }
            case Ease.OutElastic:
            {
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            case Ease.InOutElastic:
            {
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
