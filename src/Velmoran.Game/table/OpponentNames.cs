namespace Velmoran.Game;

/// <summary>
/// The opponents' names as read from the names file: one name per line, split at line feeds only.
/// A file of at least 500 lines whose first 500 are all non-empty is used as it is: seat 1 draws from
/// lines 0 to 166, seat 2 from 167 to 333 and seat 3 from 334 to 499. Any other file (shorter, with
/// empty lines among the first 500, empty or missing) falls back to its distinct non-empty lines,
/// topped up from a few built-in names until there are at least three, and cut into three equal
/// ranges, one per seat, so the three opponents still get three distinct, non-empty names.
/// </summary>
public sealed class OpponentNames
{
    public const int RequiredLines = 500;

    private static readonly string[] BuiltIn = ["Cap'n Barnacle", "Salty Marigold", "Peg-Leg Pembry", "Bosun Grimtide"];

    private static ReadText? _last;

    private readonly string[] _names;
    private readonly int[] _rangeStarts;

    private OpponentNames(string[] names, int[] rangeStarts, string? problem)
    {
        _names = names;
        _rangeStarts = rangeStarts;
        Problem = problem;
    }

    /// <summary>Why the fallback rule is in use, as one log line; null when the file is used as it is.</summary>
    public string? Problem { get; }

    public int Count => _names.Length;

    /// <summary>The names of this file text, read once for every table that shows the same text.</summary>
    public static OpponentNames For(string? fileText)
    {
        var last = _last;
        if (last is not null && ReferenceEquals(last.Text, fileText))
        {
            return last.Names;
        }

        var names = From(fileText);
        _last = new ReadText(fileText, names);
        return names;
    }

    public static OpponentNames From(string? fileText)
    {
        if (fileText is null)
        {
            return Fallback([], "Opponent names file is missing; the opponents take built-in names.");
        }

        var lines = fileText.Split('\n');
        if (lines.Length >= RequiredLines && lines.Take(RequiredLines).All(l => l.Length > 0))
        {
            return new OpponentNames(lines, [0, 167, 334, 500], null);
        }

        var usable = lines.Where(l => l.Trim().Length > 0).Distinct(StringComparer.Ordinal).ToArray();
        return Fallback(usable, $"Opponent names file holds {usable.Length} usable names, fewer than {RequiredLines}; the opponents are drawn from those and built-in names.");
    }

    /// <summary>The lines seat 1 + <paramref name="opponent"/> may draw from: [start, end).</summary>
    public (int Start, int End) RangeOf(int opponent) => (_rangeStarts[opponent], _rangeStarts[opponent + 1]);

    public string this[int index] => _names[index];

    private static OpponentNames Fallback(string[] usable, string problem)
    {
        var names = usable.ToList();
        foreach (var extra in BuiltIn)
        {
            if (names.Count >= 3)
            {
                break;
            }

            if (!names.Contains(extra, StringComparer.Ordinal))
            {
                names.Add(extra);
            }
        }

        var n = names.Count;
        return new OpponentNames([.. names], [0, n / 3, 2 * n / 3, n], problem);
    }

    private sealed record ReadText(string? Text, OpponentNames Names);
}
