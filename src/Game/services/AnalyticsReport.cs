using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Plunge.Game;

/// <summary>
/// What the analytics queue holds, for <c>--analytics</c>: events waiting by name (the largest groups), the
/// oldest one's age, and the endpoint's last answer. Writes nothing, neither the file nor anything beside it,
/// so it works beside a running game and on a read-only disk.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>Names shown; the rest are counted in one line.</summary>
    public const int ShownNames = 20;

    // The event's name when the row is a JSON object with a string "name"; NULL for anything else.
    const string Named = """
        SELECT seq, CASE WHEN typeof(body) = 'text' AND json_valid(body) THEN
                 CASE WHEN json_type(body) = 'object' AND json_type(body, '$.name') = 'text' THEN json_extract(body, '$.name') END
               END AS name, body
        FROM events
        """;

    /// <summary>
    /// The report's lines for the queue in <paramref name="dataDir"/>; throws <see cref="UnreadableQueueException"/>
    /// (or a <see cref="SqliteException"/>) when it cannot be read.
    /// </summary>
    public static List<string> Describe(string dataDir, DateTime utcNow)
    {
        string path = Path.Combine(dataDir, AnalyticsChannel.QueueFileName);
        if (!File.Exists(path)) return new() { $"no analytics queue at '{path}': nothing has been queued" };
        string? copy = null;
        try
        {
            using var db = OpenForReading(path, ref copy);
            return Read(db, path, utcNow);
        }
        finally
        {
            if (copy != null) Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// A connection that cannot write. With no write-ahead log beside the file (no game has it open) the file is
    /// read as it stands, so SQLite makes no -wal or -shm either; a running game's log and index are read as they
    /// are; a log without its index (a game that crashed) is read from a private copy of both files.
    /// </summary>
    static SqliteConnection OpenForReading(string path, ref string? copy)
    {
        bool hasLog = File.Exists(path + "-wal"), hasIndex = File.Exists(path + "-shm");
        string source = path;
        bool immutable = !hasLog;
        if (hasLog && !hasIndex)
        {
            copy = Directory.CreateTempSubdirectory("plunge-analytics-").FullName;
            source = Path.Combine(copy, AnalyticsChannel.QueueFileName);
            File.Copy(path, source);
            File.Copy(path + "-wal", source + "-wal");
            immutable = false;
        }
        // A URI names the file, so SQLite reads its options from it: read-only, and (when no log is beside it) unchanging.
        string uri = "file:" + Uri.EscapeDataString(source).Replace("%2F", "/", StringComparison.Ordinal) + "?mode=ro" + (immutable ? "&immutable=1" : "");
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Pooling = false }.ToString());
        db.Open();
        using var wait = db.CreateCommand();
        wait.CommandText = "PRAGMA busy_timeout=5000;";
        wait.ExecuteNonQuery();
        return db;
    }

    static List<string> Read(SqliteConnection db, string path, DateTime utcNow)
    {
        var lines = new List<string>();
        if (HasTable(db, "events"))
        {
            long total = 0, unreadable = 0, names = 0;
            using (var counts = db.CreateCommand())
            {
                counts.CommandText = $"SELECT count(*), count(*) - count(name), count(DISTINCT name) FROM ({Named});";
                using var reader = counts.ExecuteReader();
                reader.Read();
                (total, unreadable, names) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
            }
            lines.Add($"analytics queue '{path}': {total} events waiting");
            using (var groups = db.CreateCommand())
            {
                groups.CommandText = $"SELECT name, count(*) AS n FROM ({Named}) WHERE name IS NOT NULL GROUP BY name ORDER BY n DESC, name LIMIT $top;";
                groups.Parameters.AddWithValue("$top", ShownNames);
                using var reader = groups.ExecuteReader();
                while (reader.Read()) lines.Add($"  {reader.GetString(0)} {reader.GetInt64(1)}");
            }
            if (names > ShownNames) lines.Add($"  … and {names - ShownNames} more names");
            if (unreadable > 0) lines.Add($"  (unreadable) {unreadable}");
            using var oldest = db.CreateCommand();
            oldest.CommandText = $"SELECT json_extract(body, '$.time') FROM ({Named}) WHERE name IS NOT NULL AND json_type(body, '$.time') = 'text' ORDER BY seq LIMIT 1;";
            if (oldest.ExecuteScalar() is string time) lines.Add($"oldest: {Ago(time, utcNow)}");
        }
        else
        {
            lines.Add($"analytics queue '{path}': 0 events waiting");
        }
        string? last = null;
        if (HasTable(db, "last_upload"))
        {
            using var select = db.CreateCommand();
            select.CommandText = "SELECT answer, time FROM last_upload;";
            using var reader = select.ExecuteReader();
            if (reader.Read())
            {
                if (reader.GetValue(0) is not string answer || reader.GetValue(1) is not string time)
                    throw new UnreadableQueueException("its last_upload row holds no answer text and time");
                last = $"last upload: {answer}, {Ago(time, utcNow)}";
            }
        }
        lines.Add(last ?? "last upload: none yet");
        return lines;
    }

    static bool HasTable(SqliteConnection db, string table)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name;";
        command.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>"3 min 20 s ago (2026-12-24T05:00:00Z)", or the text as stored when it is not a time.</summary>
    static string Ago(string stored, DateTime utcNow)
    {
        // Text without an offset is taken as UTC and one with an offset is converted: 07:00+02:00
        // becomes 05:00.
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            return $"at '{stored}'";
        var age = utcNow - at;
        string when = at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        // A moment later than utcNow, as after a clock change, is shown without an age.
        if (age < TimeSpan.Zero) return $"at {when}";
        // The two largest units, truncated: 26.5 hours gives "1 d 2 h".
        string span = age.TotalDays >= 1 ? $"{(int)age.TotalDays} d {age.Hours} h"
            : age.TotalHours >= 1 ? $"{age.Hours} h {age.Minutes} min"
            : age.TotalMinutes >= 1 ? $"{age.Minutes} min {age.Seconds} s"
            : $"{age.Seconds} s";
        return $"{span} ago ({when})";
    }
}

/// <summary>The queue file is a database, but not one the report can make sense of.</summary>
public sealed class UnreadableQueueException(string message) : Exception(message);
