using Velmoran.Engine;

namespace Velmoran.Sim;

/// <summary>
/// The run's statistics in a SQLite settings file: one named with --store, or a temporary one in a
/// private folder of its own (0700, the file 0600) that is removed with everything in it on
/// <see cref="Dispose"/>.
/// </summary>
public sealed class SqliteStatisticsStore : IStatisticsStore, IDisposable
{
    private readonly ILog _log;
    private readonly string? _folder;

    private SqliteStatisticsStore(string path, ILog log, string? folder)
    {
        Path = path;
        _log = log;
        _folder = folder;
    }

    public string Path { get; }

    public bool Temporary => _folder is not null;

    /// <summary>The store at <paramref name="path"/>; its failures are written to <paramref name="log"/>.</summary>
    public static SqliteStatisticsStore At(string path, ILog log) => new(path, log, null);

    /// <summary>
    /// A new, empty store in a new private folder under the system's temporary folder, once the stores
    /// that killed runs left there are removed.
    /// </summary>
    /// <exception cref="IOException">The folder or the file could not be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The temporary folder may not be written.</exception>
    public static SqliteStatisticsStore CreateTemporary(ILog log)
    {
        LeftTemporaryStores.Remove(System.IO.Path.GetTempPath(), DateTime.UtcNow);

        // Made like mkdtemp: a fresh name, mode 0700.
        var folder = Directory.CreateTempSubdirectory(LeftTemporaryStores.Prefix).FullName;
        try
        {
            var path = System.IO.Path.Combine(folder, "velmoran-sim-statistics.db");

            // SQLite takes an empty file for a new database and gives its "-wal" and "-shm" the file's mode.
            OwnerOnly.Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            return new SqliteStatisticsStore(path, log, folder);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public IStoreConnection Connect() => new Connection(new SqliteSettingsStore(Path, _log));

    /// <summary>Removes a temporary store with its "-wal" and "-shm"; every connection must be closed first.</summary>
    public void Dispose()
    {
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private sealed class Connection(SqliteSettingsStore store) : IStoreConnection
    {
        // The runner's line names the store's path, so it takes the store's reason alone.
        public string? CannotStore =>
            store.InMemory ? "cannot be opened" + Detail
            : store.ReadOnly ? $"can only be read{Detail}, so no statistic is stored"
            : null;

        public string? Problem =>
            CannotStore
            ?? (store.LostWrites > 0 ? $"did not store {store.LostWrites} changes" + Detail
            : store.ProblemReason is { } reason ? $"failed ({reason})"
            : null);

        public string? MovedAsideTo => store.MovedAsideTo;

        private string Detail => store.ProblemReason is { } reason ? $" ({reason})" : "";

        public bool HasKey(string key) => store.HasKey(key);

        public int GetInt(string key, int fallback = 0) => store.GetInt(key, fallback);

        public string GetString(string key, string fallback = "") => store.GetString(key, fallback);

        public void SetInt(string key, int value) => store.SetInt(key, value);

        public void SetString(string key, string value) => store.SetString(key, value);

        public void Increment(string key) => store.Increment(key);

        public void IncrementAll(IReadOnlyDictionary<string, int> raises) => store.IncrementAll(raises);

        public void Dispose() => store.Dispose();
    }
}
