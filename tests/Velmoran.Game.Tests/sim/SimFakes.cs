using System.Collections.Concurrent;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Sim;

/// <summary>
/// A statistics store kept in memory and shared by its connections, as a file is. It can drop every
/// change without a word (a broken store that does not know it), or say what went wrong.
/// </summary>
internal sealed class FakeStatisticsStore(bool temporary = true) : IStatisticsStore
{
    public ConcurrentDictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    public bool DropsChanges { get; init; }

    public string? Problem { get; init; }

    public string? CannotStore { get; init; }

    public string Path => "fake.db";

    public bool Temporary => temporary;

    public IStoreConnection Connect() => new Connection(this);

    private sealed class Connection(FakeStatisticsStore file) : IStoreConnection
    {
        public string? CannotStore => file.CannotStore;

        public string? Problem => file.Problem;

        public bool HasKey(string key) => file.Values.ContainsKey(key);

        public int GetInt(string key, int fallback = 0) => file.Values.TryGetValue(key, out var v) ? v : fallback;

        public string GetString(string key, string fallback = "") => fallback;

        public void SetInt(string key, int value)
        {
            if (!file.DropsChanges)
            {
                file.Values[key] = value;
            }
        }

        public void SetString(string key, string value)
        {
        }

        public void Increment(string key)
        {
            if (!file.DropsChanges)
            {
                file.Values.AddOrUpdate(key, 1, (_, v) => v + 1);
            }
        }

        public void Dispose()
        {
        }
    }
}

/// <summary>A log that counts its lines from any thread and reports the problem it is given once disposed.</summary>
internal sealed class FakeRunLog(string? problemAfterDispose = null) : IRunLog
{
    private long _lines;
    private bool _disposed;

    public long Lines => Interlocked.Read(ref _lines);

    public string? Path => "fake.log";

    public string? Problem => _disposed ? problemAfterDispose : null;

    public void Write(string line) => Interlocked.Increment(ref _lines);

    public void Dispose() => _disposed = true;
}

/// <summary>Runs the runner in this process with plain outputs captured.</summary>
internal static class SimRunner
{
    public static (int Code, string Out, string Err) Run(
        SimOptions options, IStatisticsStore store, IRunLog? log = null, int endlessHandTurns = GameSimulation.EndlessHandTurns)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = new SimRun(options, store, log ?? new FakeRunLog(), new RunOutput(stdout, false, stderr, false), new RunStop())
        {
            PlayerNames = TestTable.NumberedNames(),
            EndlessHandTurns = endlessHandTurns,
        };
        return (run.Execute(), stdout.ToString(), stderr.ToString());
    }

    /// <summary>The summary's rows as "name | value", without the one that depends on the machine's speed.</summary>
    public static List<string> Figures(string summary) =>
        [.. summary.Split('\n')
            .Where(l => l.StartsWith("| ", StringComparison.Ordinal))
            .Select(l => string.Join(" | ", l.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)))
            .Where(l => !l.StartsWith(RunSummary.SpeedRow, StringComparison.Ordinal))];

    public static string Figure(string summary, string row) =>
        Figures(summary).Single(l => l.StartsWith(row + " | ", StringComparison.Ordinal))[(row.Length + 3)..];
}
