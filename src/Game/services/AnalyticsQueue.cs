using Microsoft.Data.Sqlite;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Analytics events waiting for upload, oldest first, in a SQLite file: an event is on disk when
/// <see cref="Append"/> returns and leaves only through <see cref="RemoveThrough"/>. Capped: past the
/// cap the oldest events are dropped. Thread-safe (the game appends, the uploader takes batches).
/// </summary>
sealed class AnalyticsQueue : IDisposable
{
    public const int DefaultCapacity = 10_000;
    const string Schema = "CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT NOT NULL);";

    readonly object _gate = new();
    readonly SqliteConnection _db;
    readonly int _capacity;
    int _count;
    bool _disposed;

    AnalyticsQueue(SqliteConnection db, int capacity, string path)
    {
        _db = db;
        _capacity = capacity;
        FilePath = path;
        _count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events;"));
    }

    /// <summary>The queue in <paramref name="path"/>; a file it cannot use is left alone and this run queues in memory.</summary>
    public static AnalyticsQueue Open(string path, int capacity = DefaultCapacity)
    {
        var db = SqliteFile.Open(path, Schema, out string? problem);
        if (db == null)
        {
            Log.Error($"[events] cannot open the event queue '{path}' ({problem}); this run's events are queued in memory only");
            db = SqliteFile.Open(":memory:", Schema, out _)!;
        }
        return new AnalyticsQueue(db, capacity, path);
    }

    public string FilePath { get; }

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Adds one event (its unique id and its JSON object), dropping the oldest beyond the cap.</summary>
    public void Append(string id, string json)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try { Insert(id, json); }
            catch (SqliteException ex) { Log.Error($"[events] could not queue an event in '{FilePath}': {ex.Message}"); }
        }
    }

    void Insert(string id, string json)
    {
        using var tx = _db.BeginTransaction();
        using (var insert = _db.CreateCommand())
        {
            insert.CommandText = "INSERT INTO events (id, body) VALUES ($id, $body);";
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$body", json);
            insert.ExecuteNonQuery();
        }
        int over = _count + 1 - _capacity;
        if (over > 0)
        {
            using var drop = _db.CreateCommand();
            drop.CommandText = "DELETE FROM events WHERE seq IN (SELECT seq FROM events ORDER BY seq LIMIT $n);";
            drop.Parameters.AddWithValue("$n", over);
            drop.ExecuteNonQuery();
        }
        tx.Commit();
        _count += 1 - Math.Max(0, over);
        if (over > 0) Log.Warning($"[events] queue full ({_capacity} events): dropped the oldest {over}");
    }

    /// <summary>Up to <paramref name="max"/> of the oldest events, in order.</summary>
    public List<QueuedEvent> Peek(int max)
    {
        var batch = new List<QueuedEvent>();
        lock (_gate)
        {
            if (_disposed) return batch;
            using var select = _db.CreateCommand();
            select.CommandText = "SELECT seq, body FROM events ORDER BY seq LIMIT $n;";
            select.Parameters.AddWithValue("$n", max);
            using var reader = select.ExecuteReader();
            while (reader.Read()) batch.Add(new QueuedEvent(reader.GetInt64(0), reader.GetString(1)));
        }
        return batch;
    }

    /// <summary>Removes every event up to and including <paramref name="seq"/>.</summary>
    public void RemoveThrough(long seq)
    {
        lock (_gate)
        {
            if (_disposed) return;
            using var delete = _db.CreateCommand();
            delete.CommandText = "DELETE FROM events WHERE seq <= $seq;";
            delete.Parameters.AddWithValue("$seq", seq);
            delete.ExecuteNonQuery();
            _count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events;"));
        }
    }

    object? Scalar(string sql)
    {
        using var command = _db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _db.Dispose();
        }
    }
}
