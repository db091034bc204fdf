using Plunge.Core;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // sets the workers' spin, which every parallel-for shares
public class JobWorkersTests
{
    sealed class Signal : IThreadPoolWorkItem
    {
        public volatile bool Ran;
        public void Execute() => Ran = true;
    }

    // The next item is handed over while the worker, just done with the last one, is going to sleep; a varying
    // delay walks the hand-over across that moment. A worker that sleeps through it never runs the item.
    [Fact]
    public void An_item_handed_to_a_worker_falling_asleep_runs()
    {
        var spin = JobWorkers.Spin;
        JobWorkers.Spin = TimeSpan.Zero;
        try
        {
            var item = new Signal();
            for (int i = 0; i < 100_000; i++)
            {
                item.Ran = false;
                Thread.SpinWait(i % 16);
                JobWorkers.Wake(item, 1);
                Assert.True(SpinWait.SpinUntil(() => item.Ran, TimeSpan.FromSeconds(10)), $"hand-over {i} never ran");
            }
        }
        finally { JobWorkers.Spin = spin; }
    }
}
