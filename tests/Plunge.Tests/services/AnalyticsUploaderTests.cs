/*
 * Runs an AnalyticsUploader against a local EventCollector and checks what arrives, in which
 * batches, and what stays in the AnalyticsQueue. QueueWith fills a queue file in a temporary
 * folder, Upload starts sending from it, and the collector records each request and can be told
 * which statuses to answer. Tests wait for the queue to empty, then compare the recorded batches.
 * Whatever goes through Own is disposed after the test.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class AnalyticsUploaderTests : IDisposable
{
    /// <summary>
    /// Short enough for several attempts to fit into the sleeps and waits below.
    /// </summary>
    static readonly UploadTiming Fast = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50),
        TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(5));

    readonly string _dir = TempDir.Create();
    /// <summary>
    /// Picked before anything listens on it, so an uploader can be aimed at the port while it is
    /// still closed.
    /// </summary>
    readonly int _port = EventCollector.FreePort();
    readonly List<IDisposable> _owned = new();

    string QueuePath => Path.Combine(_dir, "analytics.db");

    public void Dispose()
    {
        // Newest first, so an uploader goes before the queue it was built on; the folder holding
        // the queue file is deleted last.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        TempDir.Delete(_dir);
    }

    T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    /// <summary>
    /// Event i carries its number twice, for example {"id":"id2","n":2}, so tests can check both
    /// identity and order.
    /// </summary>
    AnalyticsQueue QueueWith(int count, int capacity = AnalyticsQueue.DefaultCapacity)
    {
        var queue = Own(AnalyticsQueue.Open(QueuePath, capacity));
        for (int i = 0; i < count; i++) queue.Append("id" + i, $$"""{"id":"id{{i}}","n":{{i}}}""");
        return queue;
    }

    AnalyticsUploader Upload(AnalyticsQueue queue) => Own(new AnalyticsUploader(queue, new Uri($"http://127.0.0.1:{_port}/events"), Fast));

    static int[] Numbers(IEnumerable<System.Text.Json.JsonElement> events) => events.Select(e => e.GetProperty("n").GetInt32()).ToArray();

    [Fact]
    public void Events_queued_while_the_endpoint_is_down_arrive_once_it_is_up_exactly_once_and_in_order()
    {
        var queue = QueueWith(3);
        Upload(queue);
        Thread.Sleep(400); // several attempts against a closed port
        // Failed connections must leave the events in the queue.
        Assert.Equal(3, queue.Count);
        queue.Append("id3", """{"id":"id3","n":3}""");

        var collector = Own(new EventCollector(_port));
        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Thread.Sleep(300); // a few more flushes: nothing is sent twice
        Assert.Equal(new[] { 0, 1, 2, 3 }, Numbers(collector.Accepted));
        // All four events were queued before the collector listened, so one request carries them;
        // a resend would show up as a second batch.
        Assert.Single(collector.Batches);
    }

    [Fact]
    public void A_long_queue_goes_out_in_batches_of_at_most_five_hundred_oldest_first()
    {
        var collector = Own(new EventCollector(_port));
        // Filled before the uploader starts, so the batch sizes are predictable: 1200 events make
        // 500, 500 and 200.
        var queue = QueueWith(1200);
        Upload(queue);

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Assert.Equal(new[] { 500, 500, 200 }, collector.Batches.Select(b => b.Events.Length));
        Assert.Equal(Enumerable.Range(0, 1200), Numbers(collector.Accepted));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(429)]
    public void A_busy_or_failing_server_keeps_the_batch_for_a_later_try(int status)
    {
        var collector = Own(new EventCollector(_port));
        // Scripts two failures; the third request then gets 200, which gives the three statuses
        // expected below.
        collector.Answer(status, status);
        Log.ClearCaptured();
        var queue = QueueWith(2);
        Upload(queue);

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        var batches = collector.Batches;
        Assert.Equal(new[] { status, status, 200 }, batches.Select(b => b.Status));
        // Each retry must carry the same events in the same order, with none lost or split off.
        Assert.All(batches, b => Assert.Equal(new[] { "id0", "id1" }, b.Events.Select(e => e.GetProperty("id").GetString())));
        Assert.False(Log.Contains("rejected"));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(302)]
    public void Any_other_answer_drops_the_batch_and_logs_the_rejection(int status)
    {
        var collector = Own(new EventCollector(_port));
        collector.Answer(status);
        Log.ClearCaptured();
        var queue = QueueWith(2);
        Upload(queue);

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        // Leaves time for a wrongly repeated request to reach the collector before the batches are
        // counted.
        Thread.Sleep(200);
        Assert.Single(collector.Batches);
        Assert.Equal(1, Log.Count($"[events] the analytics endpoint rejected 2 events with {status}"));
    }

    [Fact]
    public void The_queue_is_capped_by_dropping_its_oldest_events_with_a_log_line()
    {
        Log.ClearCaptured();
        var queue = QueueWith(8, capacity: 5);

        Assert.Equal(5, queue.Count);
        // The slice takes the character before the closing brace, so {"id":"id7","n":7} gives 7.
        // This works only for one-digit numbers.
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, queue.Peek(10).Select(e => int.Parse(e.Json[^2..^1])));
        // With room for five, the sixth, seventh and eighth appends each drop one event (0, 1, 2)
        // and log it, which leaves 3 to 7.
        Assert.Equal(3, Log.Count("[events] queue full (5 events): dropped the oldest 1"));
    }

    [Fact]
    public void A_queue_file_that_is_not_a_database_is_left_alone_and_the_run_queues_in_memory()
    {
        File.WriteAllText(QueuePath, "this is not a database at all, but it is somebody's file");
        Log.ClearCaptured();

        var queue = QueueWith(2);

        Assert.Equal(2, queue.Count);
        Assert.Equal(1, Log.Count("[events] cannot open the event queue"));
        // The fallback must not overwrite or recreate the file it could not open.
        Assert.Equal("this is not a database at all, but it is somebody's file", File.ReadAllText(QueuePath));
    }

    [Fact]
    public void Flush_sends_at_once_and_reports_whether_it_finished()
    {
        var queue = QueueWith(0);
        // With ten minutes between regular passes, only the Flush call can deliver the event
        // within the test's time.
        var uploader = Own(new AnalyticsUploader(queue, new Uri($"http://127.0.0.1:{_port}/events"),
            Fast with { FlushInterval = TimeSpan.FromMinutes(10) }));
        var collector = Own(new EventCollector(_port));
        Thread.Sleep(100); // the first, empty pass is over; the next regular one is minutes away
        queue.Append("late", """{"id":"late","n":9}""");

        Assert.True(uploader.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { 9 }, Numbers(collector.Accepted));
    }
}
