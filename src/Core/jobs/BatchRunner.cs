using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Plunge.Core;

/// <summary>
/// The reusable state of the parallel-for of one job type. It hands itself to the job workers as their work item,
/// so a run allocates nothing, and the caller takes batches too, so a run never waits for a worker to start
/// (beyond a few microseconds left to awake workers): it waits only for batches already taken. A worker that
/// starts late finds no batch left and leaves, or helps with a later run; it reads a run's job only after taking
/// one of that run's batches.
/// </summary>
sealed class BatchRunner<T> : IThreadPoolWorkItem where T : struct, IJobParallelFor
{
    public static readonly BatchRunner<T> Shared = new();

    // Set while this thread runs a batch of this job type: a nested run of the same type would wait on itself.
    [ThreadStatic] static bool _inBatch;

    static readonly long WaitSpinTicks = Stopwatch.Frequency / 5000; // 200 µs
    // A spinning worker sees a hand-over within 1–2 µs.
    static readonly long TakeGraceTicks = Stopwatch.Frequency / 200_000; // 5 µs

    readonly Lock _gate = new();
    readonly ManualResetEventSlim _done = NewDoneEvent();
    T _job;
    int _length, _batchSize, _batchCount;

    // The run's batch count (high half) and its next batch (low half) in one word, so a take and the count it
    // is checked against always belong to the same run, however late the taker is. Closed: a count of 0.
    long _takes;
    int _finished;
    volatile bool _failed;
    Exception? _error;

    public void Run(in T job, int length, int batchSize)
    {
        if (_inBatch) throw new InvalidOperationException($"a parallel-for of {typeof(T).Name} cannot start inside one of its own batches");
        lock (_gate)
        {
            _job = job;
            _length = length;
            _batchSize = batchSize;
            _batchCount = ParallelFor.BatchCount(length, batchSize);
            _finished = 0;
            _failed = false;
            _error = null;
            _done.Reset();
            // Publishing the count releases the run: everything above is written before any batch is taken.
            Interlocked.Exchange(ref _takes, (long)_batchCount << 32);
            int awake = JobWorkers.Wake(this, _batchCount);
            // A caller back from a sleep runs a batch slower than a worker that kept spinning: when awake
            // workers can take every batch, it leaves them the batches for a moment and runs only what is left.
            if (awake >= _batchCount) WaitForTakes();
            Work();
            WaitForTakenBatches();
            Interlocked.Exchange(ref _takes, 0L);
            _job = default;
            if (_error is { } error)
            {
                _error = null;
                ExceptionDispatchInfo.Throw(error);
            }
        }
    }

    // The event makes its lock the first time a wait blocks; one short wait now makes it, not a run late in a game.
    static ManualResetEventSlim NewDoneEvent()
    {
        var done = new ManualResetEventSlim(false, spinCount: 0);
        done.Wait(1);
        return done;
    }

    void WaitForTakes()
    {
        long until = Stopwatch.GetTimestamp() + TakeGraceTicks;
        while ((int)Volatile.Read(ref _takes) < _batchCount && Stopwatch.GetTimestamp() < until) Thread.SpinWait(5);
    }

    // Every batch left is already running, so it ends within about a batch's time: a short spin usually
    // sees it end, where blocking would add the tens of microseconds a wake-up costs. It watches the event,
    // not the count, so that the last batch's Set cannot land in the next run.
    void WaitForTakenBatches()
    {
        long until = Stopwatch.GetTimestamp() + WaitSpinTicks;
        while (!_done.IsSet)
        {
            if (Stopwatch.GetTimestamp() > until)
            {
                _done.Wait();
                return;
            }
            // The shortest unit (about 75 ns here; 20 took 750 ns) sees the end about 0.3 µs sooner.
            Thread.SpinWait(1);
        }
    }

    void IThreadPoolWorkItem.Execute() => Work();

    void Work()
    {
        _inBatch = true;
        try
        {
            while (true)
            {
                long take = Interlocked.Increment(ref _takes);
                int count = (int)(take >> 32);
                int batch = (int)(take & 0xFFFF_FFFF) - 1;
                if (batch >= count) break;
                if (!_failed) RunBatch(batch);
                if (Interlocked.Increment(ref _finished) == count) _done.Set();
            }
        }
        finally { _inBatch = false; }
    }

    void RunBatch(int batch)
    {
        try
        {
            // Each batch works on its own copy of the job, as a scheduler's worker would.
            T job = _job;
            int end = Math.Min(_length, (batch + 1) * _batchSize);
            for (int i = batch * _batchSize; i < end; i++) job.Execute(i);
        }
        catch (Exception ex)
        {
            // The remaining batches are skipped; the caller rethrows the first failure.
            Interlocked.CompareExchange(ref _error, ex, null);
            _failed = true;
        }
    }
}
