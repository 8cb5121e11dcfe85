using Microsoft.Data.Sqlite;

namespace Velmoran.Engine;

/// <summary>
/// One open connection to a settings file, with its statements prepared once. Every call may throw
/// <see cref="SqliteException"/>; <see cref="SqliteSettingsStore"/> decides what a failure means.
/// </summary>
internal sealed partial class SettingsDatabase : ISettingsStore, IDisposable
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

    private SettingsDatabase(SqliteConnection connection, SettingsStoreTimeouts timeouts)
    {
        _connection = connection;
        _hasKey = Prepare("SELECT 1 FROM settings WHERE key = $key", null, timeouts.ReadSeconds);
        _getInt = Prepare("SELECT int_value FROM settings WHERE key = $key", null, timeouts.ReadSeconds);
        _getString = Prepare("SELECT text_value FROM settings WHERE key = $key", null, timeouts.ReadSeconds);

        // A change waits longer than a read for another process's lock: Microsoft.Data.Sqlite retries a
        // busy statement until its command timeout, and a read that gives up only shows a default while a
        // change that gives up is lost.
        _setInt = Prepare(SetIntSql, SqliteType.Integer, timeouts.WriteSeconds);
        _setString = Prepare(SetStringSql, SqliteType.Text, timeouts.WriteSeconds);
        _increment = Prepare(IncrementSql, null, timeouts.WriteSeconds);
    }

    /// <summary>True when SQLite opened the file for reading only, because the file or its folder does not allow writing.</summary>
    public bool IsReadOnly => SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1;

    /// <summary>True when <paramref name="e"/> says the file is not a database or is damaged.</summary>
    public static bool IsUnreadable(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    /// <summary>True when <paramref name="e"/> says another connection held the file for longer than the wait.</summary>
    public static bool IsBusy(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;

    /// <summary>
    /// Opens or creates the file at <paramref name="path"/> for reading and writing, with its folder and its
    /// table. A new folder is private to the owner (0700), and so is a new file (0600), which SQLite
    /// passes on to the "-wal" and "-shm" files it makes next to it.
    /// </summary>
    /// <exception cref="SqliteException">SQLite could not open or set up the file.</exception>
    /// <exception cref="IOException">The folder or the file could not be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file could not be created.</exception>
    public static SettingsDatabase Open(string path, SettingsStoreTimeouts timeouts)
    {
        var fullPath = Path.GetFullPath(path);
        OwnerOnly.CreateFolderFor(fullPath);
        if (!File.Exists(fullPath))
        {
            OwnerOnly.CreateEmptyFile(fullPath);
        }

        var connection = Connect(fullPath, SqliteOpenMode.ReadWriteCreate, timeouts);
        try
        {
            // Until the file has proved readable, closing must not checkpoint: that would fold a "-wal"
            // found next to it into the file and delete it, and both belong to whatever is moved aside.
            CheckpointOnClose(connection, false);

            // WAL lets readers go on while another process writes. NORMAL sync is safe with WAL: a power
            // cut may lose the last change but cannot damage the file.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, Schema);
            var database = new SettingsDatabase(connection, timeouts);
            CheckpointOnClose(connection, true);
            return database;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens an existing file for reading only, for a file or folder that does not allow writing. Where
    /// SQLite cannot make the shared-memory file it reads through, it reads the file as one that nothing
    /// changes, which shows the values as last folded into the file.
    /// </summary>
    /// <exception cref="SqliteException">The file cannot be read.</exception>
    public static SettingsDatabase OpenReadOnly(string path, SettingsStoreTimeouts timeouts)
    {
        var fullPath = Path.GetFullPath(path);
        try
        {
            return OpenForReading(fullPath, timeouts);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY)
        {
            return OpenForReading($"{new Uri(fullPath).AbsoluteUri}?immutable=1", timeouts);
        }
    }

    public bool HasKey(string key) => Query(_hasKey, key) is not null;

    public int GetInt(string key, int fallback = 0) => Query(_getInt, key) is long value ? unchecked((int)value) : fallback;

    public string GetString(string key, string fallback = "") => Query(_getString, key) as string ?? fallback;

    public void SetInt(string key, int value) => Change(_setInt, key, value);

    public void SetString(string key, string value) => Change(_setString, key, value);

    public void Increment(string key) => Change(_increment, key, null);

    /// <summary>
    /// Raises each counter by its count in one transaction, so the raises are stored together or not at all
    /// and the file takes one commit for them. The write lock is taken at the start (BEGIN IMMEDIATE) and
    /// waited for as a change waits.
    /// </summary>
    public void IncrementAll(IEnumerable<KeyValuePair<string, int>> raises)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        _increment.Transaction = transaction;
        try
        {
            foreach (var (key, count) in raises)
            {
                // One statement a raise, so a counter wraps round at the top of the int range as one at a time does.
                for (var i = 0; i < count; i++)
                {
                    Change(_increment, key, null);
                }
            }

            transaction.Commit();
        }
        finally
        {
            _increment.Transaction = null;
        }
    }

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

    private static SettingsDatabase OpenForReading(string dataSource, SettingsStoreTimeouts timeouts)
    {
        var connection = Connect(dataSource, SqliteOpenMode.ReadOnly, timeouts);
        try
        {
            // Preparing the statements reads the table's definition, which proves the file readable.
            return new SettingsDatabase(connection, timeouts);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode, SettingsStoreTimeouts timeouts)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // The store holds its one connection for its whole life; a pooled one would keep the file
            // open after Dispose, in the way of moving an unreadable file aside.
            Pooling = false,
            // Setting the file up may need the write lock, so it waits as long as a change does.
            DefaultTimeout = timeouts.WriteSeconds,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, timeouts.ReadSeconds * 1000);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteCommand Prepare(string sql, SqliteType? valueType, int timeoutSeconds)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = timeoutSeconds;
        command.Parameters.Add("$key", SqliteType.Text);
        if (valueType is { } type)
        {
            command.Parameters.Add("$value", type);
        }

        command.Prepare();
        return command;
    }
}
