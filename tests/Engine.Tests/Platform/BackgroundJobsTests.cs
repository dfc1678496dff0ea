/*
 * Checks that BackgroundJobs runs work items off the calling thread, one at a time and in order,
 * and that handing one over allocates nothing. The jobs signal an event as they finish, and the
 * tests wait on it with a time limit, so a lost job fails the test instead of hanging it.
 */
using Zovanteer.Engine.Platform;

namespace Zovanteer.Engine.Tests.Platform;

public class BackgroundJobsTests
{
    private sealed class CountingJob : IThreadPoolWorkItem
    {
        /// <summary>
        /// Set last in Execute, so a test that has waited on it can read the plain fields Runs and
        /// ThreadId without a lock.
        /// </summary>
        public readonly ManualResetEventSlim Ran = new();
        public int Runs;
        public int ThreadId;

        public void Execute()
        {
            Runs++;
            ThreadId = Environment.CurrentManagedThreadId;
            Ran.Set();
        }
    }

    [Fact]
    public void Handing_jobs_over_allocates_nothing_and_each_runs_on_the_background_thread()
    {
        var job = new CountingJob();
        BackgroundJobs.Run(job); // the first hand-over starts the thread
        Assert.True(job.Ran.Wait(TimeSpan.FromSeconds(10)), "the first job did not run");

        long allocated = 0;
        for (int i = 0; i < 500; i++)
        {
            // Reset before the hand-over; a signal left from the previous round would end the wait
            // too early.
            job.Ran.Reset();
            // Counts the calling thread's allocations only. The wait and its message string stay
            // outside the measured span, and the warm-up run has already paid for starting the
            // thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            BackgroundJobs.Run(job);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(job.Ran.Wait(TimeSpan.FromSeconds(10)), $"job {i} did not run");
        }

        Assert.Equal(0, allocated);
        // One warm-up run plus 500 measured ones.
        Assert.Equal(501, job.Runs);
        Assert.NotEqual(Environment.CurrentManagedThreadId, job.ThreadId);
    }

    [Fact]
    public void Jobs_run_one_after_another_in_the_order_they_were_handed_over()
    {
        var order = new List<int>();
        var done = new CountdownEvent(20);
        var jobs = Enumerable.Range(0, 20).Select(n => new RecordingJob(n, order, done)).ToArray();
        foreach (var job in jobs) BackgroundJobs.Run(job);
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "not every job ran");
        lock (order) Assert.Equal(Enumerable.Range(0, 20), order);
    }

    private sealed class RecordingJob(int number, List<int> order, CountdownEvent done) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            // The number is added before the countdown is signalled, so the list is complete once
            // the wait ends.
            lock (order) order.Add(number);
            done.Signal();
        }
    }
}
