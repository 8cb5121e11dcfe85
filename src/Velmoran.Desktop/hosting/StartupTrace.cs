using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Desktop;

/// <summary>
/// The steps of the window's start, for the benchmark's report: when each was reached, counted from the
/// process's start, and the resident memory then. A step costs a clock reading and a small read of
/// <c>/proc</c>; the process's start time (which needs the time zone) is only looked up for the report.
/// </summary>
public static class StartupTrace
{
    private static readonly List<(string Step, long At, long ResidentKb)> Steps = [];

    /// <summary>Notes that <paramref name="step"/> was reached now (from any thread).</summary>
    public static void Mark(string step)
    {
        var at = Stopwatch.GetTimestamp();
        var resident = ResidentKb();
        lock (Steps)
        {
            Steps.Add((step, at, resident));
        }
    }

    /// <summary>Milliseconds from the process's start to <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public static double SinceStart(long timestamp)
    {
        var now = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        var sinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        return sinceStart - Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
    }

    public static void Report(TextWriter output)
    {
        (string Step, long At, long ResidentKb)[] steps;
        lock (Steps)
        {
            steps = [.. Steps];
        }

        foreach (var (step, at, resident) in steps.OrderBy(s => s.At))
        {
            var memory = resident > 0 ? string.Create(CultureInfo.InvariantCulture, $", {resident / 1024.0:F0} MB resident") : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  start-up: {step} at {SinceStart(at):F0} ms{memory}"));
        }
    }

    // The second figure of /proc/self/statm is the resident size in pages; elsewhere nothing is said.
    private static long ResidentKb()
    {
        try
        {
            var statm = File.ReadAllText("/proc/self/statm");
            var fields = statm.Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pages)
                ? pages * Environment.SystemPageSize / 1024
                : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
