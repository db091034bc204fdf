using Microsoft.Data.Sqlite;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class AnalyticsUploaderTests : IDisposable
{
    static readonly UploadTiming Fast = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50),
        TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(5));

    readonly string _dir = TempDir.Create();
    readonly int _port = FreePort.Next();
    readonly List<IDisposable> _owned = new();

    string QueuePath => Path.Combine(_dir, "analytics.db");

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        TempDir.Delete(_dir);
    }

    T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    AnalyticsQueue QueueWith(int count, int capacity = AnalyticsQueue.DefaultCapacity)
    {
        var queue = Own(AnalyticsQueue.Open(QueuePath, capacity));
        for (int i = 0; i < count; i++) queue.Append("id" + i, $$"""{"id":"id{{i}}","n":{{i}}}""");
        return queue;
    }

    AnalyticsUploader Upload(AnalyticsQueue queue, string? key = null)
    {
        var uploader = Own(new AnalyticsUploader(queue, new Uri($"http://127.0.0.1:{_port}/events"), Fast));
        uploader.Start(key);
        return uploader;
    }

    static int[] Numbers(IEnumerable<System.Text.Json.JsonElement> events) => events.Select(e => e.GetProperty("n").GetInt32()).ToArray();

    [Fact]
    public void Events_queued_while_the_endpoint_is_down_arrive_once_it_is_up_exactly_once_and_in_order()
    {
        var queue = QueueWith(3);
        Upload(queue);
        Thread.Sleep(400); // several attempts against a closed port
        Assert.Equal(3, queue.Count);
        queue.Append("id3", """{"id":"id3","n":3}""");

        var collector = Own(new EventCollector(_port));
        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Thread.Sleep(300); // a few more flushes: nothing is sent twice
        Assert.Equal(new[] { 0, 1, 2, 3 }, Numbers(collector.Accepted));
        Assert.Single(collector.Batches);
    }

    [Fact]
    public void A_long_queue_goes_out_in_batches_of_at_most_five_hundred_oldest_first()
    {
        var collector = Own(new EventCollector(_port));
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
        collector.Answer(status, status);
        Log.StartCapture();
        var queue = QueueWith(2);
        Upload(queue);

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        var batches = collector.Batches;
        Assert.Equal(new[] { status, status, 200 }, batches.Select(b => b.Status));
        Assert.All(batches, b => Assert.Equal(new[] { "id0", "id1" }, b.Events.Select(e => e.GetProperty("id").GetString())));
        Assert.False(Log.Contains("rejected"));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(404)]
    [InlineData(408)]
    public void A_redirect_or_an_answer_about_the_endpoint_or_key_keeps_the_batch_and_is_logged_once(int status)
    {
        var collector = Own(new EventCollector(_port));
        var elsewhere = Own(new EventCollector(FreePort.Next()));
        collector.RedirectTo = elsewhere.Url;
        collector.Answer(status, status, status);
        Log.StartCapture();
        var queue = QueueWith(2);
        Upload(queue, "0123456789abcdef0123456789abcdef");

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Assert.Equal(new[] { status, status, status, 200 }, collector.Batches.Select(b => b.Status));
        Assert.All(collector.Batches, b => Assert.Equal(new[] { "id0", "id1" }, b.Events.Select(e => e.GetProperty("id").GetString())));
        Assert.Empty(elsewhere.Batches); // the redirect is not followed, so the key does not go there
        // Logged once for the run of kept batches, not counted as a repeat either.
        Log.FlushRepeats();
        Assert.Single(Log.Lines, l => l.Contains($"analytics endpoint 'http://127.0.0.1:{_port}/events': {status} ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(413)]
    [InlineData(422)]
    public void A_payload_the_collector_rejects_is_dropped_with_a_line_that_counts_it(int status)
    {
        var collector = Own(new EventCollector(_port));
        collector.Answer(status);
        Log.StartCapture();
        var queue = QueueWith(2);
        Upload(queue);

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Thread.Sleep(200);
        Assert.Single(collector.Batches);
        Assert.Single(Log.Lines, l => l.Contains($"refused a batch as malformed ({status} ", StringComparison.Ordinal) && l.EndsWith(": 2 events dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_is_sent_before_the_key_is_handed_over()
    {
        const string key = "0123456789abcdef0123456789abcdef";
        var collector = Own(new EventCollector(_port) { RequiredKey = key });
        var queue = QueueWith(600);
        var uploader = Own(new AnalyticsUploader(queue, new Uri(collector.Url), Fast));
        Thread.Sleep(300);
        Assert.Empty(collector.Batches);

        uploader.Start(key);
        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Assert.Equal(new (int, string?, int)[] { (200, key, 500), (200, key, 100) }, collector.Batches.Select(b => (b.Status, b.ApiKey, b.Events.Length)));
    }

    [Fact]
    public void A_flush_retries_a_kept_batch_after_each_backoff_until_the_queue_is_empty_or_its_time_is_up()
    {
        var collector = Own(new EventCollector(_port));
        collector.Answer(301, 301);
        var queue = QueueWith(0);
        var uploader = Own(new AnalyticsUploader(queue, new Uri(collector.Url),
            Fast with { FlushInterval = TimeSpan.FromMinutes(10) }));
        uploader.Start(null);
        Thread.Sleep(100);
        queue.Append("late", """{"id":"late","n":9}""");

        Assert.True(uploader.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { 301, 301, 200 }, collector.Batches.Select(b => b.Status));
        Assert.Equal(0, queue.Count);

        collector.Answer(503, 503, 503, 503, 503, 503, 503, 503, 503, 503, 503, 503);
        queue.Append("later", """{"id":"later","n":10}""");
        Assert.False(uploader.Flush(TimeSpan.FromMilliseconds(500)));
        Assert.Equal(1, queue.Count);
    }

    [Fact]
    public void Rows_that_are_not_json_objects_are_set_aside_and_the_others_go_out()
    {
        using (var db = new SqliteConnection($"Data Source={QueuePath};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            // As an older or hand-edited file may hold them: a NULL, broken JSON, an array.
            command.CommandText = """
                CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT);
                INSERT INTO events (id, body) VALUES ('a', '{"id":"a","n":0}'), ('b', NULL), ('c', '{"id":"c","n":'),
                  ('d', '{"id":"d","n":3}'), ('e', '[1,2]');
                """;
            command.ExecuteNonQuery();
        }
        var collector = Own(new EventCollector(_port));
        Log.StartCapture();
        var queue = Own(AnalyticsQueue.Open(QueuePath));
        Upload(queue);

        Assert.True(collector.WaitFor(c => queue.Count == 0));
        Assert.Equal(new[] { 0, 3 }, Numbers(collector.Accepted));
        Assert.Single(Log.Lines, l => l.Contains("3 queued events in", StringComparison.Ordinal) && l.Contains("set_aside", StringComparison.Ordinal));
        queue.Dispose();
        using var check = new SqliteConnection($"Data Source={QueuePath};Pooling=False");
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT group_concat(id, '') FROM (SELECT id FROM set_aside ORDER BY seq);";
        Assert.Equal("bce", count.ExecuteScalar());
    }

    [Theory]
    [InlineData("https://user:secret@example.com/events?key=abc#top", "https://***@example.com/events?***")]
    [InlineData("http://127.0.0.1:8080/events", "http://127.0.0.1:8080/events")]
    [InlineData("ftp://u:p@host", "ftp://***@host")]
    [InlineData("http://host/path@x", "http://host/path@x")]
    [InlineData("user:pw@host/x", "***@host/x")]
    [InlineData("not a url#secret", "not a url#***")]
    [InlineData("/events?token=1", "/events?***")]
    [InlineData("?token=1@host", "?***")]
    [InlineData("@host/x", "***@host/x")]
    [InlineData("@", "***@")]
    [InlineData("", "")]
    public void An_endpoint_is_logged_without_credentials_or_query(string url, string shown)
    {
        Assert.Equal(shown, AnalyticsSettings.Redact(url));
    }

    [Fact]
    public void The_uploader_logs_the_endpoint_redacted()
    {
        Log.StartCapture();
        var queue = QueueWith(1);
        var uploader = Own(new AnalyticsUploader(queue, new Uri($"http://user:secret@127.0.0.1:{_port}/events?token=abc"), Fast));
        uploader.Start(null);

        Assert.True(SpinWait.SpinUntil(() => Log.Contains("no answer"), TimeSpan.FromSeconds(10)));
        string line = Log.Lines.Single(l => l.Contains("no answer", StringComparison.Ordinal));
        Assert.StartsWith($"[events] analytics endpoint 'http://***@127.0.0.1:{_port}/events?***': no answer", line);
    }

    [Fact]
    public void The_queue_is_capped_by_dropping_its_oldest_events_with_a_log_line()
    {
        Log.StartCapture();
        var queue = QueueWith(8, capacity: 5);

        Assert.Equal(5, queue.Count);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, queue.Peek(10).Select(e => int.Parse(e.Json[^2..^1])));
        // The same warning three times: one line, then its count when the log is flushed.
        Assert.Equal(1, Log.Count("[events] queue full (5 events): dropped the oldest 1"));
        Log.FlushRepeats();
        Assert.Equal("repeated 2 more times: [events] queue full (5 events): dropped the oldest 1", Log.Lines[^1]);
    }

    [Fact]
    public void A_queue_found_over_its_cap_cuts_itself_down_to_its_newest_events_without_waiting_for_an_append()
    {
        QueueWith(2500).Dispose();
        Log.StartCapture();

        var queue = Own(AnalyticsQueue.Open(QueuePath, capacity: 5));
        Assert.True(SpinWait.SpinUntil(() => queue.Count == 5, TimeSpan.FromSeconds(20)));
        queue.Append("late", """{"id":"late","n":2500}""");

        Assert.Equal(5, queue.Count);
        Assert.Equal(new[] { 2496, 2497, 2498, 2499, 2500 }, Numbers(queue.Peek(10).Select(e => System.Text.Json.JsonDocument.Parse(e.Json).RootElement)));
        Assert.Equal(1, Log.Count("holds 2500 events, over its cap of 5: dropping the oldest 2495 in the background"));
        Assert.Equal(1, Log.Count("[events] queue full (5 events): dropped the oldest 1"));
    }

    [Fact]
    public void A_queue_file_that_is_not_a_database_is_left_alone_and_the_run_queues_in_memory()
    {
        File.WriteAllText(QueuePath, "this is not a database at all, but it is somebody's file");
        Log.StartCapture();

        var queue = QueueWith(2);

        Assert.Equal(2, queue.Count);
        Assert.Equal(1, Log.Count("[events] cannot open the event queue"));
        Assert.Equal("this is not a database at all, but it is somebody's file", File.ReadAllText(QueuePath));
    }

    [Fact]
    public void Flush_sends_at_once_and_reports_whether_it_finished()
    {
        var queue = QueueWith(0);
        var uploader = Own(new AnalyticsUploader(queue, new Uri($"http://127.0.0.1:{_port}/events"),
            Fast with { FlushInterval = TimeSpan.FromMinutes(10) }));
        uploader.Start(null);
        var collector = Own(new EventCollector(_port));
        Thread.Sleep(100); // the first, empty pass is over; the next regular one is minutes away
        queue.Append("late", """{"id":"late","n":9}""");

        Assert.True(uploader.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { 9 }, Numbers(collector.Accepted));
    }

    [Theory]
    // The default pacing, written out: 2 s, doubling, at most 2 min.
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 8)]
    [InlineData(32, 64)]
    [InlineData(64, 120)]
    [InlineData(120, 120)]
    public void The_backoff_starts_at_two_seconds_and_doubles_up_to_two_minutes(double previous, double next)
    {
        Assert.Equal(TimeSpan.FromSeconds(next), UploadTiming.Default.NextBackoff(TimeSpan.FromSeconds(previous)));
    }

    [Theory]
    // ±20 % around the backoff; a longer Retry-After wins, up to the 2 min cap.
    [InlineData(10, 0.0, null, 8)]
    [InlineData(10, 0.5, null, 10)]
    [InlineData(10, 1.0, null, 12)]
    [InlineData(10, 0.0, 1, 8)]
    [InlineData(10, 0.0, 30, 30)]
    [InlineData(10, 1.0, 3600, 120)]
    public void A_pause_is_the_backoff_spread_by_a_fifth_or_a_longer_retry_after(double backoff, double unit, int? retryAfter, double pause)
    {
        var asked = retryAfter is { } s ? TimeSpan.FromSeconds(s) : (TimeSpan?)null;
        Assert.Equal(pause, UploadTiming.Default.Pause(TimeSpan.FromSeconds(backoff), unit, asked).TotalSeconds, 9);
    }

    [Theory]
    [InlineData(300)] // not a success: 2xx only
    [InlineData(503)]
    [InlineData(429)]
    public void A_failing_collector_is_asked_again_only_after_the_backoff(int status)
    {
        var collector = Own(new EventCollector(_port));
        collector.Answer(Enumerable.Repeat(status, 100).ToArray());
        var queue = QueueWith(2);
        var uploader = Own(new AnalyticsUploader(queue, new Uri(collector.Url), Fast with { FirstBackoff = TimeSpan.FromSeconds(2) }));
        uploader.Start(null);

        Assert.True(collector.WaitFor(c => c.Batches.Length > 0));
        Thread.Sleep(1000); // within the first pause (1.6 to 2.4 s): no second request
        Assert.Single(collector.Batches);
        Assert.Equal(2, queue.Count);
        // The answer is what --analytics shows.
        Assert.Matches($@"^last upload: {status} [A-Z][a-zA-Z ]+, \d s ago \(", AnalyticsReport.Describe(_dir, DateTime.UtcNow)[^1]);
        Assert.True(collector.WaitFor(c => c.Batches.Length == 2));
    }

    [Fact]
    public void A_flush_honours_the_backoff_and_the_endpoints_retry_after()
    {
        var collector = Own(new EventCollector(_port));
        collector.Answer(Enumerable.Repeat(503, 100).ToArray());
        var queue = QueueWith(1);
        var timing = Fast with { FlushInterval = TimeSpan.FromMinutes(10), FirstBackoff = TimeSpan.FromSeconds(1), MaxBackoff = TimeSpan.FromSeconds(10) };
        var uploader = Own(new AnalyticsUploader(queue, new Uri(collector.Url), timing));
        uploader.Start(null);
        Assert.True(collector.WaitFor(c => c.Batches.Length == 1));

        // Pauses of about 1, 2 and 4 s: the flush's 3 s leave room for two more tries at most.
        Assert.False(uploader.Flush(TimeSpan.FromSeconds(3)));
        Assert.InRange(collector.Batches.Length, 2, 3);

        // Asked to wait 5 s: a flush of 1 s sends nothing more.
        collector.RetryAfterSeconds = 5;
        int before = collector.Batches.Length;
        Assert.True(collector.WaitFor(c => c.Batches.Length == before + 1, 20));
        Assert.False(uploader.Flush(TimeSpan.FromSeconds(1)));
        Assert.Equal(before + 1, collector.Batches.Length);
    }

    [Fact]
    public void Two_games_on_one_folder_deliver_every_event_once_and_the_second_takes_over_when_the_first_goes()
    {
        var collector = Own(new EventCollector(_port));
        var first = QueueWith(0);
        var second = Own(AnalyticsQueue.Open(QueuePath));
        var firstUploader = Upload(first);
        first.Append("e0", """{"id":"e0","n":0}""");
        Assert.True(collector.WaitFor(c => c.Accepted.Length == 1));
        var secondUploader = Upload(second);
        for (int i = 1; i < 300; i++)
        {
            (i % 2 == 0 ? first : second).Append("e" + i, $$"""{"id":"e{{i}}","n":{{i}}}""");
            if (i % 50 == 0) Thread.Sleep(30);
        }
        Assert.True(collector.WaitFor(c => c.Accepted.Length >= 300));
        Thread.Sleep(300);
        Assert.Equal(Enumerable.Range(0, 300), Numbers(collector.Accepted).Order());
        Assert.True(secondUploader.LeftToAnother);

        // The one that sends goes (as a killed game's lock goes with it): the other sends from now on.
        firstUploader.Dispose();
        for (int i = 300; i < 310; i++) (i % 2 == 0 ? first : second).Append("e" + i, $$"""{"id":"e{{i}}","n":{{i}}}""");
        Assert.True(collector.WaitFor(c => c.Accepted.Length >= 310));
        Thread.Sleep(300);
        Assert.Equal(Enumerable.Range(0, 310), Numbers(collector.Accepted).Order());
        Assert.False(secondUploader.LeftToAnother);
    }
}
