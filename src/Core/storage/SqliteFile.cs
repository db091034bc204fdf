using Microsoft.Data.Sqlite;

namespace Plunge.Core;

/// <summary>
/// Opens a SQLite file for data that must survive a crash: write-ahead log, full sync on every commit.
/// A file that is not a usable database is left exactly as it is.
/// </summary>
public static class SqliteFile
{
    /// <summary>The open connection with <paramref name="schema"/> applied, or null and why not.</summary>
    public static SqliteConnection? Open(string path, string schema, out string? problem)
    {
        problem = null;
        SqliteConnection? connection = null;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
            // No pooling: closing must release the file, and a new process must see a clean state.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            connection.Open();
            // Reading the header first: a file that is not a database fails here, before anything is written.
            Execute(connection, "PRAGMA schema_version;");
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                problem = "the file is read-only";
                connection.Dispose();
                return null;
            }
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=5000;");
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

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
