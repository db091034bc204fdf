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
    /// SQLite's one-time costs (its native library, the driver's types, their marshalling, the first typed
    /// reads and writes), paid on a database in memory, so that a thread can take them off the first
    /// <see cref="Open"/> of a level's load and the reads and writes after it. Touches no file.
    /// </summary>
    public static void PayStartCosts()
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
            // The statements a store and a queue prepare once and run again: typed text and integer
            // parameters, a write that returns its row, a read of one value.
            using var write = memory.CreateCommand();
            write.CommandText = "INSERT INTO t (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value + 1 RETURNING value;";
            write.Parameters.Add("$key", SqliteType.Text).Value = "k";
            write.Parameters.Add("$value", SqliteType.Integer).Value = 1L;
            write.ExecuteScalar();
            using var read = memory.CreateCommand();
            read.CommandText = "SELECT value FROM t WHERE key = $key;";
            read.Parameters.Add("$key", SqliteType.Text).Value = "k";
            read.ExecuteScalar();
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
