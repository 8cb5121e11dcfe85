/*
 * Puts junk, a damaged database or a folder where the store expects its file and checks how the
 * store carries on. Content it cannot read is renamed to the next free "corrupt-N" and a new file
 * takes its place, whether the damage is met on opening or during later use. A path where no file
 * can exist leaves the store working in memory. Each test compares the leftover bytes with those
 * it wrote and expects a single log line.
 */
using System.Text;

namespace Velmoran.Engine.Tests;

/// <summary>Files the store cannot use: it must carry on, keep every byte it found, and say so once.</summary>
public sealed class SqliteSettingsStoreRecoveryTests
{
    public static TheoryData<string, bool, int> UnreadableCases => new()
    {
        // What is at the path, whether a stray "-wal" lies next to it, how many earlier "corrupt-N" files exist.
        { "text", false, 0 },
        { "text", true, 0 },
        { "damaged database", false, 0 },
        { "damaged database", false, 2 },
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void An_unreadable_file_is_moved_aside_and_replaced(string content, bool withWal, int earlier)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        // DamagedDatabase builds its store at this same path and deletes the file again, so it has
        // to run before the junk is written here.
        var original = content == "text" ? Encoding.UTF8.GetBytes("wins=12\nname=Ysolde\n") : DamagedDatabase(path);
        File.WriteAllBytes(path, original);
        var wal = Encoding.UTF8.GetBytes("not a log either");
        if (withWal)
        {
            File.WriteAllBytes(path + "-wal", wal);
        }

        for (var n = 1; n <= earlier; n++)
        {
            File.WriteAllText($"{path}.corrupt-{n}", "from before");
        }

        // The first free number is expected: with two earlier files, "corrupt-1" and "corrupt-2"
        // are taken and the junk goes to "corrupt-3".
        var movedTo = $"{path}.corrupt-{earlier + 1}";
        var log = new MemoryLog();

        using (var store = new SqliteSettingsStore(path, log))
        {
            Assert.False(store.InMemory);
            // The replacement starts empty, so the increment below gives 1 and not 13.
            Assert.False(store.HasKey("wins"));
            store.Increment("wins");
            Assert.Equal(1, store.GetInt("wins"));
        }

        Assert.Equal(original, File.ReadAllBytes(movedTo));
        if (withWal)
        {
            // The stray log moves along under the new name; left in place, it would lie next to a
            // database it does not belong to.
            Assert.Equal(wal, File.ReadAllBytes(movedTo + "-wal"));
        }

        for (var n = 1; n <= earlier; n++)
        {
            Assert.Equal("from before", File.ReadAllText($"{path}.corrupt-{n}"));
        }

        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(movedTo, line, StringComparison.Ordinal);

        // The replacement must be a healthy file: it opens with the count kept and adds no second
        // log line.
        using var reopened = new SqliteSettingsStore(path, log);
        Assert.Equal(1, reopened.GetInt("wins"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_file_damaged_while_open_is_moved_aside_on_its_next_use()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        using var store = new SqliteSettingsStore(path, log);
        store.SetInt("wins", 12);

        // Another process folds the log into the file, then the file's pages are overwritten behind
        // SQLite's back.
        using (var other = SqliteSettingsStoreTests.Connect(path))
        {
            SqliteSettingsStoreTests.Execute(other, "PRAGMA wal_checkpoint(TRUNCATE)");
        }

        var bytes = File.ReadAllBytes(path);
        // The first 100 bytes stay, so the file still starts like a database. The cast keeps the
        // low byte of the product: i = 100 gives 700, stored as 188.
        for (var i = 100; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(i * 7);
        }

        // Opening the existing file overwrites it in place, so the store's open handle sees the
        // damage; a deleted and recreated file would leave that handle on the old content. Sharing
        // is needed because the store still has the file open.
        using (var overwrite = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            overwrite.Write(bytes);
        }

        // This call meets the damage, moves the file aside and is then applied to the new one. The
        // count is 1 because the earlier 12 went with the old file.
        store.Increment("wins");

        Assert.Equal(1, store.GetInt("wins"));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Contains(path + ".corrupt-1", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    public static TheoryData<string> ImpossibleCases => ["under a file", "a folder"];

    [Theory]
    [MemberData(nameof(ImpossibleCases))]
    public void A_path_that_cannot_hold_a_file_keeps_values_in_memory(string where)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("plain"), "a file where a folder should be");
        // Both obstacles are made in every case; the case only picks the path, either the folder
        // itself or a name below the plain file.
        Directory.CreateDirectory(folder.File("settings.db"));
        var path = where == "a folder" ? folder.File("settings.db") : folder.File("plain/settings.db");
        var log = new MemoryLog();

        using var store = new SqliteSettingsStore(path, log);
        store.SetString("name", "Ysolde");
        store.Increment("wins");
        store.Increment("wins");

        Assert.True(store.InMemory);
        Assert.Equal("Ysolde", store.GetString("name"));
        Assert.Equal(2, store.GetInt("wins"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Equal("a file where a folder should be", File.ReadAllText(folder.File("plain")));
    }

    // A real store file whose pages after the header are overwritten: SQLite sees a database and
    // finds it malformed.
    private static byte[] DamagedDatabase(string path)
    {
        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            store.SetInt("wins", 12);
        }

        // Read only after the store is disposed, so that its connection no longer holds the file
        // while the bytes are taken and the file is deleted.
        var bytes = File.ReadAllBytes(path);
        for (var i = 100; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(i * 7);
        }

        File.Delete(path);
        return bytes;
    }
}
