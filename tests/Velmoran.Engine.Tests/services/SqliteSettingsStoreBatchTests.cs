/*
 * Checks IncrementAll against a working file, a file locked by another connection, and a path that
 * cannot be opened as a database. Each test reads the counters back and checks LostWrites, which
 * adds up the raises that missed the file rather than the keys: a lost batch of 2 and 3 counts as
 * 5.
 */
using static Velmoran.Engine.Tests.SqliteSettingsStoreTests;

namespace Velmoran.Engine.Tests;

/// <summary>A game's counter raises stored together (<see cref="SqliteSettingsStore.IncrementAll"/>).</summary>
public sealed class SqliteSettingsStoreBatchTests
{
    [Fact]
    public void A_batch_raises_every_counter_by_its_count_as_single_raises_would()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        using (var store = new SqliteSettingsStore(path, log))
        {
            store.SetInt("3", 5);
            store.SetInt("top", int.MaxValue);
            store.SetString("was text", "x");
            // One batch covers an existing number, an overflow, a text value, a missing key and a
            // raise of zero.
            store.IncrementAll(new Dictionary<string, int> { ["3"] = 4, ["top"] = 2, ["was text"] = 1, ["new"] = 3, ["none"] = 0 });
            Assert.Equal(0, store.LostWrites);
            Assert.Null(store.Problem);
        }

        // Read through a fresh store, as the runner checks what it stored.
        using var reopened = new SqliteSettingsStore(path, log);
        Assert.Equal(9, reopened.GetInt("3"));
        // The sum wraps instead of stopping at the limit: int.MaxValue + 1 is int.MinValue, and
        // the second raise adds one more.
        Assert.Equal(int.MinValue + 1, reopened.GetInt("top"));
        // Stored text counts as 0, so a raise of 1 replaces it with 1.
        Assert.Equal(1, reopened.GetInt("was text"));
        Assert.Equal(3, reopened.GetInt("new"));
        // A raise of zero must not create its key.
        Assert.False(reopened.HasKey("none"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_batch_that_waits_past_the_change_timeout_stores_none_of_its_raises_and_counts_each_as_lost()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        using var store = new SqliteSettingsStore(path, log, new SettingsStoreTimeouts(ReadSeconds: 1, WriteSeconds: 1));
        store.SetInt("1", 7);

        using (var locker = Connect(path))
        {
            // The lock is taken after the first SetInt, which it would block too, and released
            // only once IncrementAll has returned, so the batch can't succeed by waiting.
            Execute(locker, "BEGIN EXCLUSIVE");
            store.IncrementAll(new Dictionary<string, int> { ["1"] = 2, ["2"] = 3 });
            Execute(locker, "COMMIT");
        }

        Assert.Equal(5, store.LostWrites);
        Assert.Equal(7, store.GetInt("1"));
        Assert.False(store.HasKey("2"));
        // The failed batch is logged once, not once per key.
        Assert.Single(log.Lines);

        // The store goes on: the next batch is stored whole.
        store.IncrementAll(new Dictionary<string, int> { ["1"] = 1, ["2"] = 1 });
        Assert.Equal(8, store.GetInt("1"));
        Assert.Equal(1, store.GetInt("2"));
        // The count is a running total: a later success neither clears nor raises it.
        Assert.Equal(5, store.LostWrites);
    }

    [Fact]
    public void A_store_kept_in_memory_raises_the_batch_there_and_counts_it_as_lost()
    {
        using var folder = new TempFolder();

        // A folder where the file should be cannot be opened as a store.
        var path = folder.File("settings.db");
        Directory.CreateDirectory(path);
        using var store = new SqliteSettingsStore(path, new MemoryLog());
        Assert.True(store.InMemory);

        store.IncrementAll(new Dictionary<string, int> { ["4"] = 2, ["5"] = 1 });
        Assert.Equal(2, store.GetInt("4"));
        Assert.Equal(1, store.GetInt("5"));
        // The raises can be read back from memory, yet all 2 + 1 count as lost because none
        // reached a file.
        Assert.Equal(3, store.LostWrites);
    }
}
