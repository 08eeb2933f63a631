/*
 * Tests the worker pool that turns submitted jobs into results on its own threads: how much
 * finished work may pile up, in which order jobs are picked and what stopping waits for. The test
 * thread submits jobs, then polls TryTake and sleeps in WaitForResult when nothing is ready. Loops
 * and waits have time limits where a stuck worker could otherwise hang the run, and events hold
 * workers at a known point where the order matters.
 */
using Seamwright.Art;

namespace Seamwright.Art.Tests;

public class ArtWorkersTests
{
    [Theory]
    [InlineData(10, 15)]
    // a result larger than the bound still comes, one at a time
    [InlineData(40, 15)]
    public void Results_waiting_to_be_taken_stay_within_the_bound_and_all_of_them_come(int resultBytes, int bound)
    {
        using var workers = new ArtWorkers<int, byte[]>(i => new byte[resultBytes], _ => 1, _ => 0, threads: 3, r => r.Length, bound);
        for (int i = 0; i < 6; i++) workers.Submit(i);

        // Gives the three threads time to run into the bound. With results of 10 bytes and a bound
        // of 15 one may wait, since a second would make 20; with 40 the single oversized result
        // waits alone.
        Thread.Sleep(300);
        Assert.InRange(workers.WaitingBytes, resultBytes, Math.Max(resultBytes, bound));

        int taken = 0;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (taken < 6 && DateTime.UtcNow < until)
        {
            if (workers.TryTake(out _)) taken++;
            else workers.WaitForResult(TimeSpan.FromMilliseconds(50));
            Assert.True(workers.WaitingBytes <= Math.Max(resultBytes, bound));
        }
        Assert.Equal(6, taken);
        Assert.Equal(0, workers.InFlight);
        Assert.Equal(0, workers.WaitingBytes);
    }

    [Fact]
    public void The_most_urgent_job_goes_first_and_the_largest_among_equals()
    {
        var order = new List<int>();
        var gate = new ManualResetEventSlim();
        var picked = new ManualResetEventSlim();
        // one thread, held at its first job until everything is queued
        using var workers = new ArtWorkers<int, object>(i =>
        {
            // Job 0 blocks the only thread, so the other five are all queued before the next
            // choice is made.
            if (i == 0)
            {
                picked.Set();
                gate.Wait();
            }
            lock (order) order.Add(i);
            return new object();
        }, i => i % 10, i => i >= 100 ? 1 : 0, threads: 1, _ => 0, long.MaxValue);
        workers.Submit(0);
        Assert.True(picked.Wait(TimeSpan.FromSeconds(10)));
        foreach (int job in new[] { 101, 3, 109, 7, 5 }) workers.Submit(job);
        gate.Set();
        for (int taken = 0; taken < 6;)
        {
            if (workers.TryTake(out _)) taken++;
            else workers.WaitForResult(TimeSpan.FromMilliseconds(50));
        }
        // Lower urgency numbers go first, so the jobs under 100 precede the others. Within a group
        // the size, i % 10, decides: 7, 5, 3, then 109 with 9 before 101 with 1.
        Assert.Equal(new[] { 0, 7, 5, 3, 109, 101 }, order);
    }

    [Fact]
    public void Stopping_waits_for_a_picture_still_being_drawn()
    {
        // the renderer frees what the workers draw into right after stopping them: none may still be drawing then
        var started = new ManualResetEventSlim();
        bool finished = false;
        var workers = new ArtWorkers<int, object>(_ =>
        {
            started.Set();
            Thread.Sleep(300);
            Volatile.Write(ref finished, true);
            return new object();
        }, _ => 1, _ => 0, threads: 2, _ => 0, long.MaxValue);
        workers.Submit(1);
        // Without this wait Dispose could come before the job was picked up, and the test would
        // not show that running work is waited for.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        workers.Dispose();
        Assert.True(Volatile.Read(ref finished));
    }
}
