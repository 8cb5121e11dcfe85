using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Desktop;

/// <summary>Milliseconds from the process's start to the steps of the window's start, for the benchmark's report.</summary>
public static class StartupTrace
{
    private static readonly List<(string Step, double Ms)> Steps = [];
    private static readonly DateTime ProcessStart = StartTime();

    public static void Mark(string step) => Steps.Add((step, SinceStart()));

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceStart() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Report(TextWriter output)
    {
        foreach (var (step, ms) in Steps)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  start-up: {step} at {ms:F0} ms"));
        }
    }

    private static DateTime StartTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
