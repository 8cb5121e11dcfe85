using Microsoft.Data.Sqlite;

namespace Velmoran.Engine;

/// <summary>
/// One open connection to a settings file, with its statements prepared once. Every call may throw
/// <see cref="SqliteException"/>; <see cref="SqliteSettingsStore"/> decides what a failure means.
/// </summary>
internal sealed class SettingsDatabase : ISettingsStore, IDisposable
{
    // A key holds exactly one kind of value: the other column is NULL.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS settings (
            key TEXT PRIMARY KEY NOT NULL,
            int_value INTEGER,
            text_value TEXT,
            CHECK ((int_value IS NULL) <> (text_value IS NULL))
        ) WITHOUT ROWID
        """;

    private const string SetIntSql = """
        INSERT INTO settings (key, int_value, text_value) VALUES ($key, $value, NULL)
        ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL
        """;

    private const string SetStringSql = """
        INSERT INTO settings (key, int_value, text_value) VALUES ($key, NULL, $value)
        ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value
        """;

    // One statement, so the read and the write happen under the same write lock and concurrent
    // increments from other connections cannot interleave. A string gives way to 1, and the top of the
    // int range wraps round, as int arithmetic does in the in-memory store.
    private const string IncrementSql = """
        INSERT INTO settings (key, int_value, text_value) VALUES ($key, 1, NULL)
        ON CONFLICT (key) DO UPDATE SET
            int_value = CASE
                WHEN int_value IS NULL THEN 1
                WHEN int_value = 2147483647 THEN -2147483648
                ELSE int_value + 1
            END,
            text_value = NULL
        """;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _hasKey;
    private readonly SqliteCommand _getInt;
    private readonly SqliteCommand _getString;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setString;
    private readonly SqliteCommand _increment;

    private SettingsDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _hasKey = Prepare("SELECT 1 FROM settings WHERE key = $key");
        _getInt = Prepare("SELECT int_value FROM settings WHERE key = $key");
        _getString = Prepare("SELECT text_value FROM settings WHERE key = $key");
        _setInt = Prepare(SetIntSql, SqliteType.Integer);
        _setString = Prepare(SetStringSql, SqliteType.Text);
        _increment = Prepare(IncrementSql);
    }

    /// <summary>Opens or creates the file at <paramref name="path"/>, its folder and its table.</summary>
    /// <param name="busyTimeoutSeconds">How long a statement waits for another connection's lock before it fails.</param>
    public static SettingsDatabase Open(string path, int busyTimeoutSeconds)
    {
        var fullPath = Path.GetFullPath(path);
        if (Path.GetDirectoryName(fullPath) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store holds its one connection for its whole life; a pooled one would keep the file
            // open after Dispose, in the way of moving an unreadable file aside.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, busyTimeoutSeconds * 1000);

            // Until the file has proved readable, closing must not checkpoint: that would fold a "-wal"
            // found next to it into the file and delete it, and both belong to whatever is moved aside.
            CheckpointOnClose(connection, false);

            // WAL lets readers go on while another process writes. NORMAL sync is safe with WAL: a power
            // cut may lose the last change but cannot damage the file.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, Schema);
            var database = new SettingsDatabase(connection);
            CheckpointOnClose(connection, true);
            return database;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public bool HasKey(string key) => Query(_hasKey, key) is not null;

    public int GetInt(string key, int fallback = 0) => Query(_getInt, key) is long value ? unchecked((int)value) : fallback;

    public string GetString(string key, string fallback = "") => Query(_getString, key) as string ?? fallback;

    public void SetInt(string key, int value) => Change(_setInt, key, value);

    public void SetString(string key, string value) => Change(_setString, key, value);

    public void Increment(string key) => Change(_increment, key, null);

    /// <summary>Closes the file leaving it and its "-wal" as they are, for a file about to be moved aside.</summary>
    public void DisposeUntouched()
    {
        CheckpointOnClose(_connection, false);
        Dispose();
    }

    public void Dispose()
    {
        _hasKey.Dispose();
        _getInt.Dispose();
        _getString.Dispose();
        _setInt.Dispose();
        _setString.Dispose();
        _increment.Dispose();
        _connection.Dispose();
    }

    private static void CheckpointOnClose(SqliteConnection connection, bool enabled) =>
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Query(SqliteCommand command, string key)
    {
        command.Parameters[0].Value = key;
        return command.ExecuteScalar();
    }

    private static void Change(SqliteCommand command, string key, object? value)
    {
        command.Parameters[0].Value = key;
        if (value is not null)
        {
            command.Parameters[1].Value = value;
        }

        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, SqliteType? valueType = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        if (valueType is { } type)
        {
            command.Parameters.Add("$value", type);
        }

        command.Prepare();
        return command;
    }
}
