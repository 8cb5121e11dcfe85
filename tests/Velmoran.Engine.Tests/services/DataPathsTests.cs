/*
 * Checks how DataPaths picks the data folder, the settings file and the log file from environment
 * variables, and that the store and log really open there. Every test sets its variables through
 * an EnvironmentScope, which puts the old values back on Dispose. The variables belong to the
 * whole process, so the class joins a collection that does not run in parallel with others.
 */
namespace Velmoran.Engine.Tests;

[Collection(EnvironmentCollection.Name)]
public sealed class DataPathsTests
{
    /// <summary>
    /// Only text for building rooted paths; the tests that write files use a TempFolder instead.
    /// </summary>
    private static readonly string _root = Path.Combine(Path.GetTempPath(), "velmoran-paths");

    // Each row sets XDG_DATA_HOME, HOME and the two overrides (null = unset), then gives the paths expected.
    public static TheoryData<string?, string?, string?, string?, string, string, string> Cases => new()
    {
        { "xdg", "home", null, null, "xdg/VelmoranRummy", "xdg/VelmoranRummy/settings.db", "xdg/VelmoranRummy/velmoran.log" },
        { "xdg", "home", "", "", "xdg/VelmoranRummy", "xdg/VelmoranRummy/settings.db", "xdg/VelmoranRummy/velmoran.log" },
        { "xdg", "home", "mine.db", "mine.log", "xdg/VelmoranRummy", "mine.db", "mine.log" },
        { null, "home", null, "mine.log", "home/.local/share/VelmoranRummy", "home/.local/share/VelmoranRummy/settings.db", "mine.log" },
        { "", "home", "mine.db", null, "home/.local/share/VelmoranRummy", "mine.db", "home/.local/share/VelmoranRummy/velmoran.log" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_follow_the_environment(string? xdg, string? home, string? settings, string? log, string directory, string settingsPath, string logPath)
    {
        // All four variables are set in every row, null included, so values from the machine
        // running the tests cannot leak in. Rooted passes null and "" through unchanged, which
        // keeps unset and empty as separate cases.
        using var scope = new EnvironmentScope()
            .Set("XDG_DATA_HOME", Rooted(xdg))
            .Set("HOME", Rooted(home))
            .Set(DataPaths.SettingsPathVariable, Rooted(settings))
            .Set(DataPaths.LogPathVariable, Rooted(log));

        // An empty override counts as unset: the row with two "" overrides expects the same paths
        // as the row with two nulls.
        Assert.Equal(Rooted(settingsPath), DataPaths.SettingsPath);
        Assert.Equal(Rooted(logPath), DataPaths.LogPath);
        if (xdg is { Length: > 0 } || OperatingSystem.IsLinux())
        {
            Assert.Equal(Rooted(directory), DataPaths.DataDirectory);
        }
    }

    [Fact]
    public void A_relative_data_home_is_ignored()
    {
        // HOME is set to a rooted path so that there is a usable place to fall back to.
        using var scope = new EnvironmentScope().Set("XDG_DATA_HOME", "relative/data").Set("HOME", Rooted("home"));

        Assert.True(Path.IsPathRooted(DataPaths.DataDirectory));
        Assert.DoesNotContain("relative", DataPaths.DataDirectory, StringComparison.Ordinal);
        // The fallback must still end in the program's own folder, not stop at the shared data
        // folder.
        Assert.Equal(DataPaths.FolderName, Path.GetFileName(DataPaths.DataDirectory));
    }

    [Fact]
    public void Getting_the_paths_creates_nothing()
    {
        using var folder = new TempFolder();
        using var scope = new EnvironmentScope()
            .Set("XDG_DATA_HOME", folder.File("data"))
            .Set(DataPaths.SettingsPathVariable, null)
            .Set(DataPaths.LogPathVariable, null);

        // Reading the three properties is the whole action; a folder made by any of them would
        // show up in the listing below.
        _ = (DataPaths.DataDirectory, DataPaths.SettingsPath, DataPaths.LogPath);

        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Open_puts_the_store_and_the_log_in_the_data_folder()
    {
        using var folder = new TempFolder();
        using var scope = new EnvironmentScope()
            .Set("XDG_DATA_HOME", folder.File("data"))
            .Set(DataPaths.SettingsPathVariable, null)
            .Set(DataPaths.LogPathVariable, null);

        // Both must be closed before the files are read, since a log that does not echo holds its
        // lines until Dispose. The store is disposed first, while its log is still open.
        using (var log = FileLog.Open(echoToStandardError: false))
        using (var store = SqliteSettingsStore.Open(log))
        {
            store.SetInt("wins", 5);
            log.Write("opened");
        }

        Assert.Equal(DataPaths.SettingsPath, folder.File("data/VelmoranRummy/settings.db"));
        Assert.True(File.Exists(DataPaths.SettingsPath));
        // The exact match also shows that opening and using the store logged nothing.
        Assert.Equal("opened\n", File.ReadAllText(DataPaths.LogPath));
        // A second store on the same path proves that the value came from disk and not from the
        // first store's memory.
        using var reopened = new SqliteSettingsStore(DataPaths.SettingsPath, NullLog.Instance);
        Assert.Equal(5, reopened.GetInt("wins"));
    }

    // Builds the same path on every OS: rows write paths with '/' under one temporary root.
    private static string? Rooted(string? relative) =>
        string.IsNullOrEmpty(relative) ? relative : Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));
}
