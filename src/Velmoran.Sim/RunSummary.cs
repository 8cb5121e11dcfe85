using System.Globalization;
using Spectre.Console;

namespace Velmoran.Sim;

/// <summary>The figures of a whole run, printed as one table at its end.</summary>
public sealed class RunSummary
{
    /// <summary>The one row that depends on the machine rather than on the games.</summary>
    public const string SpeedRow = "games per second";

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

    /// <summary>The rows of the table, by name; readers of the printed table rely on these names.</summary>
    public IReadOnlyList<(string Name, string Value)> Rows()
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            ("games played to the end", Games.ToString(c)),
            ("hands", _hands.ToString(c)),
            ("turns per hand", Ratio(_turns, _hands)),
            ("went out, seats 0/1/2/3", PerSeat(_wentOut, s => s.ToString(c))),
            ("hands no one went out of", _noOneOut.ToString(c)),
            ("mean final points, seats 0/1/2/3", PerSeat(_points, s => Ratio(s, Games))),
            ("purchases per hand", Ratio(_purchases, _hands)),
            ("contracts melded, seats 0/1/2/3", PerSeat(_melded, s => s.ToString(c))),
            ("wild cards laid off", _wildLaidOff.ToString(c)),
            ("seat 0 layoffs", _seat0LaidOff.ToString(c)),
            ("seat 0 pointer gestures per hand", Ratio(_seat0Gestures, _hands)),
            ("statistics keys raised", _statistics.Count == 0 ? "none" : string.Join(' ', _statistics.Select(kv => $"\"{kv.Key}\":{kv.Value.ToString(c)}"))),
            ("steps per game", Ratio(_steps, Games)),
            (SpeedRow, Elapsed.TotalSeconds > 0 ? (Games / Elapsed.TotalSeconds).ToString("F1", c) : "-"),
        ];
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
