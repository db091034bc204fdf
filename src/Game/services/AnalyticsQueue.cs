using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Analytics events waiting for upload, oldest first, in a SQLite file: an event is on disk when
/// <see cref="Append"/> returns and leaves only through <see cref="RemoveThrough"/>. Capped: past the
/// cap the oldest events are dropped; a file found over its cap is cut down in the background,
/// <see cref="TrimStep"/> rows at a time, so no append waits for more than one step. A row that is not a JSON object (altered from outside) is moved to the
/// table set_aside when it is read. The endpoint's last answer is kept beside the events, for
/// <c>--analytics</c> to read. Thread-safe (the game appends, the uploader takes batches).
/// </summary>
sealed class AnalyticsQueue : IDisposable
{
    public const int DefaultCapacity = 10_000;
    public const int TrimStep = 1000;
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS set_aside (seq INTEGER PRIMARY KEY, id TEXT, body);
        CREATE TABLE IF NOT EXISTS last_upload (one INTEGER PRIMARY KEY CHECK (one = 1), answer TEXT NOT NULL, time TEXT NOT NULL);
        """;

    readonly Lock _gate = new();
    readonly SqliteConnection _db;
    // Prepared once: an event queued at a level's result costs a bind and a step, not a new statement.
    readonly SqliteCommand _insert;
    readonly int _capacity;
    int _count;
    bool _disposed;
    volatile bool _trimming;

    AnalyticsQueue(SqliteConnection db, int capacity, string path, bool onDisk)
    {
        _db = db;
        OnDisk = onDisk;
        _capacity = capacity;
        FilePath = path;
        _insert = db.CreateCommand();
        _insert.CommandText = "INSERT INTO events (id, body) VALUES ($id, $body);";
        _insert.Parameters.Add("$id", SqliteType.Text);
        _insert.Parameters.Add("$body", SqliteType.Text);
        _count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events;"), CultureInfo.InvariantCulture);
    }

    /// <summary>The queue in <paramref name="path"/>; a file it cannot use is left alone and this run queues in memory.</summary>
    public static AnalyticsQueue Open(string path, int capacity = DefaultCapacity)
    {
        var db = SqliteFile.Open(path, Schema, out string? problem);
        if (db != null)
        {
            var queue = new AnalyticsQueue(db, capacity, path, onDisk: true);
            if (queue._count > capacity) queue.StartTrim();
            return queue;
        }
        Log.Error($"[events] cannot open the event queue '{path}' ({problem}); this run's events are queued in memory only");
        return new AnalyticsQueue(SqliteFile.Open(":memory:", Schema, out _)!, capacity, path, onDisk: false);
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be used and this run queues in memory.</summary>
    public bool OnDisk { get; }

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

    void StartTrim()
    {
        Log.Warning($"[events] the queue '{FilePath}' holds {_count} events, over its cap of {_capacity}: dropping the oldest {_count - _capacity} in the background");
        _trimming = true;
        var worker = new Thread(Trim) { IsBackground = true, Name = "analytics trim" };
        worker.Start();
    }

    /// <summary>Drops the oldest rows a step at a time, letting go of the queue between steps.</summary>
    void Trim()
    {
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    if (!_disposed && _count > _capacity)
                    {
                        using var drop = _db.CreateCommand();
                        drop.CommandText = "DELETE FROM events WHERE seq IN (SELECT seq FROM events ORDER BY seq LIMIT $n);";
                        drop.Parameters.AddWithValue("$n", Math.Min(_count - _capacity, TrimStep));
                        _count -= drop.ExecuteNonQuery();
                    }
                    // In the same hold as the last drop, so an append right after it sees the cap again.
                    if (_disposed || _count <= _capacity)
                    {
                        _trimming = false;
                        return;
                    }
                }
                Thread.Yield();
            }
        }
        catch (SqliteException ex)
        {
            _trimming = false;
            Log.Error($"[events] could not cut the queue '{FilePath}' down to its cap: {ex.Message}");
        }
    }

    void Insert(string id, string json)
    {
        _insert.Parameters[0].Value = id;
        _insert.Parameters[1].Value = json;
        // While the background trim runs, it drops the surplus.
        int over = _trimming ? 0 : Math.Min(_count + 1 - _capacity, TrimStep);
        if (over <= 0)
        {
            // One statement is its own transaction.
            _insert.ExecuteNonQuery();
            _count++;
            return;
        }
        using (var tx = _db.BeginTransaction())
        {
            _insert.Transaction = tx;
            try { _insert.ExecuteNonQuery(); }
            finally { _insert.Transaction = null; }
            using var drop = _db.CreateCommand();
            drop.CommandText = "DELETE FROM events WHERE seq IN (SELECT seq FROM events ORDER BY seq LIMIT $n);";
            drop.Parameters.AddWithValue("$n", over);
            drop.ExecuteNonQuery();
            tx.Commit();
        }
        _count += 1 - over;
        Log.Warning($"[events] queue full ({_capacity} events): dropped the oldest {over}");
    }

    /// <summary>Up to <paramref name="max"/> of the oldest events, in order; rows that are not JSON objects are set aside.</summary>
    public List<QueuedEvent> Peek(int max)
    {
        var batch = new List<QueuedEvent>();
        var bad = new List<long>();
        lock (_gate)
        {
            if (_disposed) return batch;
            do
            {
                bad.Clear();
                using (var select = _db.CreateCommand())
                {
                    select.CommandText = "SELECT seq, body FROM events ORDER BY seq LIMIT $n;";
                    select.Parameters.AddWithValue("$n", max);
                    using var reader = select.ExecuteReader();
                    while (reader.Read())
                    {
                        if (reader.GetValue(1) is string json && IsObject(json)) batch.Add(new QueuedEvent(reader.GetInt64(0), json));
                        else bad.Add(reader.GetInt64(0));
                    }
                }
                if (bad.Count > 0) SetAside(bad);
            } while (batch.Count == 0 && bad.Count > 0);
        }
        return batch;
    }

    static bool IsObject(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    void SetAside(List<long> seqs)
    {
        using (var tx = _db.BeginTransaction())
        {
            foreach (long seq in seqs)
            {
                using var move = _db.CreateCommand();
                move.CommandText = """
                    INSERT OR REPLACE INTO set_aside (seq, id, body) SELECT seq, id, body FROM events WHERE seq = $seq;
                    DELETE FROM events WHERE seq = $seq;
                    """;
                move.Parameters.AddWithValue("$seq", seq);
                move.ExecuteNonQuery();
            }
            tx.Commit();
        }
        _count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events;"), CultureInfo.InvariantCulture);
        Log.Error($"[events] {seqs.Count} queued events in '{FilePath}' are not JSON objects; moved to its table set_aside, the others go on");
    }

    /// <summary>Keeps the endpoint's latest answer ("200 OK", "no answer: …") with the time it came.</summary>
    public void RecordAnswer(string answer)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                using var upsert = _db.CreateCommand();
                upsert.CommandText = "INSERT OR REPLACE INTO last_upload (one, answer, time) VALUES (1, $answer, $time);";
                upsert.Parameters.AddWithValue("$answer", answer);
                upsert.Parameters.AddWithValue("$time", DateTime.UtcNow.ToString("O"));
                upsert.ExecuteNonQuery();
            }
            catch (SqliteException ex) { Log.Error($"[events] could not note the upload's answer in '{FilePath}': {ex.Message}"); }
        }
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
            _count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events;"), CultureInfo.InvariantCulture);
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
            _insert.Dispose();
            _db.Dispose();
        }
    }
}
