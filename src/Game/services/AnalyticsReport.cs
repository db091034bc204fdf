/*
 * Summarises the analytics queue database as lines of text. Describe opens the SQLite file,
 * tallies events by the name inside each JSON body, picks the oldest time, then reads the last
 * upload's answer. HasTable guards both queries, NameAndTime turns a body into a name and time or
 * nulls, and Ago words stored times relative to the caller's utcNow.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Plunge.Game;

/// <summary>
/// What the analytics queue holds, for <c>--analytics</c>: events waiting by name, the oldest one's age, and the
/// endpoint's last answer. Reads the file only (never creates or changes it), so it works beside a running game.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>The report's lines for the queue in <paramref name="dataDir"/>; throws <see cref="SqliteException"/> when it cannot be read.</summary>
    public static List<string> Describe(string dataDir, DateTime utcNow)
    {
        string path = Path.Combine(dataDir, AnalyticsChannel.QueueFileName);
        // A read-only open cannot create the file and would throw, so a missing queue is answered
        // here with a single line.
        if (!File.Exists(path)) return new() { $"no analytics queue at '{path}': nothing has been queued" };
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        // The timeout belongs to this connection, so it is set before the queries: SQLite then
        // waits up to 5000 ms for a lock another process holds.
        using (var wait = db.CreateCommand())
        {
            wait.CommandText = "PRAGMA busy_timeout=5000;";
            wait.ExecuteNonQuery();
        }

        var byName = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int total = 0, unreadable = 0;
        string? oldest = null;
        if (HasTable(db, "events"))
        {
            using var select = db.CreateCommand();
            // Order matters: the first row must be the oldest for the ??= below to pick the right
            // time.
            select.CommandText = "SELECT body FROM events ORDER BY seq;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                total++;
                // A NULL or non-text body becomes null here and is counted as unreadable instead
                // of throwing.
                var (name, time) = NameAndTime(reader.GetValue(0) as string);
                // Already in total, so the counts by name plus unreadable add up to it.
                if (name == null) { unreadable++; continue; }
                byName[name] = byName.GetValueOrDefault(name) + 1;
                // The first readable event that has a time wins; one without a time leaves the
                // place to the next.
                oldest ??= time;
            }
        }

        var lines = new List<string> { $"analytics queue '{path}': {total} events waiting" };
        foreach (var (name, count) in byName) lines.Add($"  {name} {count}");
        if (unreadable > 0) lines.Add($"  (unreadable) {unreadable}");
        if (oldest != null) lines.Add($"oldest: {Ago(oldest, utcNow)}");
        string? last = null;
        // A missing table and an empty one both leave last null, reported as "none yet".
        if (HasTable(db, "last_upload"))
        {
            using var select = db.CreateCommand();
            select.CommandText = "SELECT answer, time FROM last_upload;";
            using var reader = select.ExecuteReader();
            if (reader.Read()) last = $"last upload: {reader.GetString(0)}, {Ago(reader.GetString(1), utcNow)}";
        }
        lines.Add(last ?? "last upload: none yet");
        return lines;
    }

    static bool HasTable(SqliteConnection db, string table)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name;";
        command.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(command.ExecuteScalar()) > 0;
    }

    static (string? Name, string? Time) NameAndTime(string? json)
    {
        if (json == null) return (null, null);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // The object check comes first because TryGetProperty throws on other kinds, such as
            // an array body.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                return (null, null);
            // A missing or non-string time still lets the event count under its name.
            return (name.GetString(), root.TryGetProperty("time", out var time) && time.ValueKind == JsonValueKind.String ? time.GetString() : null);
        }
        catch (JsonException) { return (null, null); }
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
