/*
 * Tests sequences that are pooled and run many times without allocating. A CountTo is taken from
 * the Host's pool, reset with Set, and passed to StartCoroutine; when its run ends or is stopped,
 * InUse clears and the pool can hand it out again. The tests follow that cycle through normal
 * completion, overlapping use, interruption and nesting, and finally measure that repeated runs
 * allocate nothing.
 */
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Sequences;

public class ReusableSequenceTests
{
    // counts to its limit, one step per 0.1 s, then sets Finished
    private sealed class CountTo : ReusableSequence
    {
        public int Count, Limit;
        public bool Finished;

        /// <summary>
        /// Clears what the last run left behind. Without it a reused instance would still have
        /// Count at its limit and end at once.
        /// </summary>
        public CountTo Set(int limit)
        {
            Count = 0;
            Limit = limit;
            Finished = false;
            return this;
        }

        public override bool MoveNext()
        {
            // Checked before counting, so a limit of 3 takes four calls: three that wait, and a
            // last one 0.3 s in that finishes.
            if (Count >= Limit)
            {
                Finished = true;
                return false;
            }
            Count++;
            Current = Wait.Seconds(0.1f);
            return true;
        }
    }

    private sealed class Host : Behaviour
    {
        public readonly SequencePool<CountTo> Pool = new(2);

        public System.Collections.IEnumerator Outer(CountTo inner)
        {
            // The outer sequence goes on waiting for 10 s afterwards, so the inner one has to be
            // freed by its own end and not by that of the outer.
            yield return inner;
            yield return Wait.Seconds(10f);
        }
    }

    private static (GameHarness, Host) Make() => SequenceHost<Host>.Make();

    [Fact]
    public void It_runs_as_an_iterator_would_and_is_handed_out_again_once_its_run_is_over()
    {
        var (h, host) = Make();
        var first = host.Pool.Take().Set(3);
        var handle = host.StartCoroutine(first);
        // StartCoroutine runs the first step within the call.
        Assert.Equal(1, first.Count);
        h.Seconds(0.35f);
        Assert.True(first.Finished);
        Assert.True(handle.IsDone);
        h.Frames(1);
        Assert.False(first.InUse);

        var again = host.Pool.Take().Set(2);
        Assert.Same(first, again);
        // The handle is reused along with the sequence, so one kept from an earlier run reports on
        // the current run.
        Assert.Same(handle, host.StartCoroutine(again));
        Assert.False(handle.IsDone);
        h.Seconds(0.25f);
        Assert.Equal(2, again.Count);
        // The pool made its two up front, and reuse added none.
        Assert.Equal(2, host.Pool.Made);
    }

    [Fact]
    public void Running_ones_are_not_handed_out_and_one_still_running_cannot_be_started_again()
    {
        var (h, host) = Make();
        var a = host.Pool.Take().Set(5);
        host.StartCoroutine(a);
        var b = host.Pool.Take().Set(5);
        // Taking alone reserves an instance: b was not started, yet it is not given out again.
        // With both taken, the pool grows to 3 instead of failing.
        var c = host.Pool.Take();
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        Assert.Equal(3, host.Pool.Made);
        Assert.Throws<InvalidOperationException>(() => host.StartCoroutine(a));
    }

    [Fact]
    public void One_stopped_half_way_by_its_behaviour_or_run_under_another_sequence_is_free_again()
    {
        var (h, host) = Make();
        // 100 steps would take 10 s, so only the disabling can have ended it within one frame.
        var stopped = host.Pool.Take().Set(100);
        host.StartCoroutine(stopped);
        host.Enabled = false;
        h.Frames(1);
        Assert.False(stopped.InUse);

        host.Enabled = true;
        var inner = host.Pool.Take().Set(1);
        host.StartCoroutine(host.Outer(inner));
        h.Seconds(0.3f);
        Assert.True(inner.Finished);
        Assert.False(inner.InUse);
    }

    [Fact]
    public void Running_it_again_and_again_allocates_nothing()
    {
        var (h, host) = Make();
        // Warm-up rounds, so that one-time allocations fall outside the measurement.
        for (int i = 0; i < 3; i++)
        {
            host.StartCoroutine(host.Pool.Take().Set(2));
            h.Seconds(0.3f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            host.StartCoroutine(host.Pool.Take().Set(2));
            // Two steps end after 0.2 s, so the instance is back in the pool before the next round
            // takes one; a shorter wait would make the pool grow and allocate.
            h.Seconds(0.3f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
