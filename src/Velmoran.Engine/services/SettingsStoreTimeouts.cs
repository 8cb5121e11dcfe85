namespace Velmoran.Engine;

/// <summary>How long the settings store waits for a file that another connection or process holds.</summary>
/// <param name="ReadSeconds">How long a read waits before it gives its default.</param>
/// <param name="WriteSeconds">How long a change, or opening the file, waits before it gives up.</param>
internal readonly record struct SettingsStoreTimeouts(int ReadSeconds, int WriteSeconds)
{
    public static SettingsStoreTimeouts Default => new(SqliteSettingsStore.BusyTimeoutSeconds, SqliteSettingsStore.WriteTimeoutSeconds);

    /// <summary>How long opening waits for another store that is opening the same file (see <see cref="LockFile"/>).</summary>
    public TimeSpan LockWait => TimeSpan.FromSeconds(WriteSeconds);
}
