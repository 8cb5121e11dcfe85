/*
 * Plays small batches of games through SimRunner.Run in the test's own process and checks the exit
 * code, the two output texts and what the statistics store or the log holds afterwards.
 * RunOnTemporaryStore serves the tests that compare runs with different worker counts; the others
 * set up a store or a log for one situation. Figures are looked up in the output by their printed
 * label, so a label changed in the summary has to change here too.
 */
using System.Globalization;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Sim;

public class RunTests
{
    /// <summary>
    /// Read back in this order and joined, so the order must match the one in which the runner
    /// prints its raised keys: the two texts are compared as plain strings.
    /// </summary>
    private static readonly string[] _counters = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Runs against a temporary SQLite store and reads back what it holds before it is removed.</summary>
    private static (int Code, string Out, string Err, string Stored) RunOnTemporaryStore(SimOptions options, int endlessHandTurns = GameSimulation.EndlessHandTurns)
    {
        using var store = SqliteStatisticsStore.CreateTemporary(NullLog.Instance);
        var (code, output, error) = SimRunner.Run(options, store, endlessHandTurns: endlessHandTurns);
        // Declared after the store, so it is closed before the store is disposed and removes its
        // files.
        using var connection = store.Connect();
        // Keys the store does not hold are skipped; the rest become text such as "1":36 "7":12,
        // the form of the runner's own figure.
        var stored = string.Join(' ', _counters.Where(connection.HasKey).Select(k => $"\"{k}\":{connection.GetInt(k)}"));
        return (code, output, error, stored.Length == 0 ? "none" : stored);
    }

    [Fact]
    public void The_figures_and_the_stored_statistics_do_not_depend_on_the_number_of_workers()
    {
        var one = RunOnTemporaryStore(new SimOptions { Games = 36, Seed = 20261223, Jobs = 1, Check = true });
        // Only Jobs differs, so a difference from the first run can only come from how the games
        // were shared among workers.
        var four = RunOnTemporaryStore(new SimOptions { Games = 36, Seed = 20261223, Jobs = 4, Check = true });

        Assert.Equal((0, ""), (one.Code, one.Err));
        Assert.Equal((0, ""), (four.Code, four.Err));
        Assert.Equal("36", SimRunner.Figure(one.Out, "games played to the end"));
        Assert.Equal(SimRunner.Figures(one.Out), SimRunner.Figures(four.Out));
        // Ties the summary to the database. Without this line, two runs that lost the same values
        // would still agree with each other and pass.
        Assert.Equal(SimRunner.Figure(one.Out, "statistics keys raised"), one.Stored);
        Assert.Equal(one.Stored, four.Stored);
    }

    [Fact]
    public void The_violation_reported_is_that_of_the_lowest_failing_game_and_only_the_games_before_it_are_counted_and_stored()
    {
        // A hand of more than 170 turns is rare enough that some games pass before the first one fails
        // (game 103 today), and common enough that several of the 40 fail, in whatever order the workers
        // finish them. Seat 0 is left to its timer, whose hands run longest.
        SimOptions Options(int jobs) => new() { Games = 40, Seed = 20261223, Start = 100, Jobs = jobs, Check = true, Seat0 = Seat0Mode.Timer };
        var one = RunOnTemporaryStore(Options(1), endlessHandTurns: 170);
        var eight = RunOnTemporaryStore(Options(8), endlessHandTurns: 170);

        Assert.Equal(1, one.Code);
        // Start is 100 and Games is 40, so a failing number lies between 100 and 139.
        Assert.Matches(@"^violation in game 1\d\d of seed 20261223 at step \d+: endless hand", one.Err);
        var counted = int.Parse(SimRunner.Figure(one.Out, "games played to the end"), CultureInfo.InvariantCulture);
        // At least one game must pass before the failure and at least one must follow it: 38
        // counted games put the failure at 138, with 139 still to come.
        Assert.InRange(counted, 1, 38);
        // Numbering starts at 100, so the count of games before the failure is also its offset: 3
        // counted games mean that game 103 failed.
        Assert.Contains($"violation in game {100 + counted} of", one.Err, StringComparison.Ordinal);
        Assert.Contains($"--games 1 --seed 20261223 --start {100 + counted} --check", one.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("statistics store", one.Err, StringComparison.Ordinal);

        Assert.Equal((one.Code, one.Err), (eight.Code, eight.Err));
        Assert.Equal(SimRunner.Figures(one.Out), SimRunner.Figures(eight.Out));
        Assert.Equal(SimRunner.Figure(one.Out, "statistics keys raised"), one.Stored);
        Assert.Equal(one.Stored, eight.Stored);
    }

    /// <summary>
    /// With no Problem the fake store stays silent and the runner has to find the loss by
    /// comparing; with one, that text is reported instead. The second argument is a format string:
    /// {0} takes the raised values and {1} the same keys at zero, and a text without placeholders
    /// passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "holds {1} after the run, not the {0} the summary counts")]
    [InlineData("failed: disk I/O error", "failed: disk I/O error")]
    public void A_store_that_loses_statistics_fails_the_run_with_one_line_whether_it_knows_it_or_not(string? problem, string line)
    {
        var store = new FakeStatisticsStore { DropsChanges = true, Problem = problem };

        var (code, output, error) = SimRunner.Run(new SimOptions { Games = 3, Seed = 20261223, Jobs = 2 }, store);

        Assert.Equal(ExitCodes.StorageFailed, code);
        Assert.Equal("3", SimRunner.Figure(output, "games played to the end"));
        var raised = SimRunner.Figure(output, "statistics keys raised");
        // Keeps each pair up to and including its colon and puts 0 after it, so "7":12 becomes
        // "7":0.
        var nothing = string.Join(' ', raised.Split(' ').Select(kv => kv[..(kv.IndexOf(':', StringComparison.Ordinal) + 1)] + "0"));
        Assert.Equal($"statistics store at fake.db {string.Format(CultureInfo.InvariantCulture, line, raised, nothing)}{Environment.NewLine}", error);
    }

    [Fact]
    public void A_store_that_can_store_nothing_or_a_log_that_cannot_be_written_stops_the_run_before_its_first_game()
    {
        var store = new FakeStatisticsStore { CannotStore = "can only be read, so no statistic is stored" };
        var refused = SimRunner.Run(new SimOptions { Games = 3, Seed = 1 }, store);

        var folder = Directory.CreateTempSubdirectory("velmoran-test-");
        try
        {
            // The path is a folder, so it cannot be opened as a log file. The log is disposed when
            // the try block ends, before the folder is deleted.
            using var log = RunLog.Open(folder.FullName);
            var unwritable = SimRunner.Run(new SimOptions { Games = 3, Seed = 1 }, new FakeStatisticsStore(), log);

            Assert.Equal((ExitCodes.StorageFailed, ""), (unwritable.Code, unwritable.Out));
            Assert.StartsWith($"log at {folder.FullName} cannot be written (", unwritable.Err, StringComparison.Ordinal);
            Assert.EndsWith("); no game was played" + Environment.NewLine, unwritable.Err, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        Assert.Equal((ExitCodes.StorageFailed, ""), (refused.Code, refused.Out));
        Assert.Equal("statistics store at fake.db can only be read, so no statistic is stored; no game was played" + Environment.NewLine, refused.Err);
        Assert.Empty(store.Values);
    }

    [Fact]
    public void A_log_that_lost_lines_fails_the_run_after_its_summary()
    {
        var log = new FakeRunLog("failed: No space left on device");

        var (code, output, error) = SimRunner.Run(new SimOptions { Games = 2, Seed = 1 }, new FakeStatisticsStore(), log);

        Assert.Equal(ExitCodes.StorageFailed, code);
        Assert.Equal("2", SimRunner.Figure(output, "games played to the end"));
        Assert.Equal("log at fake.log failed: No space left on device" + Environment.NewLine, error);
        // Shows that the runner did write to this log, so the failure comes after real use and not
        // from a refusal at the start.
        Assert.True(log.Lines > 0);
    }

    [Fact]
    public void A_named_store_keeps_what_it_held_and_gains_what_the_run_raised()
    {
        var store = new FakeStatisticsStore(temporary: false);
        // The run raises key 7 too but does not touch name, so adding to a value and leaving one
        // alone are both tested.
        store.Values["7"] = 1000;
        store.Values["name"] = 5;

        var (code, output, error) = SimRunner.Run(new SimOptions { Games = 3, Seed = 20261223, Jobs = 3 }, store);

        Assert.Equal((0, ""), (code, error));
        // Turns "7":12 into key 7 with value 12. The lookup of key 7 below throws if the run did
        // not raise it.
        var raised = SimRunner.Figure(output, "statistics keys raised").Split(' ').Select(kv => kv.Split(':')).ToDictionary(kv => kv[0].Trim('"'), kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        Assert.Equal(1000 + raised["7"], store.Values["7"]);
        Assert.Equal(5, store.Values["name"]);
        // Digits sort before letters, so name appended after the ordered keys still gives a sorted
        // list.
        Assert.Equal(raised.Keys.Order().Append("name"), store.Values.Keys.Order());
        Assert.All(raised.Where(kv => kv.Key != "7"), kv => Assert.Equal(kv.Value, store.Values[kv.Key]));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_temporary_store_is_private_and_leaves_nothing_behind()
    {
        // Not held in a using, because the folder has to be looked for after Dispose.
        var store = SqliteStatisticsStore.CreateTemporary(NullLog.Instance);
        var folder = Path.GetDirectoryName(store.Path)!;
        using (var connection = store.Connect())
        {
            // The write makes SQLite create the -wal and -shm files. They are checked while the
            // connection is open, since SQLite normally removes them when the last one closes.
            connection.Increment("7");

            Assert.StartsWith("velmoran-sim-", Path.GetFileName(folder), StringComparison.Ordinal);
            Assert.True(store.Temporary);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.All(new[] { "", "-wal", "-shm" }, suffix =>
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.Path + suffix)));
        }

        store.Dispose();

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_log_in_new_folders_makes_every_one_of_them_private_and_the_file_too()
    {
        var root = Directory.CreateTempSubdirectory("velmoran-test-");
        try
        {
            var path = Path.Combine(root.FullName, "a", "b", "c", "run.log");
            using (var log = RunLog.Open(path))
            {
                Assert.Null(log.Problem);
                log.Write("a line");
            }

            foreach (var folder in new[] { "a", "a/b", "a/b/c" })
            {
                // The folder name stands on both sides so that a failed comparison shows which
                // folder has the wrong mode.
                Assert.Equal((folder, OwnerOnly.FolderMode), (folder, File.GetUnixFileMode(Path.Combine(root.FullName, folder))));
            }

            Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(path));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
