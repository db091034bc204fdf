/*
 * Checks that a parallel loop runs each index exactly once, whatever the split, the state of the
 * workers or an earlier failure. The jobs are structs that report through native arrays, whose
 * storage is shared by all copies of a job, so the test can read the results after Run returns.
 * Run must not return before all batches are done, since the arrays are read straight away. Tests
 * that change the workers' spin time restore it in a finally block, because it is shared by the
 * process.
 */
using Plunge.Core;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // sets the workers' spin, which every parallel-for shares
public class ParallelForTests
{
    struct CountJob : IJobParallelFor
    {
        public NativeArray<int> Hits;
        public NativeArray<int> Thread;
        public void Execute(int index)
        {
            // The indexer returns a reference, so the element itself is incremented. The atomic
            // increment keeps the count right even if two threads wrongly ran the same index.
            Interlocked.Increment(ref Hits[index]);
            Thread[index] = Environment.CurrentManagedThreadId;
        }
    }

    struct FailJob : IJobParallelFor
    {
        public readonly void Execute(int index)
        {
            // With batches of 2048 this index falls in the third, 4096 to 6143, so the failure
            // comes from the middle of the run.
            if (index == 5000) throw new InvalidOperationException("boom at 5000");
        }
    }

    // Batches on any thread but the caller's take milliseconds, far longer than the caller spins for them.
    struct SlowAwayJob : IJobParallelFor
    {
        public NativeArray<int> Hits;
        public int Caller;
        public void Execute(int index)
        {
            // A batch of four indices therefore takes at least 12 ms on a worker, while the
            // caller's own batches finish almost at once.
            if (Environment.CurrentManagedThreadId != Caller) Thread.Sleep(3);
            Interlocked.Increment(ref Hits[index]);
        }
    }

    /// <summary>
    /// Covers an empty run, a run shorter than one batch, one index over a full batch, single-index
    /// batches and a batch size larger than the length.
    /// </summary>
    [Theory]
    [InlineData(0, 2048)]
    [InlineData(1, 2048)]
    [InlineData(2047, 2048)]
    [InlineData(2049, 2048)]
    [InlineData(10230, 2048)]
    [InlineData(10230, 1)]
    [InlineData(100, 1000)]
    public void Every_index_runs_once_and_a_batch_stays_on_one_thread(int length, int batch)
    {
        using var hits = new NativeArray<int>(length);
        using var thread = new NativeArray<int>(length);
        var job = new CountJob { Hits = hits, Thread = thread };
        for (int run = 0; run < 3; run++) ParallelFor.Run(job, length, batch);

        for (int i = 0; i < length; i++) Assert.Equal(3, hits[i]);
        // i / batch * batch is the first index of i's batch: 5000 / 2048 is 2, so index 5000 is
        // compared with 4096. The thread ids are those of the last run.
        for (int i = 0; i < length; i++) Assert.Equal(thread[i / batch * batch], thread[i]);
    }

    [Fact]
    public void Workers_that_sleep_between_runs_are_woken_by_the_next_one()
    {
        using var hits = new NativeArray<int>(10230);
        using var thread = new NativeArray<int>(10230);
        var job = new CountJob { Hits = hits, Thread = thread };
        var spin = JobWorkers.Spin;
        JobWorkers.Spin = TimeSpan.Zero;
        try
        {
            for (int run = 0; run < 40; run++)
            {
                hits.AsSpan().Clear();
                ParallelFor.Run(job, 10230, 2048);
                for (int i = 0; i < 10230; i++) Assert.Equal(1, hits[i]);
                // Pauses of 0, 1 and 2 ms in turn let the next run meet the workers at different
                // stages of going to sleep.
                Thread.Sleep(run % 3);
            }
        }
        finally { JobWorkers.Spin = spin; }
    }

    [Fact]
    public void A_caller_done_first_waits_for_batches_that_outlast_its_spin()
    {
        using var hits = new NativeArray<int>(20);
        var job = new SlowAwayJob { Hits = hits, Caller = Environment.CurrentManagedThreadId };
        for (int run = 0; run < 5; run++)
        {
            hits.AsSpan().Clear();
            ParallelFor.Run(job, 20, 4);
            for (int i = 0; i < 20; i++) Assert.Equal(1, hits[i]);
        }
    }

    [Fact]
    public void Back_to_back_runs_of_changing_sizes_run_every_index_exactly_once()
    {
        using var hits = new NativeArray<int>(64);
        using var thread = new NativeArray<int>(64);
        var job = new CountJob { Hits = hits, Thread = thread };
        int[] lengths = { 2, 64, 5, 33, 1, 17 };
        for (int run = 0; run < 3000; run++)
        {
            int length = lengths[run % lengths.Length];
            hits.AsSpan().Clear();
            ParallelFor.Run(job, length, 1 + run % 4);
            // Indices past the current length are checked too. A worker still acting on an
            // earlier, longer run would leave a 1 where 0 is expected.
            for (int i = 0; i < 64; i++) Assert.Equal(i < length ? 1 : 0, hits[i]);
        }
    }

    [Fact]
    public void An_exception_in_a_batch_reaches_the_caller_and_the_next_run_works()
    {
        // Assert.Throws wants this exact type, so the job's exception must arrive without a
        // wrapper around it.
        var ex = Assert.Throws<InvalidOperationException>(() => ParallelFor.Run(new FailJob(), 10230, 2048));
        Assert.Contains("5000", ex.Message);

        using var hits = new NativeArray<int>(10230);
        using var thread = new NativeArray<int>(10230);
        ParallelFor.Run(new CountJob { Hits = hits, Thread = thread }, 10230, 2048);
        Assert.Equal(10230, hits.AsSpan().ToArray().Sum());
    }

    [Fact]
    public void The_default_split_is_five_batches()
    {
        // Four full batches cover 8192 indices and a fifth takes the remaining 2038.
        Assert.Equal(5, ParallelFor.BatchCount(10230, 2048));
        // With only ten indices the job never reaches its own throw at 5000, so the exception can
        // only come from the batch size of zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => ParallelFor.Run(new FailJob(), 10, 0));
    }
}
