/*
 * Checks how the key-value store and the analytics queue open database files that are damaged,
 * foreign or left by a crash. Create writes a real SQLite file, and DamagePages can then overwrite
 * part of it. The damage tests take the file's bytes first, use the store or queue, and compare
 * the bytes after it has closed. A file that cannot be used must cost one log line and leave the
 * run working in memory.
 */
using Microsoft.Data.Sqlite;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Database files with a sound header but unusable insides, as a crash, a bad disk or another program leaves them.</summary>
public sealed class SqliteFileTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    /// <summary>A rollback-journal database, as another program writes it, with 300 rows over several pages.</summary>
    static void Create(string path, string schema, string insert)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = schema;
        command.ExecuteNonQuery();
        for (int i = 0; i < 300; i++)
        {
            using var row = db.CreateCommand();
            row.CommandText = insert;
            row.Parameters.AddWithValue("$i", i);
            // Over 100 characters a row, so 300 rows take more than 30,000 bytes and leave
            // DamagePages enough pages to overwrite.
            row.Parameters.AddWithValue("$text", new string('x', 100) + i);
            row.ExecuteNonQuery();
        }
    }

    /// <summary>Garbage over the pages after the schema page; the 100-byte header stays valid.</summary>
    static void DamagePages(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The header keeps the page size as two bytes, high byte first: 0x10 and 0x00 give 4096.
        int pageSize = bytes[16] << 8 | bytes[17];
        Assert.True(bytes.Length >= 4 * pageSize);
        // Overwrites the second and third pages. The first stays whole, so the file still looks
        // like a database and the fault only shows when its tables are read. The pattern is fixed,
        // which makes each run damage the file alike.
        for (int i = pageSize; i < 3 * pageSize; i++) bytes[i] = (byte)(i * 7 + 3);
        File.WriteAllBytes(path, bytes);
    }

    const string StoreTable = "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID;";
    const string StoreRow = "INSERT INTO entries (key, value) VALUES ('k' || $i, $text);";
    const string QueueTable = "CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT NOT NULL);";
    /// <summary>
    /// Wraps the text in a small JSON object, so that the bodies look like the events the queue
    /// holds.
    /// </summary>
    const string QueueRow = "INSERT INTO events (id, body) VALUES ('e' || $i, '{\"n\":\"' || $text || '\"}');";
    /// <summary>
    /// The table name is filled in by string.Format: the name the store or queue uses gives a clash
    /// of columns, any other name gives an unrelated table.
    /// </summary>
    const string OtherTable = "CREATE TABLE {0} (name TEXT, amount INTEGER);";
    const string OtherRow = "INSERT INTO {0} (name, amount) VALUES ($text, $i);";

    [Theory]
    [InlineData("pages")]
    [InlineData("schema")]
    public void A_damaged_store_is_left_byte_for_byte_logged_once_and_the_run_keeps_its_values_in_memory(string damage)
    {
        string path = Path.Combine(_dir, "store.db");
        if (damage == "pages") { Create(path, StoreTable, StoreRow); DamagePages(path); }
        else Create(path, string.Format(OtherTable, "entries"), string.Format(OtherRow, "entries"));
        byte[] before = File.ReadAllBytes(path);
        Log.StartCapture();

        using (var store = KeyValueStore.Open(path))
        {
            // The fault has to be found while opening, before any read or write, or values could
            // go to a file that cannot keep them.
            Assert.False(store.IsPersistent);
            store.SetInt("Session", 4);
            Assert.Equal(4, store.GetInt("Session"));
            Assert.Equal(5, store.Increment("Session", 10_000_000));
        }

        // Counted after closing, so the writes, the increment and the close must add no lines of
        // their own.
        Assert.Single(Log.Lines);
        Assert.StartsWith($"store: cannot open '{path}' (", Log.Lines[0]);
        Assert.Equal(before, File.ReadAllBytes(path));
        // Opening must not leave a log file beside the database either, even though the database
        // itself is unchanged.
        Assert.False(File.Exists(path + "-wal"));
    }

    [Theory]
    [InlineData("pages")]
    [InlineData("schema")]
    public void A_damaged_event_queue_is_left_byte_for_byte_logged_once_and_the_run_queues_in_memory(string damage)
    {
        string path = Path.Combine(_dir, "analytics.db");
        if (damage == "pages") { Create(path, QueueTable, QueueRow); DamagePages(path); }
        else Create(path, string.Format(OtherTable, "events"), string.Format(OtherRow, "events"));
        byte[] before = File.ReadAllBytes(path);
        Log.StartCapture();

        using (var queue = AnalyticsQueue.Open(path))
        {
            queue.Append("a", """{"id":"a"}""");
            queue.Append("b", """{"id":"b"}""");
            // Peek is asked for up to 10 events and returns the two there are, oldest first.
            Assert.Equal(new[] { """{"id":"a"}""", """{"id":"b"}""" }, queue.Peek(10).Select(e => e.Json));
        }

        Assert.Single(Log.Lines);
        Assert.StartsWith($"[events] cannot open the event queue '{path}' (", Log.Lines[0]);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_log_left_by_a_run_that_ended_without_closing_is_folded_back_at_open()
    {
        string live = Path.Combine(_dir, "live.db"), path = Path.Combine(_dir, "store.db");
        using (var writer = KeyValueStore.Open(live))
        {
            writer.SetInt("Level", 7);
            // The files as a crash leaves them: the write is in the log, not yet in the database.
            Assert.True(new FileInfo(live + "-wal").Length > 0);
            // Copied while the writer is open, because closing it would fold the log into the
            // database and the copy would no longer resemble a crash.
            File.Copy(live, path);
            File.Copy(live + "-wal", path + "-wal");
        }

        using var store = KeyValueStore.Open(path);
        Assert.Equal(7, store.GetInt("Level"));
        // Opening moves the logged write into the database and cuts the log to zero bytes. The
        // file itself must still exist, since Length throws for a missing one.
        Assert.Equal(0, new FileInfo(path + "-wal").Length);
    }

    [Fact]
    public void A_sound_file_of_another_program_keeps_its_own_tables_beside_ours()
    {
        string path = Path.Combine(_dir, "store.db");
        // The file has no entries table, so the store has to add its own. Compare the schema case
        // above, where the name is already taken by a table with other columns.
        Create(path, string.Format(OtherTable, "notes"), string.Format(OtherRow, "notes"));

        using var store = KeyValueStore.Open(path);
        Assert.True(store.IsPersistent);
        store.SetInt("Level", 2);
        Assert.Equal(2, store.GetInt("Level"));
    }
}
