using System.Text.Json;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class AnalyticsChannelTests : IDisposable
{
    readonly Headless _h = new(_ => { });

    public void Dispose()
    {
        AnalyticsChannel.Close();
        _h.Dispose();
    }

    [Fact]
    public void A_queued_event_is_the_text_the_json_serializer_writes_for_its_fields()
    {
        AnalyticsChannel.Open();
        var fields = new KeyValuePair<string, object?>[]
        {
            new("properties", new Dictionary<string, object> { ["reg_day"] = "23.12.2026", ["session_id"] = -7, ["nested"] = new Dictionary<string, object> { ["x"] = 1 } }),
            new("text", "é <b>&\"quoted\"\\\n"),
            new("score", int.MinValue),
            new("ratio", 0.1f),
            new("big", long.MaxValue),
            new("flag", true),
            new("none", null),
        };
        AnalyticsChannel.Enqueue("design", "odd", fields);

        string body = Assert.Single(AnalyticsChannel.Queue!.Peek(10)).Json;
        using var doc = JsonDocument.Parse(body);
        var expected = new Dictionary<string, object?>
        {
            ["id"] = doc.RootElement.GetProperty("id").GetString(),
            ["client"] = "design",
            ["name"] = "odd",
            ["time"] = doc.RootElement.GetProperty("time").GetString(),
        };
        foreach (var (key, value) in fields) expected[key] = value;
        Assert.Equal(JsonSerializer.Serialize(expected), body);
        Assert.Matches("^[0-9a-f]{32}$", doc.RootElement.GetProperty("id").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", doc.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void The_start_warm_up_of_the_event_writer_needs_no_game_and_queues_nothing()
    {
        AnalyticsChannel.Open();
        Exception? failed = null;
        // As at the start: a thread of its own, no game running on it.
        var warmUp = new Thread(() =>
        {
            try { AnalyticsChannel.PayStartCosts(); }
            catch (Exception ex) { failed = ex; }
        });
        warmUp.Start();
        warmUp.Join();

        Assert.Null(failed);
        Assert.Empty(AnalyticsChannel.Queue!.Peek(10));
    }

    [Fact]
    public void Two_progression_events_in_a_row_carry_only_their_own_fields_under_the_name_progression()
    {
        DesignAnalytics.Initialize();
        DesignAnalytics.AddProgressionEvent(ProgressionStatus.Complete, "level_3", 7);
        DesignAnalytics.AddProgressionEvent(ProgressionStatus.Start, "level_4");

        var events = AnalyticsChannel.Queue!.Peek(10).Select(e => JsonDocument.Parse(e.Json).RootElement).ToArray();
        Assert.Equal(new[]
        {
            "design progression status=complete progression=level_3 score=7",
            "design progression status=start progression=level_4",
        }, events.Select(e => string.Join(" ", e.EnumerateObject()
            .Where(p => p.Name is not ("id" or "time"))
            .Select(p => p.Name is "client" or "name" ? p.Value.ToString() : $"{p.Name}={p.Value}"))));
    }

    [Fact]
    public void Reopened_on_the_same_folder_the_channel_keeps_its_queue_and_a_new_folder_gets_its_own()
    {
        Assert.True(AnalyticsChannel.Open());
        var queue = AnalyticsChannel.Queue;
        AnalyticsChannel.Enqueue("product", "first", Array.Empty<KeyValuePair<string, object?>>());

        Assert.False(AnalyticsChannel.Open());
        Assert.Same(queue, AnalyticsChannel.Queue);
        Assert.Equal(1, AnalyticsChannel.Queue!.Count);

        using var other = new Headless(_ => { });
        Assert.True(AnalyticsChannel.Open());
        Assert.Equal(Path.Combine(other.DataDir, AnalyticsChannel.QueueFileName), AnalyticsChannel.Queue!.FilePath);
        Assert.Equal(0, AnalyticsChannel.Queue.Count);
        AnalyticsChannel.Close();

        _h.Step(); // the first game runs again, its channel as it was
        Assert.Same(queue, AnalyticsChannel.Queue);
        Assert.Equal(1, queue!.Count);
    }
}
