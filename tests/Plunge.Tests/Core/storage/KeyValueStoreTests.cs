/*
 * Checks the key-value store on real SQLite files: durability, log size, typed reads, unusable
 * files and counting from several connections. Each test works on store.db in a temporary folder
 * of its own, which Dispose deletes after the stores declared in the test have been closed. Tests
 * that expect warnings start the log capture before the step that logs, then count the lines.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly string _dir = TempDir.Create();
    /// <summary>
    /// The name has to match the file the runtime creates in its data folder, since one test below
    /// looks for that file here.
    /// </summary>
    string StorePath => Path.Combine(_dir, "store.db");

    public void Dispose() => TempDir.Delete(_dir);

    [Fact]
    public void A_write_is_visible_to_another_connection_before_the_first_one_closes()
    {
        using var writer = KeyValueStore.Open(StorePath);
        writer.SetInt("Level", 3);
        writer.SetString("OpenSysTime", "-8584");
        writer.SetInt("Level", 4);

        // Nothing flushes or closes the writer: what a crash right now would leave on disk.
        using var reader = KeyValueStore.Open(StorePath);
        Assert.Equal(4, reader.GetInt("Level"));
        Assert.Equal("-8584", reader.GetString("OpenSysTime"));
        Assert.True(reader.HasKey("Level"));
        Assert.False(reader.HasKey("Coin"));
        Assert.Equal(0, reader.GetInt("Coin"));
        Assert.Equal(7, reader.GetInt("Coin", 7));
        // A missing key reads as 0 or the empty string unless the caller passes a default.
        Assert.Equal("", reader.GetString("Name"));
    }

    [Fact]
    public void The_write_ahead_log_stays_small_however_many_loads_write_to_the_store()
    {
        using var store = KeyValueStore.Open(StorePath);
        // What 300 scene loads write: the load count and the moment.
        for (int load = 1; load <= 300; load++)
        {
            // Two writes a load make 600 in all. If each appended even one 4096-byte page, the log
            // would reach about 2.4 MB, so staying under 256 KB requires it to be reused along the
            // way.
            store.SetInt("Session", load);
            store.SetString("OpenSysTime", "-" + (8_584_000_000_000_000_000L + load));
        }

        // Measured while the store is open, because SQLite normally removes the log when the last
        // connection closes.
        Assert.InRange(new FileInfo(StorePath + "-wal").Length, 0, 256 * 1024);
        Assert.Equal(300, store.GetInt("Session"));
    }

    [Fact]
    public void A_value_of_the_other_kind_reads_as_the_default_with_a_warning()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetString("Level", "three");
        store.SetInt("OpenSysTime", 12);
        Log.StartCapture();

        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal("", store.GetString("OpenSysTime"));
        Assert.Equal(1, Log.Count("store: 'Level' holds a string, not a 32-bit integer"));
        Assert.Equal(1, Log.Count("store: 'OpenSysTime' holds the integer 12, not a string"));
    }

    [Theory]
    [InlineData("not a database, just some text that a user typed into the file by mistake")]
    [InlineData("SQLite format 3\0 but the rest of the header is garbage ........................................................")]
    public void A_file_that_is_not_a_store_is_reported_once_left_alone_and_the_run_goes_on(string content)
    {
        File.WriteAllText(StorePath, content);
        byte[] before = File.ReadAllBytes(StorePath);
        Log.StartCapture();

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(1, Log.Count($"store: cannot open '{StorePath}'"));
            Assert.Single(Log.Lines);
            Assert.Equal(0, store.GetInt("Session"));
            store.SetInt("Session", 1);
            Assert.Equal(1, store.GetInt("Session")); // the run stays consistent
        }

        // Read after the store is closed, so a late write of the in-memory values into the user's
        // file would show up here.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void The_runtime_opens_its_store_in_the_data_folder_and_a_later_runtime_reads_it()
    {
        // The first runtime is disposed before the second opens, so the value 250 can only come
        // from the file.
        using (var h = new Headless(_ => { }, dataDir: _dir)) h.Runtime.Store.SetInt("Coin", 250);
        Assert.True(File.Exists(StorePath));
        using (var h = new Headless(_ => { }, dataDir: _dir)) Assert.Equal(250, h.Runtime.Store.GetInt("Coin"));
    }

    [Fact]
    public void Increments_from_two_connections_on_one_file_lose_nothing()
    {
        using (var first = KeyValueStore.Open(StorePath)) first.SetInt("Session", 7);
        const int each = 300;
        var counts = new long[2][];
        // Each thread opens its own connection and fills its own slot of counts, so the threads
        // meet only in the file.
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            using var store = KeyValueStore.Open(StorePath);
            counts[t] = Enumerable.Range(0, each).Select(_ => store.Increment("Session", 10_000_000)).ToArray();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        using var reader = KeyValueStore.Open(StorePath);
        Assert.Equal(7 + 2 * each, reader.GetInt("Session"));
        // Starting from 7, 600 increments must return 8 to 607 with each number once. A read and a
        // write that another connection could slip between would hand out the same number twice.
        Assert.Equal(Enumerable.Range(8, 2 * each).Select(v => (long)v), counts.SelectMany(c => c).Order());
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(-5L, 1)]
    [InlineData(41L, 42)]
    [InlineData(99_999_999_999L, 10_000_001)]
    public void An_increment_counts_from_the_stored_value_clamped(long? stored, long expected)
    {
        using var store = KeyValueStore.Open(StorePath);
        if (stored is { } v)
        {
            // Written with plain SQL because the largest case does not fit a 32-bit integer. The
            // store must be open already, as opening it creates the table; without pooling,
            // disposing this connection really releases the file.
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "INSERT INTO entries (key, value) VALUES ('Session', $v);";
            command.Parameters.AddWithValue("$v", v);
            command.ExecuteNonQuery();
        }
        Assert.Equal(expected, store.Increment("Session", 10_000_000));
        Assert.Equal(expected, store.GetLong("Session"));
    }
}
