using System.Runtime.ExceptionServices;

namespace Plunge.Core;

/// <summary>
/// The reusable state of the parallel-for of one job type. It queues itself as the thread pool's work item,
/// so a run allocates nothing; it returns only after every queued worker has left, so no straggler of one
/// run can see the next run's job.
/// </summary>
sealed class BatchRunner<T> : IThreadPoolWorkItem where T : struct, IJobParallelFor
{
    public static readonly BatchRunner<T> Shared = new();

    // Set while this thread runs a batch of this job type: a nested run of the same type would wait on itself.
    [ThreadStatic] static bool _inBatch;

    readonly object _gate = new();
    readonly ManualResetEventSlim _done = new(false);
    T _job;
    int _length, _batchSize, _batchCount;
    int _nextBatch, _outstanding;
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
            _nextBatch = 0;
            _error = null;
            int workers = Math.Min(_batchCount, Environment.ProcessorCount) - 1;
            _outstanding = workers + 1;
            _done.Reset();
            for (int i = 0; i < workers; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            Work();
            _done.Wait();
            _job = default;
            if (_error is { } error)
            {
                _error = null;
                ExceptionDispatchInfo.Throw(error);
            }
        }
    }

    void IThreadPoolWorkItem.Execute() => Work();

    void Work()
    {
        _inBatch = true;
        try
        {
            // Each thread works on its own copy of the job, as a scheduler's worker would.
            T job = _job;
            int batch;
            while ((batch = Interlocked.Increment(ref _nextBatch) - 1) < _batchCount)
            {
                int end = Math.Min(_length, (batch + 1) * _batchSize);
                for (int i = batch * _batchSize; i < end; i++) job.Execute(i);
            }
        }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref _error, ex, null);
            // The remaining batches are abandoned.
            Volatile.Write(ref _nextBatch, int.MaxValue / 2);
        }
        finally
        {
            _inBatch = false;
            if (Interlocked.Decrement(ref _outstanding) == 0) _done.Set();
        }
    }
}
