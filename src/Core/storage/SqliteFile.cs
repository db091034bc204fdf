using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Plunge.Core;

/// <summary>
/// Opens a SQLite file for data that must survive a crash: write-ahead log, full sync on every commit.
/// A file that is not a sound database of the expected tables is left exactly as it is. The log is
/// folded back at open and every few dozen pages, and cut back to a small size each time, so it
/// stays small however long a run writes.
/// </summary>
public static class SqliteFile
{
    const int CheckpointPages = 32;
    const int LogSizeLimit = 256 * 1024;

    /// <summary>
    /// Starts SQLite's one-time costs (its native library, the driver's types, their marshalling) on a
    /// thread of their own, so the first <see cref="Open"/> of a level's load does not wait for them. Touches no file.
    /// </summary>
    public static Thread WarmUp()
    {
        var thread = new Thread(PayStartCosts) { IsBackground = true, Name = "SQLite warm-up" };
        thread.Start();
        return thread;
    }

    static void PayStartCosts()
    {
        try
        {
            using var memory = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
            memory.Open();
            Execute(memory, "CREATE TABLE t (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID;");
            using var command = memory.CreateCommand();
            command.CommandText = "SELECT name FROM pragma_table_info($table);";
            command.Parameters.AddWithValue("$table", "t");
            Read(command);
        }
        // Whatever fails here (the native library missing, too) fails again in Open, which reports it; an
        // exception left to this thread would end the process.
        catch (Exception) { }
    }

    /// <summary>The open connection with <paramref name="schema"/> applied, or null and why not.</summary>
    public static SqliteConnection? Open(string path, string schema, out string? problem)
    {
        problem = null;
        SqliteConnection? connection = null;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
            // A clean close folds the log back and deletes it; one left over is a run that ended without.
            bool logLeft = new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };
            // No pooling: closing must release the file, and a new process must see a clean state.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            connection.Open();
            // Only reads until the file has passed every check: a file we cannot use must stay byte for byte.
            problem = Unsound(connection, schema);
            if (problem == null && SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1) problem = "the file is read-only";
            if (problem != null)
            {
                connection.Dispose();
                return null;
            }
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=5000;");
            Execute(connection, $"PRAGMA wal_autocheckpoint={CheckpointPages}; PRAGMA journal_size_limit={LogSizeLimit};");
            // A reader elsewhere can keep a checkpoint from finishing; it is tried again later. With no log to fold
            // back there is none to run: on a file just made it reports busy, and the driver waits 150 ms to retry.
            if (logLeft) Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            Execute(connection, schema);
            return connection;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            connection?.Dispose();
            return null;
        }
    }

    /// <summary>Why the file cannot hold <paramref name="schema"/> (damaged pages, a table of other columns), or null.</summary>
    static string? Unsound(SqliteConnection connection, string schema)
    {
        Execute(connection, "PRAGMA busy_timeout=5000;");
        string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check;"), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok") return $"the file is damaged: {check}";
        using var expected = new SqliteConnection("Data Source=:memory:");
        expected.Open();
        Execute(expected, schema);
        foreach (string table in Names(expected, "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%';"))
        {
            var want = Columns(expected, table);
            var have = Columns(connection, table);
            if (have.Count > 0 && !have.SequenceEqual(want))
                return $"its table '{table}' has the columns ({string.Join(", ", have)}), not ({string.Join(", ", want)})";
        }
        return null;
    }

    static List<string> Columns(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($table);";
        command.Parameters.AddWithValue("$table", table);
        return Read(command);
    }

    static List<string> Names(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Read(command);
    }

    static List<string> Read(SqliteCommand command)
    {
        var names = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
