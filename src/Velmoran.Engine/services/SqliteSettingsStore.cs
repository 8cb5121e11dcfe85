using Microsoft.Data.Sqlite;

namespace Velmoran.Engine;

/// <summary>
/// The settings store kept in one SQLite file, shared safely by several stores and processes at once.
/// It never throws because of the file: a locked file is waited for (up to a bounded time), an
/// unreadable one is moved aside and replaced by a fresh one, and a file that cannot be used at all
/// leaves the values in memory for the session. Each such event writes one line to the log. One
/// thread at a time may use an instance.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>How long an operation waits for another process's lock before it gives up.</summary>
    public const int BusyTimeoutSeconds = 5;

    private readonly ILog _log;
    private readonly int _busyTimeoutSeconds;
    private SettingsDatabase? _database;
    private MemorySettingsStore? _memory;
    private bool _failing;
    private bool _disposed;

    public SqliteSettingsStore(string path, ILog log)
        : this(path, log, BusyTimeoutSeconds)
    {
    }

    internal SqliteSettingsStore(string path, ILog log, int busyTimeoutSeconds)
    {
        Path = path;
        _log = log;
        _busyTimeoutSeconds = Math.Max(1, busyTimeoutSeconds);
        OpenFile();
    }

    public string Path { get; }

    /// <summary>True when the file could not be used and the values live in memory until the store is disposed.</summary>
    public bool InMemory => _memory is not null;

    /// <summary>True when an existing file could only be opened for reading: reads work, changes are not stored.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Changes (sets and increments) that were not stored in the file.</summary>
    public long LostWrites { get; private set; }

    /// <summary>The last failure of the store as one line, or null when it has always worked.</summary>
    public string? Problem { get; private set; }

    // The file while it works, else the memory the store fell back to.
    private ISettingsStore Current => (ISettingsStore?)_database ?? _memory!;

    /// <summary>The store at <see cref="DataPaths.SettingsPath"/>.</summary>
    public static SqliteSettingsStore Open(ILog log) => new(DataPaths.SettingsPath, log);

    // The operations pass static lambdas and their arguments as a tuple, so a read in every frame
    // allocates no closure.
    public bool HasKey(string key) => Run(key, static (s, k) => s.HasKey(k), false);

    public int GetInt(string key, int fallback = 0) =>
        Run((key, fallback), static (s, a) => s.GetInt(a.key, a.fallback), fallback);

    public string GetString(string key, string fallback = "") =>
        Run((key, fallback), static (s, a) => s.GetString(a.key, a.fallback), fallback);

    public void SetInt(string key, int value) =>
        Run((key, value), static (s, a) =>
        {
            s.SetInt(a.key, a.value);
            return true;
        }, false);

    public void SetString(string key, string value) =>
        Run((key, value), static (s, a) =>
        {
            s.SetString(a.key, a.value);
            return true;
        }, false);

    public void Increment(string key) =>
        Run(key, static (s, k) =>
        {
            s.Increment(k);
            return true;
        }, false);

    public void Dispose()
    {
        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    private static bool IsUnreadable(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>
    /// Runs <paramref name="operation"/> on the file, or on the memory it fell back to. A file found
    /// unreadable is replaced and the operation tried once more; any other failure gives <paramref name="failed"/>.
    /// </summary>
    private TResult Run<TArgs, TResult>(TArgs args, Func<ISettingsStore, TArgs, TResult> operation, TResult failed)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            return Succeeded(operation(Current, args));
        }
        catch (SqliteException e) when (_database is not null && IsUnreadable(e))
        {
            ReplaceUnreadableFile();
        }
        catch (SqliteException e)
        {
            Failed(e);
            return failed;
        }

        try
        {
            return Succeeded(operation(Current, args));
        }
        catch (SqliteException e)
        {
            Failed(e);
            return failed;
        }
    }

    private TResult Succeeded<TResult>(TResult result)
    {
        _failing = false;
        return result;
    }

    // A screen that reads every frame would repeat the same failure sixty times a second, so the log
    // gets one line when the file stops working and another only after it has worked again.
    private void Failed(SqliteException e)
    {
        if (!_failing)
        {
            _failing = true;
            _log.Write($"Settings store at {Path} failed ({e.Message}); reads give defaults and changes are dropped until it works again");
        }
    }

    private void OpenFile()
    {
        try
        {
            _database = SettingsDatabase.Open(Path, _busyTimeoutSeconds);
            return;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            // Handled below, outside the catch, because it opens the file again.
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            KeepInMemory($"could not be opened ({e.Message})");
            return;
        }

        ReplaceUnreadableFile();
    }

    private void ReplaceUnreadableFile()
    {
        _database?.DisposeUntouched();
        _database = null;

        string? movedTo;
        try
        {
            movedTo = UnreadableStoreFile.MoveAside(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"was unreadable and could not be moved aside ({e.Message})");
            return;
        }

        _log.Write(movedTo is null
            ? $"Settings store at {Path} was unreadable and has already been moved away; starting with a fresh store"
            : $"Settings store at {Path} was unreadable and was moved to {movedTo}; starting with a fresh store");

        try
        {
            _database = SettingsDatabase.Open(Path, _busyTimeoutSeconds);
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            KeepInMemory($"could not be opened ({e.Message})");
        }
    }

    private void KeepInMemory(string problem)
    {
        _memory = new MemorySettingsStore();
        _log.Write($"Settings store at {Path} {problem}; keeping settings in memory for this session");
    }
}
