using System.Diagnostics;

namespace Plunge.Core;

/// <summary>
/// Threads kept for the parallel-for, one slot each. After a work item a worker spins a little over a frame
/// for the next one, so a run every frame finds it awake; then it sleeps until it is handed another.
/// A hand-over may replace an item the worker has not yet taken: callers never depend on a worker.
/// </summary>
public static class JobWorkers
{
    // A little over a frame at 60 fps: a job run every frame finds its workers awake. Waking a sleeping
    // thread took 70–230 µs here, longer than the whole job.
    static long _spinTicks = Stopwatch.Frequency / 50;

    /// <summary>
    /// How long a worker spins for the next item before it sleeps. The window sets none: without a GPU the
    /// renderer's threads need every core, and a spinning worker costs a frame more than a late one costs the job.
    /// </summary>
    public static TimeSpan Spin
    {
        get => Stopwatch.GetElapsedTime(0, Volatile.Read(ref _spinTicks));
        set => Volatile.Write(ref _spinTicks, (long)(value.TotalSeconds * Stopwatch.Frequency));
    }

    static readonly Worker[] _workers = new Worker[Math.Max(0, Environment.ProcessorCount - 1)];
    static readonly Lock _gate = new();

    // The first wait of the process that blocks on a semaphore allocates; it happens here, before any worker
    // sleeps late in a run.
    static JobWorkers()
    {
        using var first = new SemaphoreSlim(0);
        first.Wait(1);
    }

    /// <summary>Hands <paramref name="item"/> to up to <paramref name="count"/> workers; returns how many of them were awake.</summary>
    internal static int Wake(IThreadPoolWorkItem item, int count)
    {
        count = Math.Min(count, _workers.Length);
        int awake = 0;
        for (int i = 0; i < count; i++)
            if ((Volatile.Read(ref _workers[i]) ?? Start(i)).Hand(item)) awake++;
        return awake;
    }

    static Worker Start(int i)
    {
        lock (_gate) return _workers[i] ??= new Worker(i);
    }

    sealed class Worker
    {
        readonly SemaphoreSlim _wake = new(0);
        IThreadPoolWorkItem? _item;
        int _sleeping;

        // Unsafe: the thread outlives whoever asked first, so it takes none of their context (a test's log capture).
        public Worker(int index) =>
            new Thread(Loop) { IsBackground = true, Name = $"job worker {index + 1}" }.UnsafeStart();

        /// <summary>False when the worker was asleep and has to be woken.</summary>
        public bool Hand(IThreadPoolWorkItem item)
        {
            Volatile.Write(ref _item, item);
            if (Interlocked.CompareExchange(ref _sleeping, 0, 1) != 1) return true;
            _wake.Release();
            return false;
        }

        void Loop()
        {
            long idleSince = Stopwatch.GetTimestamp();
            int spins = 0;
            while (true)
            {
                if (Interlocked.Exchange(ref _item, null) is { } item)
                {
                    item.Execute();
                    idleSince = Stopwatch.GetTimestamp();
                    continue;
                }
                if (Stopwatch.GetTimestamp() - idleSince < Volatile.Read(ref _spinTicks))
                {
                    // Yielding now and then leaves the core to any thread that has work.
                    if (++spins % 64 == 0) Thread.Yield();
                    else Thread.SpinWait(20);
                    continue;
                }
                // A full fence: a plain store could still sit in this core's buffer while the read below misses
                // an item handed over meanwhile, whose hand-over then sees no flag and wakes no one.
                Interlocked.Exchange(ref _sleeping, 1);
                // An item handed over just before the flag was set is taken now; one handed over after
                // clears the flag and releases the wait.
                if (Volatile.Read(ref _item) != null && Interlocked.CompareExchange(ref _sleeping, 0, 1) == 1) continue;
                _wake.Wait();
                idleSince = Stopwatch.GetTimestamp();
            }
        }
    }
}
