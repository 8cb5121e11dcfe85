using System.Globalization;
using Spectre.Console;
using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>The figures of a whole run, printed as one table at its end.</summary>
public sealed class RunSummary
{
    /// <summary>The one row that depends on the machine rather than on the games.</summary>
    public const string SpeedRow = "games per second";

    /// <summary>The start of the rows of decision times, which depend on the machine too.</summary>
    public const string DecisionTimeRow = "decision time, level ";

    private readonly long[] _won = new long[4];
    private readonly CrewTimes _times = new();
    private long _leadWon;
    private bool _rotated;
    private readonly long[] _wentOut = new long[4];
    private readonly long[] _points = new long[4];
    private readonly long[] _melded = new long[4];
    private readonly SortedDictionary<string, long> _statistics = new(StringComparer.Ordinal);
    private long _hands;
    private long _turns;
    private long _purchases;
    private long _wildLaidOff;
    private long _steps;
    private long _noOneOut;
    private long _seat0LaidOff;
    private long _seat0Gestures;

    /// <summary>Games played to their end and counted.</summary>
    public int Games { get; private set; }

    public TimeSpan Elapsed { get; set; }

    /// <summary>How often each statistics counter was raised in the counted games.</summary>
    public IReadOnlyDictionary<string, long> Statistics => _statistics;

    public void Add(GameResult result)
    {
        Games++;
        _hands += result.Hands;
        _turns += result.Turns;
        _purchases += result.Purchases;
        _wildLaidOff += result.WildCardsLaidOff;
        _steps += result.Steps;
        _noOneOut += result.HandsNoOneWentOutOf;
        _seat0LaidOff += result.Seat0LaidOff;
        _seat0Gestures += result.Seat0Gestures;
        if (result.Times is { } times)
        {
            _times.Add(times);
        }

        _rotated |= result.LeadSeat != 0;
        _leadWon += result.Won[result.LeadSeat] ? 1 : 0;
        for (var seat = 0; seat < 4; seat++)
        {
            _wentOut[seat] += result.WentOut[seat];
            _points[seat] += result.FinalPoints[seat];
            _melded[seat] += result.ContractsMelded[seat];
            _won[seat] += result.Won[seat] ? 1 : 0;
        }

        foreach (var (key, count) in result.StatisticsRaised)
        {
            _statistics[key] = _statistics.GetValueOrDefault(key) + count;
        }
    }

    /// <summary>The rows of the table, by name; readers of the printed table rely on these names.</summary>
    public IReadOnlyList<(string Name, string Value)> Rows()
    {
        var c = CultureInfo.InvariantCulture;
        List<(string, string)> rows =
        [
            ("games played to the end", Games.ToString(c)),
            ("hands", _hands.ToString(c)),
            ("turns per hand", Ratio(_turns, _hands)),
            ("went out, seats 0/1/2/3", PerSeat(_wentOut, s => s.ToString(c))),
            ("hands no one went out of", _noOneOut.ToString(c)),
            ("mean final points, seats 0/1/2/3", PerSeat(_points, s => Ratio(s, Games))),
            ("games won, seats 0/1/2/3", PerSeat(_won, s => s.ToString(c))),
            ("games won, seat 0", Share(_won[0], Games)),
            ("games won, seat 1", Share(_won[1], Games)),
            ("games won, seat 2", Share(_won[2], Games)),
            ("games won, seat 3", Share(_won[3], Games)),
            ("purchases per hand", Ratio(_purchases, _hands)),
            ("contracts melded, seats 0/1/2/3", PerSeat(_melded, s => s.ToString(c))),
            ("wild cards laid off", _wildLaidOff.ToString(c)),
            ("seat 0 layoffs", _seat0LaidOff.ToString(c)),
            ("seat 0 pointer gestures per hand", Ratio(_seat0Gestures, _hands)),
            ("statistics keys raised", _statistics.Count == 0 ? "none" : string.Join(' ', _statistics.Select(kv => $"\"{kv.Key}\":{kv.Value.ToString(c)}"))),
            ("steps per game", Ratio(_steps, Games)),
        ];
        if (_rotated)
        {
            rows.Insert(11, ("games won by the rotated seat", Share(_leadWon, Games)));
        }

        for (var level = CrewLevels.Lowest; level <= CrewLevels.Highest; level++)
        {
            if (_times.Count(level) > 0)
            {
                rows.Add((DecisionTimeRow + level.ToString(c), string.Create(c,
                    $"mean {_times.MeanMicros(level):F1} us, p99 < {_times.QuantileMicros(level, 0.99)} us, {_times.Count(level)} calls")));
            }
        }

        rows.Add((SpeedRow, Elapsed.TotalSeconds > 0 ? (Games / Elapsed.TotalSeconds).ToString("F1", c) : "-"));
        return rows;
    }

    /// <summary>The share of <paramref name="k"/> out of <paramref name="n"/> with its 95% Wilson interval.</summary>
    public static string Share(long k, long n)
    {
        if (n == 0)
        {
            return "-";
        }

        var (low, high) = Wilson(k, n);
        return string.Create(CultureInfo.InvariantCulture, $"{100.0 * k / n:F1}% [{100 * low:F1}, {100 * high:F1}] (95% Wilson)");
    }

    /// <summary>The 95% Wilson score interval of a share of <paramref name="k"/> out of <paramref name="n"/>.</summary>
    public static (double Low, double High) Wilson(long k, long n)
    {
        const double z = 1.959963984540054;
        var p = (double)k / n;
        var z2n = z * z / n;
        var centre = (p + (z2n / 2)) / (1 + z2n);
        var half = z * Math.Sqrt((p * (1 - p) / n) + (z2n / (4 * n))) / (1 + z2n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// Writes the table: with rounded borders on a terminal, else as plain ASCII with one row a line
    /// (" name | value "), which scripts can split on '|'.
    /// </summary>
    public void Print(IAnsiConsole console, bool terminal)
    {
        var table = new Table().HideHeaders().Border(terminal ? TableBorder.Rounded : TableBorder.Ascii);
        table.AddColumn("figure");
        table.AddColumn("value");
        foreach (var (name, value) in Rows())
        {
            // Text, not markup: a value is printed as it is, brackets and all.
            table.AddRow(new Text(name), new Text(value));
        }

        console.Write(table);
    }

    private static string Ratio(long a, long b) =>
        b == 0 ? "-" : ((double)a / b).ToString("F2", CultureInfo.InvariantCulture);

    private static string PerSeat(long[] values, Func<long, string> format) => string.Join(" / ", values.Select(format));
}
