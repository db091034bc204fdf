using Microsoft.Data.Sqlite;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class GameOptionsTests : IDisposable
{
    readonly Headless _h = new(_ => { });
    KeyValueStore Store => _h.Runtime.Store;

    public void Dispose() => _h.Dispose();

    static void InitAt(string local, int zoneHours = 3)
    {
        GameOptions.Clock = FixedClock.At(local, zoneHours);
        GameOptions.Init();
    }

    [Fact]
    public void A_first_run_reads_zeros_counts_one_load_and_stores_the_moment()
    {
        Log.StartCapture();
        InitAt("2026-12-23 23:00");

        Assert.Equal(new[]
        {
            "[settings] init",
            "<color=#FFA100>[settings]</color> Coin: 0",
            "<color=#FFA100>[settings]</color> Level: 0",
            "<color=#FFA100>[settings]</color> Session: 0",
        }, Log.Lines);
        Assert.Equal((0, 0, 1, 0, "23.12.2026"), (GameOptions.Coin, GameOptions.Level, GameOptions.Session, GameOptions.DaysAfter, GameOptions.RegDay));
        Assert.Equal(1, Store.GetInt("Session"));
        Assert.True(Store.HasKey("OpenSysTime"));
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_balance_level_and_clock()
    {
        InitAt("2026-12-23 23:00");
        (GameOptions.Coin, GameOptions.Level) = (3, 2);

        using var other = new Headless(_ => { });
        GameOptions.Init();
        Assert.Equal((0, 0), (GameOptions.Coin, GameOptions.Level));
        (GameOptions.Coin, GameOptions.Level) = (9, 5);

        _h.Step();
        Assert.Equal((3, 2, "23.12.2026"), (GameOptions.Coin, GameOptions.Level, GameOptions.RegDay));
        Assert.Equal((3, 2), (Store.GetInt("Coin"), Store.GetInt("Level")));
        other.Step();
        Assert.Equal((9, 5), (GameOptions.Coin, GameOptions.Level));
        Assert.NotEqual("23.12.2026", GameOptions.RegDay);
    }

    [Fact]
    public void The_moment_is_stored_as_utc_ticks_with_the_local_flag()
    {
        // 03:00 on 2 January of year 1 at UTC+3 is one whole day of ticks (864,000,000,000) after the epoch.
        InitAt("0001-01-02 03:00");
        Assert.Equal("-9223371172854775808", Store.GetString("OpenSysTime"));
    }

    [Theory]
    [InlineData("2026-12-23 23:00", "2026-12-24 01:00", 0, "23.12.2026")] // the date changed, not a whole day
    [InlineData("2026-12-23 12:00", "2026-12-23 12:10", 0, "23.12.2026")]
    [InlineData("2026-12-20 09:00", "2026-12-23 14:00", 3, "20.12.2026")] // 3 days 5 hours
    [InlineData("2026-12-20 09:00", "2026-12-22 08:00", 1, "20.12.2026")] // 1 day 23 hours
    [InlineData("2026-12-24 18:00", "2026-12-23 12:00", -1, "24.12.2026")] // clock set back 30 hours
    public void Days_after_counts_whole_days_since_the_previous_load(string previous, string now, int days, string regDay)
    {
        InitAt(previous);
        InitAt(now);
        Assert.Equal((days, regDay, 2), (GameOptions.DaysAfter, GameOptions.RegDay, GameOptions.Session));
    }

    [Fact]
    public void The_previous_moment_is_read_back_in_the_current_time_zone()
    {
        InitAt("2026-12-23 23:00", zoneHours: 3); // 20:00 UTC
        InitAt("2026-12-24 02:00", zoneHours: -5); // 07:00 UTC; the previous load was 15:00 here
        Assert.Equal("23.12.2026", GameOptions.RegDay);
        Assert.Equal(0, GameOptions.DaysAfter);
        InitAt("2026-12-28 06:00", zoneHours: -5); // previous 02:00 on the 24th, 4 days 4 hours ago
        Assert.Equal((4, "24.12.2026"), (GameOptions.DaysAfter, GameOptions.RegDay));
    }

    [Theory]
    [InlineData("Level", -4, 0)]
    [InlineData("Level", 12_000_000, 10_000_000)]
    [InlineData("Coin", 10_000_001, 10_000_000)]
    public void Stored_values_out_of_range_are_used_clamped_and_not_written_back(string key, int stored, int expected)
    {
        Store.SetInt(key, stored);
        Log.StartCapture();
        InitAt("2026-12-23 12:00");

        Assert.Equal(expected, key == "Level" ? GameOptions.Level : GameOptions.Coin);
        Assert.Equal(1, Log.Count($"<color=#FFA100>[settings]</color> {key}: {expected}"));
        Assert.Equal(stored, Store.GetInt(key));
    }

    [Fact]
    public void A_session_count_at_the_limit_stays_at_one_above_it()
    {
        Store.SetInt("Session", 10_000_000);
        InitAt("2026-12-23 12:00");
        InitAt("2026-12-23 12:05");
        Assert.Equal(10_000_001, GameOptions.Session);
        Assert.Equal(10_000_001, Store.GetInt("Session"));
    }

    [Fact]
    public void Stored_values_beyond_32_bits_are_clamped_like_any_other()
    {
        Assert.True(Store.IsPersistent);
        using (var db = new SqliteConnection($"Data Source={Store.FilePath};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO entries (key, value) VALUES ('Session', 99999999999), ('Coin', 99999999999), ('Level', -99999999999);";
            command.ExecuteNonQuery();
        }
        Log.StartCapture();
        InitAt("2026-12-23 12:00");

        Assert.Equal((10_000_000, 0, 10_000_001), (GameOptions.Coin, GameOptions.Level, GameOptions.Session));
        Assert.Equal(new[]
        {
            "<color=#FFA100>[settings]</color> Coin: 10000000",
            "<color=#FFA100>[settings]</color> Level: 0",
            "<color=#FFA100>[settings]</color> Session: 10000000",
        }, Log.Lines.Where(l => l.StartsWith("<color", StringComparison.Ordinal)));
        Assert.Equal(10_000_001, Store.GetInt("Session"));
    }

    [Fact]
    public void Loads_counted_while_another_game_counts_on_the_same_file_lose_nothing()
    {
        GameOptions.Clock = FixedClock.At("2026-12-23 12:00");
        using var other = KeyValueStore.Open(Store.FilePath);
        int otherLoads = 0;
        bool stop = false;
        var otherGame = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                other.Increment("Session", 10_000_000);
                otherLoads++;
                Thread.Sleep(1); // lets the lock go, as a game between loads does
            }
        });
        otherGame.Start();
        for (int i = 0; i < 100; i++) GameOptions.Init();
        Volatile.Write(ref stop, true);
        otherGame.Join();

        Assert.True(otherLoads > 0);
        Assert.Equal(100 + otherLoads, Store.GetInt("Session"));
    }

    [Fact]
    public void Setting_a_value_writes_only_when_it_changes()
    {
        Store.SetInt("Level", 3);
        InitAt("2026-12-23 12:00");
        Store.SetInt("Level", 5); // changed behind the cache: an equal set must not overwrite it

        GameOptions.Level = 3;
        Assert.Equal(5, Store.GetInt("Level"));
        GameOptions.Level = 4;
        Assert.Equal(4, Store.GetInt("Level"));
        GameOptions.Coin = 120;
        Assert.Equal(120, Store.GetInt("Coin"));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    [InlineData("637000000000000000")] // a plain tick count without the local flag
    [InlineData("-4611686018427387904")] // both flag bits set
    [InlineData("-9223372036854775808")] // the local flag and tick 0: 1 January of year 1
    [InlineData("-8602016932854775808")] // 31 December 1969, before any clock that ran the game
    public void A_stored_moment_this_code_never_wrote_counts_as_absent_and_is_logged_once(string text)
    {
        Store.SetString("OpenSysTime", text);
        Log.StartCapture();
        InitAt("2026-12-23 12:00");

        Assert.Equal((0, "23.12.2026"), (GameOptions.DaysAfter, GameOptions.RegDay));
        Assert.Equal(1, Log.Count("[settings] OpenSysTime '"));
        InitAt("2026-12-24 13:00"); // rewritten, so the next load is back to normal
        Assert.Equal((1, "23.12.2026"), (GameOptions.DaysAfter, GameOptions.RegDay));
        Assert.Equal(1, Log.Count("[settings] OpenSysTime '"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    [InlineData(42, true)]
    public void A_flag_is_true_for_stored_integers_above_zero(int? stored, bool expected)
    {
        if (stored is { } v) Store.SetInt("Sound", v);
        Assert.Equal(expected, GameOptions.GetBool("Sound"));
        GameOptions.SetBool("Sound", !expected);
        Assert.Equal(expected ? 0 : 1, Store.GetInt("Sound"));
    }
}
