/*
 * Pins down when a tween starts, advances, loops and completes, and what its handle does
 * afterwards. Each test makes its own TweenFixture and steps the runtime either in frames of 1/60
 * s or in one long frame that has to cross a delay or several loop ends at once. Where a linear
 * ease is set, position is proportional to elapsed time, so expected values can be worked out by
 * hand. The last test adds a coroutine, whose resume depends on the order of steps inside a frame.
 */
using System.Collections;
using Seamwright.Engine.Tweens;
using static Seamwright.Engine.Tests.Tweens.TweenFixture;

namespace Seamwright.Engine.Tests.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void A_new_tween_first_advances_in_the_next_frame_by_its_full_delta()
    {
        var f = new TweenFixture();
        var item = f.Make();
        var tween = item.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        Assert.Equal(0f, item.LocalPosition.X);

        f.Frames(30);
        Near(0.5f, item.LocalPosition.X, 1e-5f);
        // 59 frames leave the tween one frame short of its 1 s; the 60th must end it on exactly 1,
        // compared without tolerance.
        f.Frames(29);
        Assert.True(tween.IsActive);
        Assert.NotEqual(1f, item.LocalPosition.X);
        f.Frames(1);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, item.LocalPosition.X);
    }

    [Theory]
    // loops, type, one frame of this many seconds, expected x (0 → 10 linear over 1 s), still active
    [InlineData(2, LoopType.Restart, 1.5f, 5f, true)]
    [InlineData(2, LoopType.Restart, 2f, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 0.5f, 5f, true)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 7.5f, true)]
    [InlineData(2, LoopType.Yoyo, 1.75f, 2.5f, true)]
    [InlineData(2, LoopType.Yoyo, 2f, 0f, false)]      // an even number of yoyo loops ends back at the start
    [InlineData(3, LoopType.Yoyo, 5f, 10f, false)]
    [InlineData(-1, LoopType.Restart, 3.25f, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 2.25f, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 3.25f, 7.5f, true)]
    [InlineData(0, LoopType.Restart, 1f, 10f, false)]  // no loop count means one play
    public void Loops_repeat_and_carry_overshooting_time(int loops, LoopType type, float seconds, float expectedX, bool active)
    {
        var f = new TweenFixture();
        var item = f.Make();
        int completed = 0;
        var tween = item.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);

        // All the time passes in a single advance. With yoyo at 1.25 s, one loop is done and 0.25
        // s of the way back gives 10 − 2.5 = 7.5.
        f.Run(seconds);
        Near(expectedX, item.LocalPosition.X);
        Assert.Equal(active, tween.IsActive);
        // Completion counts the whole tween, not its loops: three loops inside one 5 s frame still
        // give 1.
        Assert.Equal(active ? 0 : 1, completed);
    }

    [Fact]
    public void An_endless_restart_loop_restarts_from_its_captured_start_and_never_completes()
    {
        var f = new TweenFixture();
        var item = f.Make("item", new(3, 0, 0));
        bool completed = false;
        var tween = item.TweenLocalMoveX(9f, 1f).SetLoops(-1).OnComplete(() => completed = true);

        f.Frames(18);
        float first = item.LocalPosition.X;
        // 18 frames are 0.3 s, where out-quad gives 0.51, so x is about 3 + 6 × 0.51 = 6.06, well
        // away from both ends.
        Assert.InRange(first, 3.1f, 8.9f);
        // 60 frames are exactly one loop, so x must come back to the same point of the next loop.
        f.Frames(60);
        Near(first, item.LocalPosition.X);
        f.Frames(60 * 20);
        // The wider tolerance allows for rounding that builds up over 1200 more frames.
        Near(first, item.LocalPosition.X, 1e-3f);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // 18 + 60 + 1200 frames are 21.3 s, so 21 loops are complete and the 22nd is under way.
        Assert.Equal(21, tween.CompletedLoops);
    }

    [Fact]
    public void A_yoyo_loop_plays_the_eased_forward_loop_mirrored_in_time()
    {
        var f = new TweenFixture();
        var item = f.Make();
        item.TweenLocalMoveX(10f, 1f).SetLoops(2, LoopType.Yoyo);
        f.Run(0.25f);
        float forwardAtQuarter = item.LocalPosition.X;
        f.Run(1.5f); // 1.75 s: a quarter of a loop before the end of the way back
        // The way back is 0.75 done, which mirrors to 0.25 of the forward loop, x = 4.375. Easing
        // the way back afresh would give 10 × (1 − 0.9375) = 0.625 instead.
        Near(forwardAtQuarter, item.LocalPosition.X);
        Near(10f * 0.4375f, forwardAtQuarter); // out-quad at 0.25
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_captured_when_it_starts()
    {
        var f = new TweenFixture();
        var item = f.Make();
        int started = 0;
        float startSeenAt = float.NaN;
        var tween = item.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => { started++; startSeenAt = item.LocalPosition.X; });

        // 29 frames are about 0.483 s, just inside the 0.5 s delay.
        f.Frames(29);
        Assert.Equal(0, started);
        Assert.False(tween.HasStarted);
        // moved by someone else during the delay: the tween starts from here
        item.LocalPosition = new(2, 0, 0);
        // The 30th frame uses up the delay with no time left over, so OnStart runs and the start
        // value is captured, but x has not moved yet.
        f.Frames(1);
        Assert.Equal(1, started);
        Assert.Equal(2f, startSeenAt);
        Near(2f, item.LocalPosition.X);

        f.Frames(30);
        // Half-way from the captured 2 to 10 is 6; a start captured when the tween was made would
        // give 5.
        Near(6f, item.LocalPosition.X);
        f.Frames(30);
        Assert.Equal(10f, item.LocalPosition.X);
        Assert.False(tween.IsActive);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Time_past_the_delay_counts_towards_the_tween()
    {
        var f = new TweenFixture();
        var item = f.Make();
        item.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f);
        // One frame covers both parts: 0.2 s goes to the delay and the remaining 0.5 s takes x
        // half-way.
        f.Run(0.7f);
        Near(5f, item.LocalPosition.X);
    }

    [Fact]
    public void OnComplete_runs_once_after_the_final_value_is_set()
    {
        var f = new TweenFixture();
        var item = f.Make();
        var seen = new List<float>();
        // Each call records the y it sees, so the single entry −4.2 proves both the count and that
        // the exact end value was already in place. Out-elastic swings past its end on the way,
        // which makes an unset final value show up.
        var tween = item.TweenLocalMoveY(-4.2f, 0.3f).SetEase(Ease.OutElastic).OnComplete(() => seen.Add(item.LocalPosition.Y));

        f.Frames(100);
        Assert.Equal(new[] { -4.2f }, seen);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.Runtime.Tweens.Count);
    }

    [Fact]
    public void Game_time_tweens_stop_at_time_scale_zero_and_real_time_tweens_do_not()
    {
        var f = new TweenFixture();
        var game = f.Make("game");
        var real = f.Make("real");
        game.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        real.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetRealTime();

        f.Runtime.Time.TimeScale = 0f;
        f.Run(0.5f);
        Assert.Equal(0f, game.LocalPosition.X);
        Near(5f, real.LocalPosition.X);

        f.Runtime.Time.TimeScale = 0.5f;
        // Half a second of real time at scale 0.5 is 0.25 s of game time, so the game tween
        // reaches 2.5, while the real-time one completes its full second.
        f.Run(0.5f);
        Near(2.5f, game.LocalPosition.X);
        Assert.Equal(10f, real.LocalPosition.X);
    }

    [Fact]
    public void A_zero_duration_tween_sets_its_end_at_its_first_advance()
    {
        var f = new TweenFixture();
        var item = f.Make();
        int completed = 0;
        // With no duration the endless loop count has no effect: the tween completes once, at its
        // first advance.
        item.TweenScale(2f, 0f).SetLoops(-1).OnComplete(() => completed++);
        Assert.Equal(System.Numerics.Vector3.One, item.LocalScale);
        f.Run(TweenFixture.Frame);
        Assert.Equal(new System.Numerics.Vector3(2), item.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tweens_made_in_a_callback_start_next_frame_and_tweens_killed_in_one_stop_at_once()
    {
        var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        var c = f.Make("c");
        // The callback captures these variables, not their values, so it sees b's tween although
        // killed is assigned after the callback is made.
        Tween made = default;
        Tween killed = default;
        a.TweenLocalMoveX(1f, 0.5f).OnComplete(() =>
        {
            made = c.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
            killed.Kill();
        });
        // b's tween comes after a's in the runner and is killed by a's callback before its turn in that frame
        killed = b.TweenLocalMoveX(10f, 2f).SetEase(Ease.Linear);

        // Stops one frame before a's 0.5 s tween completes, to note where b stands before the
        // callback kills its tween.
        f.Frames(29);
        float bBefore = b.LocalPosition.X;
        f.Frames(1);
        Assert.True(made.IsActive);
        Assert.Equal(0f, c.LocalPosition.X);
        Assert.Equal(bBefore, b.LocalPosition.X);
        Assert.False(killed.IsActive);

        f.Frames(1);
        // Made during frame 30, c's tween first advances in frame 31, by one frame's 10/60.
        Near(10f / 60f, c.LocalPosition.X, 1e-5f);
        Assert.Equal(bBefore, b.LocalPosition.X);
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("pause")]
    [InlineData("settings")]
    public void A_handle_kept_past_its_tween_leaves_the_tween_that_reuses_its_place_alone(string what)
    {
        var f = new TweenFixture();
        var first = f.Make("first");
        var walker = f.Make("walker");
        var old = first.TweenLocalMoveX(1f, 0.1f);
        // 0.2 s outlasts the 0.1 s tween, so its place is free before walk is made.
        f.Run(0.2f);
        Assert.False(old.IsActive);
        Assert.Null(old.Target);

        var walk = walker.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        switch (what)
        {
            case "kill": Assert.False(old.Kill()); break;
            case "pause": Assert.False(old.Pause()); break;
            // Kill and Pause report false on an old handle, but the setters only return a handle
            // to chain on, so their lack of effect is checked on walk's own settings below.
            default: old.SetDelay(5f).SetLoops(-1).SetEase(Ease.OutBack); break;
        }
        Assert.NotEqual(old, walk);
        Assert.True(walk.IsActive);
        Assert.Equal((0f, 1, Ease.Linear), (walk.Delay, walk.Loops, walk.Ease));
        f.Frames(30);
        Near(5f, walker.LocalPosition.X, 1e-4f);
        f.Frames(30);
        Assert.Equal(10f, walker.LocalPosition.X);
        Assert.Equal(1f, first.LocalPosition.X);
    }

    private sealed class WaitsForTween : Behaviour
    {
        /// <summary>
        /// Has to be set before the sequence starts, because Run yields whatever it holds at that
        /// moment.
        /// </summary>
        public Tween? Tween;
        public float XWhenDone = float.NaN;
        /// <summary>
        /// Stays −1 until the wait is over, which lets the test tell "not resumed yet" from a real
        /// frame number.
        /// </summary>
        public int FrameWhenDone = -1;

        public IEnumerator Run()
        {
            yield return Tween;
            XWhenDone = Owner.LocalPosition.X;
            FrameWhenDone = Runtime.Time.FrameCount;
        }
    }

    [Fact]
    public void A_sequence_waiting_on_a_tween_resumes_after_it_completes()
    {
        var f = new TweenFixture();
        var item = f.Make();
        var waiter = item.AddComponent<WaitsForTween>();
        waiter.Tween = item.TweenLocalMoveX(3f, 0.5f);
        waiter.StartCoroutine(waiter.Run());

        f.Frames(30);
        Assert.Equal(-1, waiter.FrameWhenDone); // the tween completes in step 6, after sequences resumed in step 5
        f.Frames(1);
        // The tween ends in frame 30, and sequences get their next turn in frame 31.
        Assert.Equal(31, waiter.FrameWhenDone);
        Assert.Equal(3f, waiter.XWhenDone);
    }
}
