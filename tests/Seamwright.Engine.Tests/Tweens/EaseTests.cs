/*
 * Checks the easing curves in two ways: through a running tween, which ties a curve to the value
 * written on an object, and by calling Easing.Evaluate at single points. The in-out curves listed
 * at half time all give 0.5 there, so a second table tells them apart a quarter of the way in.
 * AllEases feeds every enum value to the end-point test, so a new ease is covered there without a
 * row of its own.
 */
using Seamwright.Engine.Tweens;
using static Seamwright.Engine.Tests.Tweens.TweenFixture;

namespace Seamwright.Engine.Tests.Tweens;

public class EaseTests
{
    [Theory]
    // eased progress at half time, worked out by hand from the curves
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]   // 1 − cos 45°
    [InlineData(Ease.OutSine, 0.70710678f)]  // sin 45°
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]      // 2^−5
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397460f)]   // 1 − √¾
    [InlineData(Ease.OutCirc, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]   // 2.70158/8 − 1.70158/4: pulls back below the start
    [InlineData(Ease.OutBack, 1.0876975f)]   // overshoots the target
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)] // −2^−5 · sin(π/6)
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]  // 7.5625 · (0.5 − 1.5/2.75)² + 0.75
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void A_tween_follows_its_ease_and_ends_exactly_on_target(Ease ease, float atHalf)
    {
        var f = new TweenFixture();
        var item = f.Make();
        int completed = 0;
        item.TweenLocalMoveX(10f, 1f).SetEase(ease).OnComplete(() => completed++);

        f.Frames(30);
        // Back and elastic rows need values outside 0 to 10, such as about −0.877 for InBack, so a
        // tween must not clamp eased progress.
        Near(10f * atHalf, item.LocalPosition.X, 2e-4f);

        f.Frames(30);
        // Exact on purpose: the final value must be the target itself, whatever rounding the sixty
        // frame times add up to.
        Assert.Equal(10f, item.LocalPosition.X);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// At 0.25 an in-out curve is half its in curve at 0.5, as with InOutCubic: 0.125 / 2 = 0.0625.
    /// Back and elastic do not follow this.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.06698730f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184f)]  // overshoot 1.70158 × 1.525
    [InlineData(Ease.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.OutBack, 1.2f, 1f)]               // time outside 0..1 is clamped
    [InlineData(Ease.InBack, -0.5f, 0f)]
    public void Ease_values_off_the_middle(Ease ease, float t, float expected) =>
        Near(expected, Easing.Evaluate(ease, t), 1e-5f);

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // no jump just inside the ends
        Near(0f, Easing.Evaluate(ease, 1e-6f), 2e-3f);
        // Circular curves are steepest here: √(2 · 10^−6) is about 0.0014, which the tolerance has
        // to admit.
        Near(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2e-3f);
    }
}
