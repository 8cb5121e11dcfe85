using System.Diagnostics;

namespace Velmoran.Engine.Tests;

/// <summary>Starts this test assembly as several helper processes at once (see <see cref="HelperProgram"/>).</summary>
internal static class HelperProcesses
{
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(120);

    public sealed record Outcome(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Starts one process per argument list, lets them all begin together once every one is ready, and
    /// waits for them to end. A process still running after two minutes is killed and fails the test.
    /// </summary>
    public static IReadOnlyList<Outcome> RunTogether(string folder, IEnumerable<string[]> jobs)
    {
        // The helpers meet through files: each leaves a ready file, and all start when the go file appears.
        var meeting = Path.Combine(folder, $"meeting-{Guid.NewGuid():N}");
        Directory.CreateDirectory(meeting);
        var processes = jobs.Select(job => Start([.. job, meeting])).ToList();
        try
        {
            var deadline = DateTime.UtcNow + _limit;
            while (Directory.GetFiles(meeting, "ready-*").Length < processes.Count)
            {
                Assert.True(DateTime.UtcNow < deadline && !processes.Exists(p => p.HasExited), "the helpers did not all start");
                Thread.Sleep(5);
            }

            File.WriteAllText(Path.Combine(meeting, HelperProgram.GoFile), "");
            var outcomes = new List<Outcome>();
            for (var i = 0; i < processes.Count; i++)
            {
                var left = deadline - DateTime.UtcNow;
                Assert.True(processes[i].WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero), $"helper {i} did not end in time");
                outcomes.Add(new Outcome(processes[i].ExitCode, processes[i].StandardOutput.ReadToEnd(), processes[i].StandardError.ReadToEnd()));
            }

            return outcomes;
        }
        finally
        {
            foreach (var process in processes)
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }

                process.Dispose();
            }

            Directory.Delete(meeting, recursive: true);
        }
    }

    private static Process Start(string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(HelperProgram).Assembly.Location);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("could not start the helper process");
    }

    // The host running the tests, so the helper runs on the same runtime.
    private static string DotnetHost() =>
        Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
}
