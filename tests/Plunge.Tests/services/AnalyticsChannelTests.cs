/*
 * Queues one event through the static AnalyticsChannel and compares its stored text with
 * JsonSerializer's output for the same data. The channel is shared static state, so the test opens
 * it and Dispose closes it again, before the headless game goes.
 */
using System.Text.Json;
using Plunge.Core;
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
        // Picks values where writers tend to differ: nested dictionaries, escaped characters,
        // integer limits, a float and null.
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
        // The texts are compared whole, so key order matters: id, client, name, time, then the
        // fields as passed.
        var expected = new Dictionary<string, object?>
        {
            ["id"] = doc.RootElement.GetProperty("id").GetString(),
            ["client"] = "design",
            ["name"] = "odd",
            ["time"] = doc.RootElement.GetProperty("time").GetString(),
        };
        foreach (var (key, value) in fields) expected[key] = value;
        Assert.Equal(JsonSerializer.Serialize(expected), body);
        // The id and time were copied from the body into the expectation, so only these patterns
        // check them.
        Assert.Matches("^[0-9a-f]{32}$", doc.RootElement.GetProperty("id").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", doc.RootElement.GetProperty("time").GetString());
    }
}
