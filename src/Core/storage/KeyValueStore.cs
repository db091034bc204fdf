using Microsoft.Data.Sqlite;

namespace Plunge.Core;

/// <summary>
/// The player's persistent integers and strings, one SQLite file. Every write is on disk when the call
/// returns. When the file cannot be used the game plays on: values read as their defaults and changes
/// are kept in memory for this run only; the file itself is never replaced. Main thread only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    const string Schema = "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID;";

    readonly SqliteConnection? _db;
    readonly SqliteCommand? _read, _write, _increment;
    // What this run could not save; it wins over the file so the run stays consistent.
    readonly Dictionary<string, object> _unsaved = new(StringComparer.Ordinal);

    KeyValueStore(string path, SqliteConnection? db)
    {
        FilePath = path;
        _db = db;
        if (db == null) return;
        _read = db.CreateCommand();
        _read.CommandText = "SELECT value FROM entries WHERE key = $key;";
        _read.Parameters.Add("$key", SqliteType.Text);
        _write = db.CreateCommand();
        _write.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        _write.Parameters.Add("$key", SqliteType.Text);
        _write.Parameters.Add("$value", SqliteType.Blob);
        // One statement reads and writes, so another process between the two cannot lose a count.
        _increment = db.CreateCommand();
        _increment.CommandText = """
            INSERT INTO entries (key, value) VALUES ($key, 1) ON CONFLICT (key) DO UPDATE SET
              value = (CASE WHEN typeof(value) = 'integer' THEN min(max(value, 0), $limit) ELSE 0 END) + 1
            RETURNING value;
            """;
        _increment.Parameters.Add("$key", SqliteType.Text);
        _increment.Parameters.Add("$limit", SqliteType.Integer);
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; a file it cannot use is reported in one log line.</summary>
    public static KeyValueStore Open(string path)
    {
        var db = SqliteFile.Open(path, Schema, out string? problem);
        if (db == null)
            Log.Error($"store: cannot open '{path}' ({problem}); playing on with default values, nothing is saved this run");
        return new KeyValueStore(path, db);
    }

    public string FilePath { get; }

    /// <summary>Values written since the store was opened, kept or not.</summary>
    public long Writes { get; private set; }

    /// <summary>False when the file could not be opened and nothing outlives this run.</summary>
    public bool IsPersistent => _db != null;

    public bool HasKey(string key) => Read(key) != null;

    /// <summary>The integer stored under <paramref name="key"/>; the default when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0) => Read(key) switch
    {
        null => defaultValue,
        long v when v is >= int.MinValue and <= int.MaxValue => (int)v,
        var other => Mismatch(key, other, "a 32-bit integer", defaultValue),
    };

    /// <summary>The 64-bit integer stored under <paramref name="key"/>; the default when absent or not an integer.</summary>
    public long GetLong(string key, long defaultValue = 0) => Read(key) switch
    {
        null => defaultValue,
        long v => v,
        var other => Mismatch(key, other, "an integer", defaultValue),
    };

    /// <summary>
    /// Stores one more than the stored integer clamped to 0 … <paramref name="limit"/> (0 when absent or not an
    /// integer) and returns what it stored, in one step that concurrent writers to the file cannot split.
    /// </summary>
    public long Increment(string key, long limit)
    {
        ArgumentNullException.ThrowIfNull(key);
        Writes++;
        if (_increment != null && !_unsaved.ContainsKey(key))
        {
            try
            {
                _increment.Parameters[0].Value = key;
                _increment.Parameters[1].Value = limit;
                return (long)_increment.ExecuteScalar()!;
            }
            catch (SqliteException ex)
            {
                Log.Error($"store: cannot save '{key}' to '{FilePath}': {ex.Message}; it lasts until the game closes");
            }
        }
        long next = (Read(key) is long v ? Math.Clamp(v, 0, limit) : 0) + 1;
        _unsaved[key] = next;
        return next;
    }

    /// <summary>The string stored under <paramref name="key"/>; the default when absent or not a string.</summary>
    public string GetString(string key, string defaultValue = "") => Read(key) switch
    {
        null => defaultValue,
        string s => s,
        var other => Mismatch(key, other, "a string", defaultValue),
    };

    public void SetInt(string key, int value) => Write(key, (long)value);

    public void SetString(string key, string value) => Write(key, value);

    public void SetLong(string key, long value) => Write(key, value);

    /// <summary>Every key with its integer or string, in key order (what this run could not save included).</summary>
    public List<KeyValuePair<string, object>> Entries()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        if (_db != null)
        {
            try
            {
                using var list = _db.CreateCommand();
                list.CommandText = "SELECT key, value FROM entries;";
                using var reader = list.ExecuteReader();
                while (reader.Read())
                    if (reader.GetValue(1) is long or string) all[reader.GetString(0)] = reader.GetValue(1);
            }
            catch (SqliteException ex)
            {
                Log.Error($"store: cannot list '{FilePath}': {ex.Message}");
            }
        }
        foreach (var (key, value) in _unsaved) all[key] = value;
        return all.ToList();
    }

    static T Mismatch<T>(string key, object stored, string wanted, T defaultValue)
    {
        Log.Warning($"store: '{key}' holds {Describe(stored)}, not {wanted}; reading {defaultValue}");
        return defaultValue;
    }

    static string Describe(object v) => v switch
    {
        long l => $"the integer {l}",
        string => "a string",
        _ => $"a {v.GetType().Name}",
    };

    object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_unsaved.TryGetValue(key, out var pending)) return pending;
        if (_read == null) return null;
        try
        {
            _read.Parameters[0].Value = key;
            object? v = _read.ExecuteScalar();
            return v is DBNull ? null : v;
        }
        catch (SqliteException ex)
        {
            Log.Error($"store: cannot read '{key}' from '{FilePath}': {ex.Message}");
            return null;
        }
    }

    void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Writes++;
        if (_write != null)
        {
            try
            {
                _write.Parameters[0].Value = key;
                _write.Parameters[1].Value = value;
                _write.Parameters[1].SqliteType = value is string ? SqliteType.Text : SqliteType.Integer;
                _write.ExecuteNonQuery();
                _unsaved.Remove(key);
                return;
            }
            catch (SqliteException ex)
            {
                Log.Error($"store: cannot save '{key}' to '{FilePath}': {ex.Message}; it lasts until the game closes");
            }
        }
        _unsaved[key] = value;
    }

    public void Dispose()
    {
        _read?.Dispose();
        _write?.Dispose();
        _increment?.Dispose();
        _db?.Dispose();
    }
}
