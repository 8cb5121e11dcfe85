using Microsoft.Data.Sqlite;

namespace Velmoran.Engine;

/// <summary>
/// The settings store kept in one SQLite file, shared safely by several stores and processes at once.
/// It never throws because of the file. A locked file is waited for (a change waits longer than a read);
/// an unreadable one is moved aside and replaced by a fresh one; one that only allows reading is read;
/// one that cannot be used at all leaves the values in memory for the session. Whatever fails is counted
/// in <see cref="LostWrites"/> and kept as one line in <see cref="Problem"/>, and the log gets at most one
/// failure line per store. One thread at a time may use an instance.
/// </summary>
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>How long a read waits for another process's lock before it gives its default.</summary>
    public const int BusyTimeoutSeconds = 5;

    /// <summary>How long a change waits for another process's lock before it is given up and counted as lost.</summary>
    public const int WriteTimeoutSeconds = 30;

    // SQLite's extended code for a read-only folder, which SQLitePCLRaw does not name.
    private const int ReadOnlyDirectory = SQLitePCL.raw.SQLITE_READONLY | (6 << 8);

    private readonly ILog _log;
    private readonly SettingsStoreTimeouts _timeouts;
    private SettingsDatabase? _database;
    private MemorySettingsStore? _memory;
    private long _lostWrites;
    private volatile string? _problem;
    private volatile string? _problemReason;
    private bool _failureLogged;
    private bool _disposed;

    public SqliteSettingsStore(string path, ILog log)
        : this(path, log, SettingsStoreTimeouts.Default)
    {
    }

    internal SqliteSettingsStore(string path, ILog log, SettingsStoreTimeouts timeouts)
    {
        Path = path;
        _log = log;
        _timeouts = timeouts with { ReadSeconds = Math.Max(1, timeouts.ReadSeconds), WriteSeconds = Math.Max(1, timeouts.WriteSeconds) };
        OpenFile();
    }

    public string Path { get; }

    /// <summary>True when the file could not be used and the values live in memory until the store is disposed.</summary>
    public bool InMemory => _memory is not null;

    /// <summary>True when an existing file could only be opened for reading: reads work, changes are not stored.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>
    /// Changes (sets and increments) that were not stored in the file: refused by a read-only file, kept
    /// only in memory, or given up after waiting or failing. Safe to read from any thread.
    /// </summary>
    public long LostWrites => Interlocked.Read(ref _lostWrites);

    /// <summary>
    /// The last failure of the store as one line (the file could not be opened, only read, or an operation
    /// failed), or null when nothing has failed. Moving an unreadable file aside is not a failure: the
    /// store goes on with a fresh file and loses nothing. Safe to read from any thread.
    /// </summary>
    public string? Problem => _problem;

    /// <summary>
    /// The reason alone in <see cref="Problem"/> (SQLite's message and what it means), without the path or
    /// what the store does about it, for a caller that says those itself. Safe to read from any thread.
    /// </summary>
    public string? ProblemReason => _problemReason;

    /// <summary>Where an unreadable file at <see cref="Path"/> was moved before the store started afresh; null while none was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>The store at <see cref="DataPaths.SettingsPath"/>.</summary>
    public static SqliteSettingsStore Open(ILog log) => new(DataPaths.SettingsPath, log);

    // The operations pass static lambdas and their arguments as a tuple, so a read in every frame
    // allocates no closure.
    public bool HasKey(string key) => Run(key, static (s, k) => s.HasKey(k), false, write: false);

    public int GetInt(string key, int fallback = 0) =>
        Run((key, fallback), static (s, a) => s.GetInt(a.key, a.fallback), fallback, write: false);

    public string GetString(string key, string fallback = "") =>
        Run((key, fallback), static (s, a) => s.GetString(a.key, a.fallback), fallback, write: false);

    public void SetInt(string key, int value) =>
        Run((key, value), static (s, a) =>
        {
            s.SetInt(a.key, a.value);
            return true;
        }, false, write: true);

    public void SetString(string key, string value) =>
        Run((key, value), static (s, a) =>
        {
            s.SetString(a.key, a.value);
            return true;
        }, false, write: true);

    public void Increment(string key) =>
        Run(key, static (s, k) =>
        {
            s.Increment(k);
            return true;
        }, false, write: true);

    /// <summary>
    /// Raises each counter by its count (a game's statistics, say) in one transaction: all of them are
    /// stored or, when the change fails or waits too long, none, and each raise lost counts in
    /// <see cref="LostWrites"/>. A process killed meanwhile leaves the file with none of them.
    /// </summary>
    public void IncrementAll(IReadOnlyCollection<KeyValuePair<string, int>> raises)
    {
        ArgumentNullException.ThrowIfNull(raises);
        long total = 0;
        foreach (var (_, count) in raises)
        {
            total += Math.Max(0, count);
        }

        if (total == 0)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return;
        }

        var stored = Run(raises, static (s, r) =>
        {
            if (s is SettingsDatabase database)
            {
                database.IncrementAll(r);
                return true;
            }

            foreach (var (key, count) in r)
            {
                for (var i = 0; i < count; i++)
                {
                    s.Increment(key);
                }
            }

            return true;
        }, false, write: true);

        // The store counted the batch once as lost; it lost every raise in it.
        if (!stored || _database is null)
        {
            Interlocked.Add(ref _lostWrites, total - 1);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>
    /// Runs <paramref name="operation"/> on the file, or on the memory it fell back to. A file found
    /// unreadable is replaced and the operation tried once more; any other failure gives <paramref name="failed"/>.
    /// </summary>
    private TResult Run<TArgs, TResult>(TArgs args, Func<ISettingsStore, TArgs, TResult> operation, TResult failed, bool write)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (var replaced = false; ; replaced = true)
        {
            if (_database is null)
            {
                CountLost(write);
                return operation(_memory!, args);
            }

            if (write && ReadOnly)
            {
                CountLost(write);
                return failed;
            }

            try
            {
                return operation(_database, args);
            }
            catch (SqliteException e) when (!replaced && !ReadOnly && SettingsDatabase.IsUnreadable(e))
            {
                ReplaceUnreadableFile();
            }
            catch (SqliteException e)
            {
                CountLost(write);
                var reason = Reason(e, write ? _timeouts.WriteSeconds : _timeouts.ReadSeconds);
                Fail(write
                    ? $"Settings store at {Path} could not store a change ({reason}); changes that fail are not stored, reads that fail give defaults"
                    : $"Settings store at {Path} could not be read ({reason}); reads that fail give defaults, changes that fail are not stored",
                    reason);
                return failed;
            }
        }
    }

    private void CountLost(bool write)
    {
        if (write)
        {
            Interlocked.Increment(ref _lostWrites);
        }
    }

    // A screen that reads every frame would repeat the same failure sixty times a second, and a batch of
    // games would repeat it once per game: the log gets the first failure of a store only, and Problem
    // always holds the last.
    private void Fail(string line, string reason)
    {
        _problemReason = reason;
        _problem = line;
        if (!_failureLogged)
        {
            _failureLogged = true;
            _log.Write(line);
        }
    }

    /// <summary>
    /// Opens the file while holding the store's lock, so that no other store, in this process or another,
    /// opens, creates or moves it meanwhile: an unreadable file is then moved aside only by the store that
    /// found it so, and a fresh file made by one store is never taken for the unreadable one by another.
    /// Without the lock (a folder that allows no new file, or a holder that never lets go) the store still
    /// opens the file but never moves it.
    /// </summary>
    private void OpenFile()
    {
        try
        {
            OwnerOnly.CreateFolderFor(Path);
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            // Opening the file below meets the same problem and says so.
        }

        using var storeLock = LockFile.Take(Path + ".lock", _timeouts.LockWait, out var lockProblem);
        var found = FileIdentity.Of(Path);
        try
        {
            UseDatabase(SettingsDatabase.Open(Path, _timeouts));
            return;
        }
        catch (SqliteException e) when (SettingsDatabase.IsUnreadable(e))
        {
            if (storeLock is null)
            {
                KeepInMemory($"is unreadable ({Reason(e)}) and was left where it is, because {lockProblem}", $"{Reason(e)}; it was left where it is, because {lockProblem}");
                return;
            }

            if (found is { } identity && !MoveAside(identity))
            {
                return;
            }
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            OpenReadOnlyOrKeepInMemory(e);
            return;
        }

        try
        {
            UseDatabase(SettingsDatabase.Open(Path, _timeouts));
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            KeepInMemory($"could not be opened ({Reason(e)})", Reason(e));
        }
    }

    private void UseDatabase(SettingsDatabase database)
    {
        _database = database;
        if (database.IsReadOnly)
        {
            ReadOnly = true;
            Fail($"Settings store at {Path} can only be read (the file does not allow writing); changes are not stored", "the file does not allow writing");
        }
    }

    // An existing file that cannot be opened for writing (a read-only folder or disk, a full disk) still
    // holds the player's name and counters: reading them beats starting from nothing.
    private void OpenReadOnlyOrKeepInMemory(Exception failure)
    {
        if (File.Exists(Path))
        {
            try
            {
                _database = SettingsDatabase.OpenReadOnly(Path, _timeouts);
                ReadOnly = true;
                Fail($"Settings store at {Path} can only be read ({Reason(failure)}); changes are not stored", Reason(failure));
                return;
            }
            catch (SqliteException)
            {
                // Reported below with the reason the file could not be opened for writing.
            }
        }

        KeepInMemory($"could not be opened ({Reason(failure)})", Reason(failure));
    }

    // False when the file stays where it is and the store went to memory.
    private bool MoveAside(FileIdentity found)
    {
        string? movedTo;
        try
        {
            movedTo = UnreadableStoreFile.MoveAside(Path, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"was unreadable and could not be moved aside ({e.Message})", $"it is unreadable and could not be moved aside: {e.Message}");
            return false;
        }

        MovedAsideTo = movedTo ?? MovedAsideTo;
        _log.Write(movedTo is null
            ? $"Settings store at {Path} was unreadable and has already been replaced; using the file now there"
            : $"Settings store at {Path} was unreadable and was moved to {movedTo}; starting with a fresh store");
        return true;
    }

    // The file went bad while open. Whether it is still the one at the path is decided under the lock,
    // when the store opens the path again.
    private void ReplaceUnreadableFile()
    {
        _database?.DisposeUntouched();
        _database = null;
        OpenFile();
    }

    private void KeepInMemory(string problem, string reason)
    {
        _database = null;
        _memory = new MemorySettingsStore();
        Fail($"Settings store at {Path} {problem}; keeping settings in memory for this session", reason);
    }

    // SQLite's own message, with what its extended code adds in words.
    private string Reason(Exception e) => Reason(e, _timeouts.WriteSeconds);

    private string Reason(Exception e, int waitedSeconds)
    {
        if (e is not SqliteException sqlite)
        {
            return e.Message;
        }

        var detail = sqlite.SqliteExtendedErrorCode switch
        {
            ReadOnlyDirectory => "the folder does not allow new files",
            SQLitePCL.raw.SQLITE_CANTOPEN_ISDIR => "the path is a folder",
            _ when SettingsDatabase.IsBusy(sqlite) => $"another connection held the file for more than {waitedSeconds} s",
            _ when (sqlite.SqliteErrorCode & 0xFF) == SQLitePCL.raw.SQLITE_CANTOPEN && Directory.Exists(Path) => "the path is a folder",
            _ => null,
        };
        var message = sqlite.Message.TrimEnd('.');
        return detail is null ? message : $"{message}: {detail}";
    }
}
