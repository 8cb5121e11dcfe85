/*
 * Starts Velmoran.Sim.dll under the dotnet host and checks its exit code, its two output streams
 * and the files it leaves. Most tests call RunToEnd; the signal test calls Start, waits with
 * WaitUntil until games are being played, sends the signal and then calls Finish. xUnit makes a
 * new instance for each test case, so the folder made by the field and filled by the constructor
 * is not shared, and Dispose deletes it. The code needs Linux, as it calls libc and reads /proc.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Sim;

/// <summary>
/// The built runner as a child process, in a private temporary folder of its own (its TMPDIR), so what
/// it leaves behind can be seen. Every wait is bounded.
/// </summary>
public sealed class RunnerProcessTests : IDisposable
{
    /// <summary>
    /// Applies to each wait on its own, so a test that waits for the start and then for the end may
    /// take longer than this in total.
    /// </summary>
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("velmoran-runner-test-");

    /// <summary>
    /// Kept apart from the stores and logs the tests put directly in _folder, so a search here
    /// finds only what went to the temporary folder.
    /// </summary>
    private string Temp => Path.Combine(_folder.FullName, "tmp");

    public RunnerProcessTests()
    {
        // Setting TMPDIR for the child does not create the folder, so it has to exist before a
        // runner starts.
        Directory.CreateDirectory(Temp);
        HearInterruptsAgain();
    }

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("--help", 0, "--games <N>")]
    [InlineData("--games 3 --seed 1 --store --check", 2, "--store needs a path, not the option --check")]
    [InlineData("--games 99999999999 --seed 1", 2, "--games needs a whole number from 1 to 2147483647, not '99999999999'")]
    [InlineData("--games 1 --seed 1 --seat0 human", 2, "--seat0 needs timer, pointer or computer:L with L from 1 to 3, not 'human'")]
    [InlineData("--games 1 --seed 1 --seat0 computer:4", 2, "--seat0 needs timer, pointer or computer:L with L from 1 to 3, not 'computer:4'")]
    [InlineData("--games 1 --seed 1 --crew 0", 2, "--crew needs a whole number from 1 to 3, not '0'")]
    [InlineData("--games 1 --seed 1 --rotate", 2, "--rotate needs --seat0 computer:L")]
    public void Help_exits_0_and_a_doubtful_command_line_exits_2(string line, int code, string text)
    {
        // The row is cut at single spaces, so an argument in it cannot itself contain a space.
        var (exit, output, error) = RunToEnd(line.Split(' '));

        Assert.Equal(code, exit);
        // Help is expected on standard output, a complaint about the arguments on standard error.
        Assert.Contains(text, code == 0 ? output : error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--store", "statistics store at {0} cannot be opened")]
    [InlineData("--log", "log at {0} cannot be written")]
    public void A_store_or_a_log_that_cannot_be_written_is_one_line_and_exit_code_3(string option, string line)
    {
        // A folder where a file should be: it cannot be written even by root.
        var folder = Directory.CreateDirectory(Path.Combine(_folder.FullName, "a folder")).FullName;

        var (exit, output, error) = RunToEnd(["--games", "2", "--seed", "1", option, folder]);

        Assert.Equal(ExitCodes.StorageFailed, exit);
        Assert.Equal("", output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var said = Assert.Single(lines);
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, folder), said, StringComparison.Ordinal);

        if (option == "--store")
        {
            // The path and the reason once each: the store's own line is not wrapped in the runner's.
            Assert.Equal(1, said.Split(folder).Length - 1);
            Assert.DoesNotContain("Settings store", said, StringComparison.Ordinal);
        }

        // Holds for both options: a run refused because of its log must not leave a temporary
        // statistics store either.
        Assert.Empty(Directory.GetFileSystemEntries(Temp, "velmoran-sim-*"));
    }

    [Fact]
    public void An_unreadable_store_is_moved_aside_with_one_line_and_the_run_goes_on_with_a_fresh_one()
    {
        var store = Path.Combine(_folder.FullName, "junk.db");
        // A fixed pattern that starts 0, 138, 25 and so lacks the header text of an SQLite file.
        // The remainder is at most 250, so it fits a byte.
        File.WriteAllBytes(store, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251))]);

        var (exit, output, error) = RunToEnd(["--games", "2", "--seed", "1", "--store", store]);

        Assert.Equal(0, exit);
        Assert.Equal("2", SimRunner.Figure(output, "games played to the end"));
        Assert.Equal($"statistics store at {store} was unreadable and was moved to {store}.corrupt-1; the run starts a fresh store", error.Trim());
        Assert.True(File.Exists(store + ".corrupt-1"));
    }

    [Fact]
    public void A_run_removes_the_temporary_stores_killed_runs_left_a_day_ago_and_no_other_folder()
    {
        var old = DateTime.UtcNow - TimeSpan.FromDays(2);
        string Folder(string name, DateTime touched)
        {
            var folder = Directory.CreateDirectory(Path.Combine(Temp, name)).FullName;
            // The file is written before the times are set, and the folder's time is set last,
            // because creating a file in a folder renews the folder's own time.
            var file = Path.Combine(folder, "velmoran-sim-statistics.db");
            File.WriteAllText(file, "");
            File.SetLastWriteTimeUtc(file, touched);
            Directory.SetLastWriteTimeUtc(folder, touched);
            return folder;
        }

        var left = Folder("velmoran-sim-left", old);
        var running = Folder("velmoran-sim-running", DateTime.UtcNow);
        // Old enough to be removed, but without the velmoran-sim- prefix.
        var others = Folder("velmoran-other-left", old);
        var linked = Path.Combine(Temp, "velmoran-sim-link");
        // The link's name has the prefix while its target is the other folder, so following it
        // would remove something that is not a temporary store.
        Directory.CreateSymbolicLink(linked, others);
        Directory.SetLastWriteTimeUtc(others, old);
        string? foreign = null;
        // Giving a folder to another user needs root, so without it this case is left out and the
        // last assertion passes on null.
        if (Environment.IsPrivilegedProcess)
        {
            // Root may remove anything: a folder of another user is left alone all the same.
            foreign = Folder("velmoran-sim-foreign", old);
            Assert.Equal(0, Chown(foreign, 65534, 65534));
        }

        var (exit, _, error) = RunToEnd(["--games", "1", "--seed", "1"]);

        // The empty error text also requires the clean-up to be silent.
        Assert.Equal((0, ""), (exit, error));
        Assert.False(Directory.Exists(left));
        Assert.True(Directory.Exists(running) && Directory.Exists(others) && Directory.Exists(linked));
        Assert.True(foreign is null || Directory.Exists(foreign));
    }

    [Theory]
    [InlineData(2, "SIGINT", ExitCodes.Interrupted)]
    [InlineData(15, "SIGTERM", ExitCodes.Terminated)]
    public void A_signal_stops_the_run_between_games_with_its_summary_its_whole_log_and_no_temporary_store_left(int signal, string name, int code)
    {
        var log = Path.Combine(_folder.FullName, "run.log");
        // The count is far more than can be played before the signal comes, so the run cannot end
        // by itself first.
        using var runner = Start(["--games", "100000", "--seed", "7", "--jobs", "2", "--log", log]);

        // Playing once the temporary store exists and the log has been written to.
        WaitUntil(runner, () => Directory.GetFileSystemEntries(Temp, "velmoran-sim-*").Length > 0 && new FileInfo(log) is { Exists: true, Length: > 0 });
        Assert.Equal(0, Kill(runner.Process.Id, signal));
        var (exit, output, error) = runner.Finish();

        Assert.Equal(code, exit);
        Assert.Empty(Directory.GetFileSystemEntries(Temp, "velmoran-sim-*"));
        var played = int.Parse(SimRunner.Figure(output, "games played to the end"), System.Globalization.CultureInfo.InvariantCulture);
        // At least one game must be finished and at least one left out, or the signal did not stop
        // the run midway.
        Assert.InRange(played, 1, 99_999);
        Assert.Equal($"stopped by {name} after {played} of 100000 games; the figures are those games'", error.Trim());

        // The same games played to the end write the same lines: none was left in a buffer.
        var whole = Path.Combine(_folder.FullName, "whole.log");
        // Replaying as many games from the same start matches only if the stopped run counted an
        // unbroken series: with 12 played, the first 12 and no later one.
        var replay = RunToEnd(["--games", played.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7", "--jobs", "1", "--log", whole]);
        Assert.Equal(0, replay.Code);
        Assert.Equal(SimRunner.Figures(replay.Out), SimRunner.Figures(output));
        // Two workers may write their lines in another order than one does, so both logs are
        // sorted before they are compared.
        Assert.Equal(File.ReadLines(whole).Order(StringComparer.Ordinal), File.ReadLines(log).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Process.Kill ends a process outright on Unix; a chosen signal that the runner can handle has
    /// to go through libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown(string path, int owner, int group);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetSignalHandler(int signal, IntPtr handler);

    /// <summary>
    /// A test run started in the background of a shell ignores SIGINT, and a child inherits that, as a
    /// command started in the background should; the runner would then rightly go on past a SIGINT.
    /// Only then is SIGINT set back to its default here, so the runner started next can hear it.
    /// </summary>
    private static void HearInterruptsAgain()
    {
        const int sigint = 2;
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1. SIGINT is 2, so its bit
        // has the value 2: a mask ending in 6 has it set, one ending in 4 does not. If the line is
        // missing, the signal counts as not ignored.
        var ignored = File.ReadLines("/proc/self/status")
            .FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) is { } line
            && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (sigint - 1))) != 0;
        if (ignored)
        {
            // A zero handler is SIG_DFL. This changes the test process itself, and the child
            // inherits it.
            SetSignalHandler(sigint, IntPtr.Zero);
        }
    }

    private static void WaitUntil(Runner runner, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // A runner that has ended can no longer meet the condition, so the test fails at once
            // with its error text instead of waiting out the bound.
            if (runner.Process.HasExited)
            {
                Assert.Fail("the runner ended before it was stopped: " + runner.Finish().Err);
            }

            Assert.True(clock.Elapsed < _bound, "the runner did not start playing in time");
            Thread.Sleep(20);
        }
    }

    private (int Code, string Out, string Err) RunToEnd(string[] args)
    {
        using var runner = Start(args);
        return runner.Finish();
    }

    private Runner Start(string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; otherwise dotnet
        // is looked up on the PATH.
        var start = new ProcessStartInfo(EnvironmentSettings.Read("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmoran.Sim.dll"));
        foreach (var arg in args)
        {
            // Passed as a list, an argument with a space, such as the path of "a folder", stays
            // whole without quoting.
            start.ArgumentList.Add(arg);
        }

        start.Environment["TMPDIR"] = Temp;
        // The settings and the log also go into the test's folder and are deleted with it.
        start.Environment["VELMORAN_SETTINGS_PATH"] = Path.Combine(_folder.FullName, "settings.db");
        start.Environment["VELMORAN_LOG_PATH"] = Path.Combine(_folder.FullName, "velmoran.log");
        return new Runner(Process.Start(start)!);
    }

    private sealed class Runner(Process process) : IDisposable
    {
        /// <summary>
        /// Both streams are read from the start. If they were read only after the exit, a runner
        /// that filled a pipe would block and never end.
        /// </summary>
        private readonly Task<string> _out = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _err = process.StandardError.ReadToEndAsync();

        public Process Process => process;

        public (int Code, string Out, string Err) Finish()
        {
            if (!process.WaitForExit(_bound))
            {
                process.Kill(entireProcessTree: true);
                // Assert.Fail throws, so the exit code is read only from a process that has ended.
                Assert.Fail("the runner did not end in time");
            }

            return (process.ExitCode, _out.Result, _err.Result);
        }

        public void Dispose()
        {
            // Still running here means that an assertion failed between Start and Finish; without
            // the kill, the child would go on playing after the test.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.Dispose();
        }
    }
}
