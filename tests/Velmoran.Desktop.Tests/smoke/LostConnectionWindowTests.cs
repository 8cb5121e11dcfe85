/*
 * Kills the room service while two self-playing games sit at its table, and checks what each
 * window then shows. StartService launches the service and returns once it reports that it is
 * listening. WaitForLine follows a game's log to bring both games to the right moment, and
 * RunningGame.WaitFor reads what is on screen afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// Two windows under Xvfb find a crew on a room service process of the test's own and reach their
/// networked tables; the service is killed outright. Each window shows its line over the table; the
/// first one's Back to port takes it to the main menu. The screenshot goes to
/// test-results/screenshots/lost-connection.png.
/// </summary>
[Collection(WindowCollection.Second)]
[Trait("Category", "Window")]
public class LostConnectionWindowTests
{
    [SmokeFact]
    public void A_killed_service_at_the_networked_table_shows_the_line_and_back_to_port_goes_to_the_menu()
    {
        var results = Path.Combine(Tools.RepositoryRoot(), "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-lost-").FullName;
        using var service = StartService(out var address);
        try
        {
            // With the address set, neither window starts a service of its own.
            var environment = new Dictionary<string, string> { ["VELMORAN_ROOM_SERVER"] = address, ["VELMORAN_ADVERTS"] = "0" };
            using var screenA = XvfbSession.Start();
            using var screenB = XvfbSession.Start();
            using var ann = RunningGame.StartWith(screenA, Path.Combine(data, "ann"), environment, null, "--find-crew", "Ann", "--autoplay", "--clock-speed", "4");
            // Waiting until Ann is master fixes who arrives first; starting both games at once
            // would leave that to chance.
            WaitForLine(ann, "Master: True", 60);
            using var bea = RunningGame.StartWith(screenB, Path.Combine(data, "bea"), environment, null, "--find-crew", "Bea", "--autoplay", "--clock-speed", "4");
            // Both games must be in play before the kill, or the loss would strike while the crew
            // is still gathering. Bea's limit is shorter because it only starts to count once
            // Ann's line is there.
            WaitForLine(ann, "seat 0's first move", 90);
            WaitForLine(bea, "seat 0's first move", 30);

            service.Kill();
            service.WaitForExit();
            var shown = ann.WaitFor("the lost connection's notice", s => s.Widget("button", "BackToPort") is not null, 30);
            bea.WaitFor("the notice in the second window", s => s.Widget("button", "BackToPort") is not null, 30);
            Assert.Contains("Blast! The line to the crew be cut. Back to port with ye.", File.ReadAllLines(ann.LogFile));
            ann.Screenshot(Path.Combine(results, "lost-connection.png"));

            // WaitFor returned the very reading in which the button was found, so the widget
            // cannot be null here.
            var (x, y) = shown.Widget("button", "BackToPort")!.Value;
            ann.Click(x, y);
            var menu = ann.WaitFor("the main menu", s => s.Widget("button", "BackToPort") is null && s.Widget("button", "SinglePlayer") is not null, 20);
            Assert.Equal("0", menu.Value("layer"));
            Assert.Equal(0, ann.Close());
            Assert.Equal(0, bea.Close());
        }
        finally
        {
            // Covers a failure before the kill above. The service is declared outside the try, so
            // it is disposed only after this block and can still be asked whether it has exited.
            if (!service.HasExited)
            {
                service.Kill();
            }
            Directory.Delete(data, recursive: true);
        }
    }

    internal static void WaitForLine(RunningGame game, string line, double seconds)
    {
        var clock = Stopwatch.StartNew();
        // The whole log is read on each pass, so a line written before the call counts too. A
        // missing file just means the game has not begun its log.
        while (!(File.Exists(game.LogFile) && File.ReadAllLines(game.LogFile).Any(l => l.Contains(line, StringComparison.Ordinal))))
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s for \"{line}\" in the game's log:\n{(File.Exists(game.LogFile) ? File.ReadAllText(game.LogFile) : "(no log)")}\n{game.Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The room service the game embeds, as a process of its own on free loopback ports (with <paramref name="settings"/> more).</summary>
    internal static Process StartService(out string address, params string[] settings)
    {
        var port = RoomServerHost.FreePort();
        var start = new ProcessStartInfo("dotnet", [Path.Combine(RunningGame.GameFolder(), "Velmoran.RoomServer.dll"),
            $"--RoomServer:Port={port}", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}", .. settings])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        // Set from the thread that reads the service's error stream, while the caller blocks on it
        // below. The handler is attached before reading begins, so the line cannot slip past.
        var ready = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream ends; the comparison with true makes that count as no
            // match.
            if (e.Data?.StartsWith("Room service listening", StringComparison.Ordinal) == true)
            {
                ready.Set();
            }
        };
        // The output is read and thrown away because a redirected pipe that nobody empties fills
        // up and would stall the service.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            // The caller gets no Process when this method fails, so the service has to be ended
            // here or it would go on running.
            process.Kill();
            Assert.Fail("the room service did not say it was listening within 60 s");
        }
        address = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}");
        return process;
    }
}
