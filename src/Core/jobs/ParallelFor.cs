namespace Plunge.Core;

/// <summary>Runs a job over an index range in batches on the calling thread and the <see cref="JobWorkers"/>, and returns once every index is done.</summary>
public static class ParallelFor
{
    /// <summary>
    /// Calls <c>Execute(i)</c> for every i in 0 .. <paramref name="length"/> − 1. Each batch of
    /// <paramref name="innerBatchSize"/> consecutive indices runs on one thread; the calling thread takes
    /// batches too. The first exception of any batch is rethrown here after the others have stopped.
    /// </summary>
    public static void Run<T>(in T job, int length, int innerBatchSize) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(innerBatchSize);
        if (length == 0) return;
        BatchRunner<T>.Shared.Run(job, length, innerBatchSize);
    }

    /// <summary>How many batches a run of <paramref name="length"/> indices is cut into.</summary>
    public static int BatchCount(int length, int innerBatchSize) => (length + innerBatchSize - 1) / innerBatchSize;
}
