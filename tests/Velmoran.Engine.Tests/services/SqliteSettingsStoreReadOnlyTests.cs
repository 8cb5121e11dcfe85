/*
 * Takes write permission away from a store's folder, its file or both, then checks that the store
 * still opens, answers reads and counts the changes it could not save. Each test prepares its
 * files with normal modes and passes the store's use to Run as an action. Run sets the modes, has
 * Unprivileged run the action as a user they bind, and gives the folder its write permission back.
 * Checks on the files themselves come after Run, once the action is over.
 */
namespace Velmoran.Engine.Tests;

/// <summary>A store the player can read but not change: the saved name and counters must still show.</summary>
public sealed class SqliteSettingsStoreReadOnlyTests
{
    /// <summary>
    /// The execute bit lets the user reach entries inside the folder; without it the store file
    /// could not even be opened for reading.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute;
    private const UnixFileMode ReadOnlyFile = UnixFileMode.UserRead;

    public static TheoryData<bool, bool> Cases => new()
    {
        // Whether the folder is read-only, whether the file is.
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_existing_store_that_allows_no_writing_is_read_and_counts_the_changes_it_drops(bool folderReadOnly, bool fileReadOnly)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            store.SetString("name", "Ysolde");
            store.SetInt("wins", 3);
        }

        // Removes the lock file left by the setup, so the store under test finds only the database
        // and, in a read-only folder, cannot create a new lock file.
        File.Delete(path + ".lock");
        var before = File.ReadAllBytes(path);
        var log = new MemoryLog();
        var ran = Run(folder.Path, folderReadOnly, fileReadOnly ? path : null, () =>
        {
            using var store = new SqliteSettingsStore(path, log);

            Assert.True(store.ReadOnly);
            Assert.False(store.InMemory);
            Assert.Equal("Ysolde", store.GetString("name"));
            Assert.Equal(3, store.GetInt("wins"));
            store.Increment("wins");
            store.SetString("name", "Ærn");
            // Dropped changes must not show in later reads: "wins" stays 3 after the increment,
            // and both changes appear only in LostWrites.
            Assert.Equal(3, store.GetInt("wins"));
            Assert.Equal("Ysolde", store.GetString("name"));
            Assert.Equal(2, store.LostWrites);
            var line = Assert.Single(log.Lines);
            Assert.Contains(path, line, StringComparison.Ordinal);
            Assert.Contains("can only be read", line, StringComparison.Ordinal);
            Assert.Equal(line, store.Problem);
        });

        // Run returns false when the action was not run, and then there is nothing to compare.
        if (ran)
        {
            Assert.Equal(before, File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void A_missing_store_in_a_read_only_folder_keeps_values_in_memory_and_counts_every_change()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();

        // The result is ignored because the last check holds either way: the folder stays empty
        // whether or not the action ran.
        Run(folder.Path, folderReadOnly: true, readOnlyFile: null, () =>
        {
            using var store = new SqliteSettingsStore(path, log);
            store.SetString("name", "Ysolde");
            store.Increment("wins");

            Assert.True(store.InMemory);
            Assert.Equal("Ysolde", store.GetString("name"));
            Assert.Equal(1, store.GetInt("wins"));
            // Values held in memory can be read back but still count as lost, because they never
            // reach a file.
            Assert.Equal(2, store.LostWrites);
            var line = Assert.Single(log.Lines);
            Assert.Contains("in memory", line, StringComparison.Ordinal);
            Assert.Equal(line, store.Problem);
        });

        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void An_unreadable_store_in_a_read_only_folder_is_left_alone_and_values_stay_in_memory()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        File.WriteAllText(path, "wins=12\n");
        var log = new MemoryLog();

        Run(folder.Path, folderReadOnly: true, readOnlyFile: null, () =>
        {
            using var store = new SqliteSettingsStore(path, log);
            store.Increment("wins");

            Assert.True(store.InMemory);
            Assert.Equal(1, store.GetInt("wins"));
            Assert.Equal(1, store.LostWrites);
            var line = Assert.Single(log.Lines);
            Assert.Contains("unreadable", line, StringComparison.Ordinal);
            Assert.Equal(line, store.Problem);
        });

        // Without write permission on the folder the file cannot be renamed, so it must keep its
        // name and content, with no "corrupt-1" beside it.
        Assert.Equal("wins=12\n", File.ReadAllText(path));
        Assert.Equal(["settings.db"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Returns true only if the action ran. The modes are set before Unprivileged.Run, which may
    /// change the owner of the folder and its entries but keeps these modes. An assertion that
    /// fails in the action still reaches the test as an exception.
    /// </summary>
    private static bool Run(string folder, bool folderReadOnly, string? readOnlyFile, Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            if (readOnlyFile is not null)
            {
                File.SetUnixFileMode(readOnlyFile, ReadOnlyFile);
            }

            if (folderReadOnly)
            {
                File.SetUnixFileMode(folder, ReadOnlyFolder);
            }

            return Unprivileged.Run(folder, action);
        }
        finally
        {
            // Must run even after a failure, or TempFolder could not delete the folder's entries.
            // The file's own mode can stay read-only, since deleting a file on Unix needs write
            // permission on its folder, not on the file.
            File.SetUnixFileMode(folder, ReadOnlyFolder | UnixFileMode.UserWrite);
        }
    }
}
