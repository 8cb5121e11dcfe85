/*
 * Checks the file store against real SQLite files: values kept across reopening, increments from
 * several threads, locks held by another connection and a table dropped during use. Connect and
 * Execute give the tests a plain connection of their own, which plays the other process that locks
 * or alters the file. In the lock tests a second thread commits after a set time, or the test
 * holds the lock until the store gives up. LostWrites, Problem and the log then show whether a
 * change was dropped.
 */
using Microsoft.Data.Sqlite;

namespace Velmoran.Engine.Tests;

public sealed class SqliteSettingsStoreTests
{
    [Fact]
    public void Values_survive_reopening_the_file()
    {
        using var folder = new TempFolder();
        // Neither folder exists yet, so the store has to create them before it can open the file.
        var path = folder.File("nested/deeper/settings.db");
        // Covers both ends of the int range, text outside ASCII, quotes that would break SQL built
        // by joining strings, and an empty key.
        var values = new (string Key, object Value)[]
        {
            ("games", 17),
            ("best", int.MaxValue),
            ("worst", int.MinValue),
            ("name", "Ysolde Ærn 🂡"),
            ("quote", "O'Brien\"; DROP TABLE settings; --"),
            ("digits", "42"),
            ("", "empty key"),
        };
        var log = new MemoryLog();

        using (var store = new SqliteSettingsStore(path, log))
        {
            foreach (var (key, value) in values)
            {
                if (value is int i)
                {
                    store.SetInt(key, i);
                }
                else
                {
                    store.SetString(key, (string)value);
                }
            }
        }

        using (var store = new SqliteSettingsStore(path, log))
        {
            Assert.False(store.InMemory);
            foreach (var (key, value) in values)
            {
                Assert.True(store.HasKey(key), key);
                object read = value is int ? store.GetInt(key, -1) : store.GetString(key, "<none>");
                Assert.Equal(value, read);
            }

            // A string of digits is not converted: "42" read as an int gives the fallback.
            Assert.Equal(-1, store.GetInt("digits", -1));
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Increments_from_several_stores_on_several_threads_all_count()
    {
        const int Threads = 4;
        const int Each = 250;
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        using (var first = new SqliteSettingsStore(path, log))
        {
            // Starts the key as a string, so the first increment among all threads must replace it
            // with 1 and the others must add to that. A lost update would leave the total below 4
            // * 250 = 1000.
            first.SetString("wins", "replaced by the first increment");
        }

        // Holds every thread until all four have opened their stores, so that the increments
        // overlap.
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            // Each thread has its own store, so the counting has to be made exact through the file
            // and not through a lock inside one store object.
            using var store = new SqliteSettingsStore(path, log);
            start.SignalAndWait();
            for (var i = 0; i < Each; i++)
            {
                store.Increment("wins");
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        using var reopened = new SqliteSettingsStore(path, log);
        Assert.Equal(Threads * Each, reopened.GetInt("wins"));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string> LockedCases => ["write to an open store", "open a store"];

    [Theory]
    [MemberData(nameof(LockedCases))]
    public void A_file_locked_for_a_moment_is_waited_for(string what)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        var opening = what == "open a store";
        using var locker = Connect(path);
        if (opening)
        {
            // A file still in rollback-journal mode: the new store cannot even switch it to WAL until the lock goes.
            Execute(locker, "CREATE TABLE other (x)");
        }

        // Left null in the opening case, so that the constructor below runs while the lock is
        // already held.
        var store = opening ? null : new SqliteSettingsStore(path, log);
        // Taken on this thread before the release thread starts, so the store is certain to meet
        // the lock.
        Execute(locker, "BEGIN EXCLUSIVE");
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            Execute(locker, "COMMIT");
        });
        release.Start();

        using (store ??= new SqliteSettingsStore(path, log))
        {
            store.Increment("wins");
            // Waits until the other thread is done with the locker connection, which must not be
            // used by two threads at once or disposed during the commit.
            release.Join();

            Assert.False(store.InMemory);
            Assert.Equal(1, store.GetInt("wins"));
        }

        Assert.Empty(log.Lines);
    }

    // A change waits well past a read's timeout: a lock held longer than a read would wait still lets
    // the increment through. Read 1 s, change 5 s, lock held 1.6 s.
    [Fact]
    public void A_change_waits_for_a_lock_held_past_the_read_timeout()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        // The 1.6 s lock lies between the two limits: a change that used the read limit would give
        // up after 1 s and leave "wins" at 3.
        using var store = new SqliteSettingsStore(path, log, new SettingsStoreTimeouts(ReadSeconds: 1, WriteSeconds: 5));
        store.SetInt("wins", 3);
        using var locker = Connect(path);
        Execute(locker, "BEGIN EXCLUSIVE");
        var release = new Thread(() =>
        {
            Thread.Sleep(1600);
            Execute(locker, "COMMIT");
        });
        release.Start();

        store.Increment("wins");
        release.Join();

        Assert.Equal(4, store.GetInt("wins"));
        Assert.Equal(0, store.LostWrites);
        Assert.Null(store.Problem);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_lock_held_past_the_change_timeout_loses_the_write_counts_it_and_logs_once()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        // Short limits keep the test quick, as the increment below has to wait out the full 2 s.
        using var store = new SqliteSettingsStore(path, log, new SettingsStoreTimeouts(ReadSeconds: 1, WriteSeconds: 2));
        store.SetInt("wins", 3);

        using (var locker = Connect(path))
        {
            Execute(locker, "BEGIN EXCLUSIVE");
            // The lock is released by this same thread only after the call, so the increment
            // cannot succeed. It must return without throwing.
            store.Increment("wins");
            Execute(locker, "COMMIT");
        }

        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains("database is locked", line, StringComparison.Ordinal);
        Assert.Contains("more than 2 s", line, StringComparison.Ordinal);
        Assert.Equal(line, store.Problem);
        Assert.Equal(1, store.LostWrites);
        // The lost increment is not kept for later: the value is still 3, and the next increment
        // gives 4, not 5. LostWrites stays at 1 because a later success does not reset it.
        Assert.Equal(3, store.GetInt("wins"));
        store.Increment("wins");
        Assert.Equal(4, store.GetInt("wins"));
        Assert.Equal(1, store.LostWrites);
    }

    [Fact]
    public void A_store_whose_table_vanished_gives_fallbacks_and_logs_once()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();
        using var store = new SqliteSettingsStore(path, log);
        store.SetInt("wins", 3);
        using (var other = Connect(path))
        {
            Execute(other, "DROP TABLE settings");
        }

        // Repeats the calls as a game would on each frame. Three rounds with three changes each
        // make the 9 lost writes below; the reads fail too but are not counted, and all 18 calls
        // together log one line.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(store.HasKey("wins"));
            Assert.Equal(-1, store.GetInt("wins", -1));
            Assert.Equal("x", store.GetString("wins", "x"));
            store.SetInt("wins", 4);
            store.SetString("name", "Ysolde");
            store.Increment("wins");
        }

        Assert.Contains("no such table", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal(9, store.LostWrites);
        Assert.Contains("no such table", store.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Also used by the recovery tests. Without pooling, disposing the connection really closes the
    /// file; a pooled one would stay open and could keep the file in use.
    /// </summary>
    internal static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
