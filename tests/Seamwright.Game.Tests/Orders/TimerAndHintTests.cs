/*
 * Tests the customer timer and the hint bubble on their own in the bench scene. Timer and Hint
 * each pass a builder to OrdersFixture.Run, load the bench and hand back the harness with the
 * component that was built. The timer tests follow the count, the bar and the warning sound
 * through running out and through being switched off and on. The hint tests set the static demand
 * first and then check the pictures and the zoom.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Orders;
using static Seamwright.Game.Tests.Orders.OrdersFixture;

namespace Seamwright.Game.Tests.Orders;

public class TimerAndHintTests
{
    private static (GameHarness H, CustomerTimeManager Timer) Timer()
    {
        CustomerTimeManager? timer = null;
        // The builder runs while the bench scene loads, so timer is still null until Load returns
        // and must not be used before that.
        var h = Run(bench: (b, canvas) => timer = CustomerTimerLayout.Build(b, canvas)).Load(Bench).Frames(1);
        return (h, timer!);
    }

    /// <summary>
    /// Both conditions are needed, because hiding the timer disables its sound source.
    /// </summary>
    private static bool Warning(CustomerTimeManager t) => t.soundSource!.Enabled && t.soundSource.IsPlaying;

    private static float Fill(CustomerTimeManager t) => t.Owner.GetChild(0).Require<Image>().FillAmount;

    [Fact]
    public void The_warning_starts_with_a_third_of_the_time_left_and_the_bar_stays_empty_after_the_minute()
    {
        var (h, t) = Timer();
        Assert.False(t.stop);
        Assert.Equal(60, t.timeUsedInThisScene);
        // The bar shows the time left as a share of 60 seconds, so 21 seconds give 21 / 60 = 0.35.
        // The warning must still be silent here.
        h.Until(() => t.timeRemaining <= 21.01f, 60);
        Assert.InRange(t.timeRemaining, 20.99f, 21.01f);
        Assert.False(Warning(t));
        Assert.InRange(Fill(t), 0.349f, 0.351f);

        h.Until(() => t.timeRemaining <= 20.02f, 2);
        Assert.False(Warning(t));
        // 20 of 60 seconds is exactly a third, and the warning starts on reaching it. The check at
        // 20.02 just before pins the limit from the other side.
        h.Until(() => t.timeRemaining <= 20f, 1);
        Assert.True(Warning(t));
        Assert.Contains("timerWarning", h.Audio.Played);

        // Takes the count from 20 to about -20. The fill must stop at 0 although the time itself
        // runs on.
        h.Seconds(40f);
        Assert.Equal(0f, Fill(t));
        Assert.True(Warning(t));
        h.Seconds(30f);
        Assert.True(t.timeRemaining < -29f, "the time goes on below zero");
        Assert.Equal(0f, Fill(t));
        Assert.True(Warning(t));
        Assert.True(t.Owner.ActiveSelf);
    }

    [Fact]
    public void Hiding_and_showing_the_bar_refills_it_silences_it_and_counts_down_from_a_minute_again()
    {
        var (h, t) = Timer();
        h.Seconds(50f);
        Assert.True(Warning(t));

        t.Owner.SetActive(false);
        Assert.True(t.stop);
        Assert.Equal(60f, t.timeRemaining);
        Assert.Equal(1f, Fill(t));
        Assert.False(t.soundSource!.Enabled);
        // Time passing while the timer is hidden must not count. Ten seconds after it is shown
        // again about 50 are left, where a count that had kept running would show 45.
        h.Seconds(5f);
        Assert.Equal(60f, t.timeRemaining);

        t.Owner.SetActive(true);
        h.Seconds(10f);
        Assert.False(t.stop);
        Assert.InRange(t.timeRemaining, 49.9f, 50.05f);
        Assert.False(Warning(t));
    }

    private static (GameHarness H, HintBubbleManager Hint) Hint(int shirt, int cut, int fabric, int tie)
    {
        HintBubbleManager? hint = null;
        var h = Run(bench: (b, canvas) => hint = HintBubbleLayout.Build(b, canvas));
        // The demand is set after Run but before Load, because the bubble picks its pictures when
        // the bench scene brings it to life.
        TailorShopDemandScene.userDemandShirtType = shirt;
        TailorShopDemandScene.userDemandSkirtType = cut;
        TailorShopDemandScene.userDemandSkirtTexture = fabric;
        TailorShopDemandScene.userDemandTieTexture = tie;
        h.Load(Bench).Frames(1);
        return (h, hint!);
    }

    [Theory]
    [InlineData(0, 0, 5, 1)]
    [InlineData(1, 1, 2, 4)]
    [InlineData(2, 2, 3, 0)]
    public void The_bubble_shows_the_demand(int shirt, int cut, int fabric, int tie)
    {
        var (_, hint) = Hint(shirt, cut, fabric, tie);
        Assert.Equal(Wardrobe.ShirtPicture(shirt), hint.shirtPlace.Sprite!.Name);
        Assert.Equal(Wardrobe.SkirtPicture(cut, fabric), hint.skirtPlace.Sprite!.Name);
        Assert.Equal(Wardrobe.TiePicture(tie), hint.tiePlace.Sprite!.Name);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_skirt_cut_outside_the_three_leaves_the_skirt_picture_as_it_was(int cut)
    {
        var (_, hint) = Hint(1, cut, 4, 2);
        // Cuts 3 and -1 match none of the three, so the picture of cut 0 in fabric 0 from the
        // layout stays, even though fabric 4 was asked for. The tie is still updated, so a bad cut
        // does not stop the rest.
        Assert.Equal(Wardrobe.SkirtPicture(0, 0), hint.skirtPlace.Sprite!.Name);
        Assert.Equal(Wardrobe.TiePicture(2), hint.tiePlace.Sprite!.Name);
    }

    [Fact]
    public void Zooming_in_twice_then_out_returns_the_bubble_to_its_corner_while_it_wobbles()
    {
        var (h, hint) = Hint(0, 0, 0, 0);
        var o = hint.Owner;
        Assert.Equal(HintBubbleManager.RestingPlace, o.LocalPosition);
        h.Seconds(0.25f);
        Assert.InRange(o.LocalRotationZ, 1f, 10f);

        hint.ZoomInTheHint();
        h.Seconds(0.5f);
        // A second request half a second after the first must not add to it: the scale ends at 4
        // and not at 16.
        hint.ZoomInTheHint();
        h.Seconds(1.1f);
        Assert.Equal(4f, o.LocalScale.X, 3);
        AssertNear(HintBubbleManager.ZoomedPlace, o.LocalPosition);

        // A click on the bubble switches between the two states, so this one shrinks it to its
        // corner and the next enlarges it again.
        h.Click("HintBubble").Seconds(1.1f);
        Assert.Equal(1f, o.LocalScale.X, 3);
        AssertNear(HintBubbleManager.RestingPlace, o.LocalPosition);
        h.Click("HintBubble").Seconds(1.1f);
        Assert.Equal(4f, o.LocalScale.X, 3);
    }

    /// <summary>
    /// Compares X and Y to three decimals, since a movement may end a rounding error away from its
    /// target. Z is not compared.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
