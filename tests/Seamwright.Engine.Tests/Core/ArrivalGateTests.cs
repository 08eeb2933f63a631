/*
 * Checks when background work becomes visible to the game through the runtime's Arrivals gate.
 * With Holds set, a tracked operation finished on another thread stays not done until a frame
 * begins, and that frame blocks until the work finishes or its own wait limit passes. Without
 * Holds, completion shows at once and frames do not wait.
 */
using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Core;

public class ArrivalGateTests
{
    // work a test finishes from another thread
    private sealed class Work(TimeSpan maxWait) : BackgroundOperation(maxWait)
    {
        public string? Result;

        public bool Finish(string result)
        {
            // Claim lets one side settle the work: after a time-out it fails, so a late answer
            // leaves Result alone. Result is set before Finished so that whoever sees the work
            // done also finds its answer.
            if (!Claim()) return false;
            Result = result;
            Finished();
            return true;
        }

        protected override void TimedOut() => Result = "timed out";
    }

    [Fact]
    public void Held_work_enters_at_the_start_of_the_next_frame_which_waits_for_a_late_answer()
    {
        var runtime = Runtime.CreateForTests();
        runtime.Arrivals.Holds = true;
        var work = new Work(TimeSpan.FromSeconds(10));
        runtime.Arrivals.Track(work);
        var worker = new Thread(() =>
        {
            // an answer slower than a frame
            Thread.Sleep(50);
            work.Finish("answer");
        });
        worker.Start();
        Assert.False(work.IsDone);
        runtime.RunFrame(1 / 60f);
        Assert.True(work.IsDone);
        Assert.Equal("answer", work.Result);
        worker.Join();
    }

    [Fact]
    public void Held_work_finished_at_once_is_still_not_seen_before_the_next_frame()
    {
        var runtime = Runtime.CreateForTests();
        runtime.Arrivals.Holds = true;
        var work = new Work(TimeSpan.FromSeconds(10));
        runtime.Arrivals.Track(work);
        var worker = new Thread(() => work.Finish("answer"));
        worker.Start();
        // Joining first means the answer is in before IsDone is read, so only the gate can be
        // holding it back.
        worker.Join();
        Assert.False(work.IsDone);
        runtime.RunFrame(1 / 60f);
        Assert.True(work.IsDone);
    }

    [Fact]
    public void Held_work_that_outlasts_its_own_time_out_enters_as_timed_out_and_a_late_answer_changes_nothing()
    {
        var runtime = Runtime.CreateForTests();
        runtime.Arrivals.Holds = true;
        var work = new Work(TimeSpan.FromMilliseconds(30));
        runtime.Arrivals.Track(work);
        // Nothing finishes this work, so the frame goes on only after the 30 ms limit has led to
        // TimedOut.
        runtime.RunFrame(1 / 60f);
        Assert.True(work.IsDone);
        Assert.Equal("timed out", work.Result);
        Assert.False(work.Finish("late"));
        Assert.Equal("timed out", work.Result);
    }

    [Fact]
    public void In_a_real_time_run_work_is_seen_as_soon_as_it_is_finished_and_no_frame_waits()
    {
        var runtime = Runtime.CreateForTests();
        var work = new Work(TimeSpan.FromSeconds(10));
        runtime.Arrivals.Track(work);
        runtime.RunFrame(1 / 60f);
        Assert.False(work.IsDone);
        work.Finish("answer");
        Assert.True(work.IsDone);
    }
}
