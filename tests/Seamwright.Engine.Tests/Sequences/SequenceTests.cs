/*
 * Drives coroutines on a live behaviour through a stepped test runtime and checks when each kind
 * of wait lets them go on. A test gets its harness and Host from Make, starts one or more of
 * Host's enumerators, steps frames, then reads the flags and the counter they set. Host carries
 * inputs as well: Flag and Operation.IsDone are switched by the test between frames.
 */
using System.Collections;
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Sequences;

public class SequenceTests
{
    private sealed class Host : Behaviour
    {
        public bool GameWaitDone, RealWaitDone, ConditionDone, OperationDone;
        public int Steps;
        public bool Flag;
        public readonly TestOperation Operation = new();

        public IEnumerator GameWait() { yield return new WaitForSeconds(1f); GameWaitDone = true; }
        public IEnumerator RealWait() { yield return Wait.RealSeconds(1f); RealWaitDone = true; }
        public IEnumerator Condition() { yield return new WaitUntil(() => Flag); ConditionDone = true; }
        public IEnumerator Operation_() { yield return Operation; OperationDone = true; }
        /// <summary>
        /// Never ends by itself. It steps at once and then every quarter second, so Steps is 1 on
        /// starting and 3 after half a second.
        /// </summary>
        public IEnumerator Counter() { while (true) { Steps++; yield return Wait.Seconds(0.25f); } }
    }

    private sealed class TestOperation : Seamwright.Engine.Services.IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    private static (GameHarness, Host) Make() => SequenceHost<Host>.Make();

    [Fact]
    public void At_time_scale_0_real_time_waits_go_on_and_game_time_waits_stop()
    {
        var (h, host) = Make();
        host.StartCoroutine(host.GameWait());
        host.StartCoroutine(host.RealWait());
        // The scale drops after both waits have begun, so it has to reach waits already in
        // progress and not just new ones.
        h.Runtime.Time.TimeScale = 0;
        h.Seconds(1.1f);
        Assert.True(host.RealWaitDone);
        Assert.False(host.GameWaitDone);
        h.Runtime.Time.TimeScale = 1;
        h.Seconds(1.1f);
        Assert.True(host.GameWaitDone);
    }

    [Fact]
    public void A_game_time_wait_of_one_second_ends_after_sixty_frames()
    {
        var (h, host) = Make();
        host.StartCoroutine(host.GameWait());
        // 59 frames are 59/60 s, just short of the wait; the sixtieth has to end it although
        // summed float frame times need not make exactly 1.
        h.Frames(59);
        Assert.False(host.GameWaitDone);
        h.Frames(1);
        Assert.True(host.GameWaitDone);
    }

    [Fact]
    public void Conditions_and_operations_are_waited_for()
    {
        var (h, host) = Make();
        host.StartCoroutine(host.Condition());
        host.StartCoroutine(host.Operation_());
        h.Frames(10);
        Assert.False(host.ConditionDone || host.OperationDone);
        host.Flag = true;
        host.Operation.IsDone = true;
        h.Frames(1);
        Assert.True(host.ConditionDone);
        Assert.True(host.OperationDone);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_and_ends_with_its_behaviour()
    {
        var (h, host) = Make();
        host.StartCoroutine(host.Counter());
        Assert.Equal(1, host.Steps);
        h.Seconds(0.5f);
        Assert.Equal(3, host.Steps);
        // Deactivating the owner ends the coroutine instead of pausing it: after reactivation a
        // further second adds no step.
        host.Owner.SetActive(false);
        h.Seconds(1f);
        host.Owner.SetActive(true);
        h.Seconds(1f);
        Assert.Equal(3, host.Steps);
        Assert.Equal(0, h.Runtime.Sequences.Count);
    }

    [Fact]
    public void Waiting_steps_allocate_nothing()
    {
        var (h, host) = Make();
        for (int i = 0; i < 20; i++) host.StartCoroutine(host.Counter());
        // Warm-up, so that first-use allocations fall before the baseline is read.
        h.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
