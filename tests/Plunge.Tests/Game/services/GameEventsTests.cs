using System.Text.Json;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The facade end to end: options in a real store, events through the real queue to a local endpoint.</summary>
[Collection(SerialCollection.Name)] // sets the analytics key variable, endpoint and pacing
public sealed class GameEventsTests : IDisposable
{
    const string Key = "0123456789abcdef0123456789abcdef";

    readonly Headless _h = new(_ => { });
    readonly EventCollector _collector = new(FreePort.Next());

    public GameEventsTests()
    {
        AnalyticsChannel.Timing = new UploadTiming(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50),
            TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(5));
        AnalyticsSettings.CommandLineUrl = _collector.Url;
        Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, Key);
        GameOptions.Clock = FixedClock.At("2026-12-23 12:00");
    }

    public void Dispose()
    {
        AnalyticsChannel.Close();
        AnalyticsChannel.Timing = UploadTiming.Default;
        AnalyticsSettings.CommandLineUrl = null;
        Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, null);
        _collector.Dispose();
        _h.Dispose();
    }

    static void Init()
    {
        GameOptions.Init();
        GameEvents.Init();
    }

    JsonElement[] Delivered(int count)
    {
        Assert.True(_collector.WaitFor(c => c.Accepted.Length >= count), $"{count} events did not arrive");
        Thread.Sleep(150);
        var events = _collector.Accepted;
        Assert.Equal(count, events.Length);
        return events;
    }

    static string Describe(JsonElement e) => e.GetProperty("client").GetString() == "product"
        ? $"product {e.GetProperty("name").GetString()} {e.GetProperty("properties")}"
        : $"design {e.GetProperty("status").GetString()} {e.GetProperty("progression").GetString()}" +
          (e.TryGetProperty("score", out var s) ? $" score {s}" : "");

    [Fact]
    public void A_fresh_install_starts_level_zero_with_the_first_session()
    {
        Init();
        GameEvents.TrackStartGame();

        Assert.Equal(new[]
        {
            """product game_start {"days_after":0,"level_last":0,"session_id":1,"reg_day":"23.12.2026","current_soft":0}""",
            "design start level_0",
        }, Delivered(2).Select(Describe));
    }

    [Theory]
    [InlineData(true, 7, "level_win", "design complete level_3 score 7")]
    [InlineData(false, 2, "level_fail", "design fail level_3 score 2")]
    public void The_result_sends_the_product_event_then_the_progression(bool success, int score, string product, string design)
    {
        _h.Runtime.Store.SetInt("Level", 3);
        _h.Runtime.Store.SetInt("Coin", 40);
        Init();
        GameEvents.TrackEndGame(success, score);

        Assert.Equal(new[]
        {
            $$"""product {{product}} {"days_after":0,"level_last":3,"session_id":1,"reg_day":"23.12.2026","current_soft":40}""",
            design,
        }, Delivered(2).Select(Describe));
    }

    [Fact]
    public void Every_event_has_its_own_id()
    {
        Init();
        for (int i = 0; i < 5; i++) GameEvents.TrackStartGame();
        Assert.Equal(10, Delivered(10).Select(e => e.GetProperty("id").GetString()).Distinct().Count());
    }

    [Fact]
    public void A_one_name_design_event_logs_and_goes_out_as_a_product_event_only()
    {
        Init();
        Log.StartCapture();
        GameEvents.TrackDesignEvent("game_start");

        Assert.Equal(1, Log.Count("[ga] design: game_start"));
        Assert.Equal("product game_start", string.Join(" ", Describe(Delivered(1)[0]).Split(' ')[..2]));
    }

    public static TheoryData<Action, string?> LogOnly => new()
    {
        { () => GameEvents.TrackCoinsSource(5, "chest", "gold"), "[ga] +coins source: 5 from:chest/gold" },
        { () => GameEvents.TrackCoinsSink(12, "shop", "skin"), "[ga] -coins sink: 12 from:shop/skin" },
        { () => GameEvents.TrackDesignEvent("ui", "open"), "[ga] design: ui_open" },
        { () => GameEvents.TrackDesignEvent("jump", 1.5f), "[ga] design: jump with:1.5" },
        { () => GameEvents.TrackDesignEventValue("pose", "good"), "[ga] design: pose with:good" },
        { () => GameEvents.TrackApplicationPause(true), null },
        { () => GameEvents.TrackError("Fx/Splash", "missing"), null },
    };

    [Theory]
    [MemberData(nameof(LogOnly))]
    public void Operations_that_send_nothing_write_at_most_their_line(Action call, string? line)
    {
        Init();
        Log.StartCapture();
        call();

        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, Log.Lines);
        Assert.Equal(0, AnalyticsChannel.Queue!.Count);
    }

    [Fact]
    public void The_key_goes_only_into_the_upload_header()
    {
        Log.StartCapture();
        Init();
        GameEvents.TrackStartGame();
        Delivered(2);

        Assert.All(_collector.Batches, b => Assert.Equal(Key, b.ApiKey));
        Assert.DoesNotContain(Log.Lines, l => l.Contains(Key[..8], StringComparison.Ordinal));
        AnalyticsChannel.Close();
        foreach (var file in Directory.GetFiles(_h.DataDir))
            Assert.DoesNotContain(Key, File.ReadAllText(file));
    }

    [Theory]
    [InlineData(null, "[product] no API key set")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", "[product] the API key is not 32 lowercase hexadecimal digits")]
    [InlineData("0123456789abcdef", "[product] the API key is not 32 lowercase hexadecimal digits")]
    public void Without_a_valid_key_it_is_reported_once_and_the_events_stay_queued_unsent(string? key, string line)
    {
        Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, key);
        Log.StartCapture();
        Init();
        Init();
        GameEvents.TrackStartGame();
        Thread.Sleep(300);

        Assert.Equal(1, Log.Count(line));
        Assert.Equal(1, Log.Count("events stay queued until a run has"));
        Assert.Empty(_collector.Batches);
        Assert.Equal(2, AnalyticsChannel.Queue!.Count);
        AnalyticsChannel.Close(TimeSpan.FromSeconds(1));

        // A later run with the key sends them.
        Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, Key);
        Init();
        Assert.Equal(new[] { "product game_start", "design start" }, Delivered(2).Select(e => string.Join(" ", Describe(e).Split(' ')[..2])));
        Assert.All(_collector.Batches, b => Assert.Equal(Key, b.ApiKey));
    }

    [Fact]
    public void Without_an_endpoint_events_stay_queued_and_init_says_so_once()
    {
        AnalyticsSettings.CommandLineUrl = null;
        Environment.SetEnvironmentVariable(AnalyticsSettings.UrlVariable, null);
        Log.StartCapture();
        Init();
        Init();
        GameEvents.TrackStartGame();

        Assert.Equal(2, Log.Count("[events] init"));
        Assert.Equal(1, Log.Count("[events] no analytics endpoint set"));
        Assert.Equal(2, AnalyticsChannel.Queue!.Count);
        Thread.Sleep(200);
        Assert.Empty(_collector.Batches);
    }

    [SkippableFact]
    public void The_network_check_says_whether_an_interface_other_than_loopback_is_up()
    {
        // Linux lists its interfaces and their state under /sys/class/net, apart from the API the game asks.
        Skip.IfNot(Directory.Exists("/sys/class/net"), "no /sys/class/net on this system");
        bool up = Directory.GetDirectories("/sys/class/net").Any(d =>
            Path.GetFileName(d) != "lo" && File.Exists(Path.Combine(d, "operstate")) &&
            File.ReadAllText(Path.Combine(d, "operstate")).Trim() == "up");
        Assert.Equal(up, GameEvents.CheckInternetConnection());
    }

    [Fact]
    public void An_endpoint_that_is_not_http_is_reported_without_its_credentials_or_query()
    {
        AnalyticsSettings.CommandLineUrl = "ftp://player:hunter2@example.com/events?token=zq9x";
        Log.StartCapture();
        Init();

        string line = Log.Lines.Single(l => l.Contains("is not an http or https URL", StringComparison.Ordinal));
        Assert.StartsWith("[events] the analytics endpoint 'ftp://***@example.com/events?***' is not", line);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("hunter2", StringComparison.Ordinal) || l.Contains("zq9x", StringComparison.Ordinal));
    }
}
