/*
 * Tests RealTimeDelay, which runs an action once after a span of real time, unaffected by the
 * game's time scale or by scene changes. The harness advances a sixtieth of a second per frame, so
 * spans turn into exact frame counts, such as 0.5 s into 30 frames. The tests cover running,
 * restarting, cancelling, and starting the delay from its own action or from another one ending in
 * the same frame.
 */
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Sequences;

public class RealTimeDelayTests
{
    private static GameHarness TwoScenes()
    {
        var h = new GameHarness(rt =>
        {
            rt.Scenes.Register("A", 0, ctx => new SceneObject(ctx.Runtime, "inA"));
            rt.Scenes.Register("B", 1, ctx => new SceneObject(ctx.Runtime, "inB"));
        });
        return h.Load("A");
    }

    [Fact]
    public void It_runs_its_action_after_its_real_time_while_the_game_is_paused_and_across_a_scene_load()
    {
        var h = TwoScenes();
        var ran = new List<int>();
        var delay = new RealTimeDelay(h.Runtime, () => ran.Add(h.Runtime.Time.FrameCount));
        // Stops game time; a delay counted in scaled time would never end.
        h.Runtime.Time.TimeScale = 0;
        int startFrame = h.Runtime.Time.FrameCount;
        delay.Start(0.5);
        Assert.True(delay.Pending);
        h.Frames(10);
        h.Runtime.Scenes.LoadAsync("B");
        // 10 + 19 = 29 frames, one short of the 30 that 0.5 s takes, with the scene load in
        // between.
        h.Frames(19);
        Assert.Empty(ran);
        h.Frames(1);
        Assert.Equal([startFrame + 30], ran);
        Assert.False(delay.Pending);
        // Long enough for a second run if the delay wrongly repeated.
        h.Frames(60);
        Assert.Single(ran);
    }

    [Fact]
    public void Started_again_it_moves_its_end_and_cancelled_it_does_not_run()
    {
        var h = TwoScenes();
        int ran = 0;
        var delay = new RealTimeDelay(h.Runtime, () => ran++);
        delay.Start(0.5);
        h.Frames(20);
        // Restarting replaces the old end. The first would have come 10 frames from now; the new
        // one comes after the full 30.
        delay.Start(0.5);
        h.Frames(29);
        Assert.Equal(0, ran);
        h.Frames(1);
        Assert.Equal(1, ran);

        delay.Start(0.2);
        h.Frames(5);
        // Cancelled after 5 of its 12 frames, so the count stays at 1.
        delay.Cancel();
        h.Frames(60);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Its_action_may_start_it_again_and_so_may_a_sequence_resumed_after_it_in_the_same_frame()
    {
        var h = TwoScenes();
        var ran = new List<int>();
        // Declared before it is created because its own action refers to it.
        RealTimeDelay? delay = null;
        delay = new RealTimeDelay(h.Runtime, () =>
        {
            ran.Add(h.Runtime.Time.FrameCount);
            // Only the first run starts it again; without the condition it would go on for ever.
            if (ran.Count == 1) delay!.Start(0.25);
        });
        int start = h.Runtime.Time.FrameCount;
        delay.Start(0.25);
        h.Frames(40);
        Assert.Equal([start + 15, start + 30], ran);

        // a sequence that wakes in the frame the delay ends, after it, starts it once more: it must not be lost
        var rearm = new RealTimeDelay(h.Runtime, () => delay.Start(0.25));
        start = h.Runtime.Time.FrameCount;
        delay.Start(0.25);
        // Started second, so it ends in the same frame but after the other delay. Its action then
        // restarts a delay that has only just finished, giving runs at 15 and 30 frames.
        rearm.Start(0.25);
        h.Frames(40);
        Assert.Equal([start + 15, start + 30], ran.Skip(2));
        // both delays stand for themselves, once, in the runner
        Assert.Equal(0, h.Runtime.Sequences.Count);
    }
}
