using System.Globalization;

namespace Velmoran.Sim;

/// <summary>The figures of a whole run, printed as one table at its end.</summary>
public sealed class RunSummary
{
    private readonly long[] _wentOut = new long[4];
    private readonly long[] _points = new long[4];
    private readonly long[] _melded = new long[4];
    private readonly SortedDictionary<string, long> _statistics = new(StringComparer.Ordinal);
    private long _hands;
    private long _turns;
    private long _purchases;
    private long _wildLaidOff;
    private long _steps;
    private readonly List<string> _stalemates = [];

    /// <summary>Games played to their end.</summary>
    public int Games { get; private set; }

    /// <summary>Games played, including those stopped in an endless hand.</summary>
    public int Played { get; private set; }

    public TimeSpan Elapsed { get; set; }

    public void Add(GameResult result)
    {
        Played++;
        if (result.StalematedContract > 0)
        {
            // A game stopped in an endless hand has no final scores; it is listed on its own.
            _stalemates.Add($"game {result.Game} (contract {result.StalematedContract})");
            return;
        }

        Games++;
        _hands += result.Hands;
        _turns += result.Turns;
        _purchases += result.Purchases;
        _wildLaidOff += result.WildCardsLaidOff;
        _steps += result.Steps;
        for (var seat = 0; seat < 4; seat++)
        {
            _wentOut[seat] += result.WentOut[seat];
            _points[seat] += result.FinalPoints[seat];
            _melded[seat] += result.ContractsMelded[seat];
        }

        foreach (var (key, count) in result.StatisticsRaised)
        {
            _statistics[key] = _statistics.GetValueOrDefault(key) + count;
        }
    }

    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var rows = new List<(string, string)>
        {
            ("games played to the end", Games.ToString(c)),
            ("hands", _hands.ToString(c)),
            ("turns per hand", Ratio(_turns, _hands)),
            ("went out, seats 0/1/2/3", PerSeat(_wentOut, s => s.ToString(c))),
            ("mean final points, seats 0/1/2/3", PerSeat(_points, s => Ratio(s, Games))),
            ("purchases per hand", Ratio(_purchases, _hands)),
            ("contracts melded, seats 0/1/2/3", PerSeat(_melded, s => s.ToString(c))),
            ("wild cards laid off", _wildLaidOff.ToString(c)),
            ("statistics keys raised", _statistics.Count == 0 ? "none" : string.Join(' ', _statistics.Select(kv => $"\"{kv.Key}\":{kv.Value}"))),
            ($"endless hands (stopped after {GameSimulation.EndlessHandTurns} turns)", _stalemates.Count == 0 ? "0" : $"{_stalemates.Count}: {string.Join(", ", _stalemates)}"),
            ("steps per game", Ratio(_steps, Games)),
            ("games per second", Elapsed.TotalSeconds > 0 ? (Played / Elapsed.TotalSeconds).ToString("F1", c) : "-"),
        };

        var width = rows.Max(r => r.Item1.Length);
        var line = new string('-', width + 2) + "+" + new string('-', Math.Max(20, rows.Max(r => r.Item2.Length) + 2));
        output.WriteLine(line);
        foreach (var (name, value) in rows)
        {
            output.WriteLine($" {name.PadRight(width)} | {value}");
        }

        output.WriteLine(line);
    }

    private static string Ratio(long a, long b) =>
        b == 0 ? "-" : ((double)a / b).ToString("F2", CultureInfo.InvariantCulture);

    private static string PerSeat(long[] values, Func<long, string> format) => string.Join(" / ", values.Select(format));
}
