using System.Runtime.CompilerServices;
using System.Text;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The opponents' names as read from the names file, one name per line, split at line feeds. Each line
/// is cleaned first: the carriage return of a Windows line end, other control characters and the spaces
/// around the name go, and a longer name is cut to 24 characters; blank lines and repeats of an earlier
/// name are skipped. With at least 500 names left, seat 1 draws from names 0 to 166, seat 2 from 167 to
/// 333 and seat 3 from 334 to 499, so a clean file is used line for line. With fewer, the names left,
/// topped up from a few built-in names until there are three, are cut into three equal ranges. Either
/// way the three ranges hold different names, so the opponents never share one and no draw is repeated.
/// </summary>
public sealed class OpponentNames
{
    public const int RequiredLines = 500;

    /// <summary>Longer names are cut: a name plate holds about this much, and the file is not to be trusted.</summary>
    public const int MaxNameLength = 24;

    private static readonly int[] SeatRangeStarts = [0, 167, 334, RequiredLines];

    private static readonly string[] BuiltIn = ["Cap'n Barnacle", "Salty Marigold", "Peg-Leg Pembry", "Bosun Grimtide"];

    // Every table of a run that is given the same file shares one parse of it, made once even when
    // tables on several threads ask at the same moment.
    private static readonly ConditionalWeakTable<TextAsset, Lazy<OpponentNames>> Parsed = new();

    private readonly string[] _names;
    private readonly int[] _rangeStarts;
    private int _problemTaken;

    private OpponentNames(string[] names, int[] rangeStarts, string? problem)
    {
        _names = names;
        _rangeStarts = rangeStarts;
        Problem = problem;
    }

    /// <summary>What is wrong with the file and what the opponents take instead, as one log line; null for a clean file.</summary>
    public string? Problem { get; }

    /// <summary>The names of a file, parsed the first time any table asks and shared from then on.</summary>
    public static OpponentNames Of(TextAsset? file) =>
        file is null
            ? Fallback([], "Opponent names file is missing; the opponents take built-in names.")
            : Parsed.GetValue(file, static f => new Lazy<OpponentNames>(() => From(f.text, f.Name))).Value;

    /// <summary>Makes <paramref name="names"/> the parse of <paramref name="file"/>, for a loader that knows more about it than its text.</summary>
    public static void Remember(TextAsset file, OpponentNames names) => Parsed.AddOrUpdate(file, new Lazy<OpponentNames>(names));

    public static OpponentNames Missing(string path) =>
        Fallback([], $"Opponent names file {path} is missing; the opponents take built-in names.");

    public static OpponentNames Unreadable(string path, string reason) =>
        Fallback([], $"Opponent names file {path} could not be read ({reason}); the opponents take built-in names.");

    /// <summary>Parses the text of a names file; <paramref name="source"/> names the file in the log line.</summary>
    public static OpponentNames From(string fileText, string source)
    {
        var lines = fileText.Split('\n');

        // The line feed that ends the last line starts no line of its own.
        var count = lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        var names = new List<string>(count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var mends = default(Mends);
        for (var i = 0; i < count; i++)
        {
            var name = Clean(lines[i], out var cleaned, out var cut);
            if (name.Length == 0)
            {
                mends.Blank++;
            }
            else if (!seen.Add(name))
            {
                mends.Repeated++;
            }
            else
            {
                names.Add(name);
                mends.Cleaned += cleaned ? 1 : 0;
                mends.Cut += cut ? 1 : 0;
            }
        }

        if (names.Count >= RequiredLines)
        {
            var mended = mends.Any ? $"Opponent names file {source} was mended ({mends}); the opponents are drawn from its {names.Count} names." : null;
            return new OpponentNames([.. names], SeatRangeStarts, mended);
        }

        var skipped = mends.Any ? $" ({mends})" : "";
        var instead = names.Count == 0 ? "the opponents take built-in names" : "the opponents are drawn from those and built-in names";
        return Fallback(names, $"Opponent names file {source} holds {names.Count} usable names, fewer than {RequiredLines}{skipped}; {instead}.");
    }

    /// <summary>The names seat 1 + <paramref name="opponent"/> may draw from: [start, end).</summary>
    public (int Start, int End) RangeOf(int opponent) => (_rangeStarts[opponent], _rangeStarts[opponent + 1]);

    public string this[int index] => _names[index];

    /// <summary>
    /// The problem the first time it is asked for, null after: however many tables a run builds on one
    /// file, from however many threads, its problem is logged once.
    /// </summary>
    public string? TakeProblem() =>
        Problem is not null && Interlocked.Exchange(ref _problemTaken, 1) == 0 ? Problem : null;

    /// <summary>
    /// The name a line holds. A carriage return ending the line is the file's line end and counts as no
    /// change; any other control character or surrounding space removed sets <paramref name="cleaned"/>.
    /// </summary>
    private static string Clean(string line, out bool cleaned, out bool cut)
    {
        var text = line.AsSpan();
        if (text.EndsWith('\r'))
        {
            text = text[..^1];
        }

        var name = text.ToString();
        if (text.ContainsAnyInRange('\u0000', '\u001f') || text.ContainsAnyInRange('\u007f', '\u009f'))
        {
            var kept = new StringBuilder(text.Length);
            foreach (var c in text)
            {
                if (!char.IsControl(c))
                {
                    kept.Append(c);
                }
            }

            name = kept.ToString();
        }

        name = name.Trim();
        cleaned = name.Length != text.Length;
        cut = name.Length > MaxNameLength;
        if (cut)
        {
            // Never split a surrogate pair: cut before its first half.
            var length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            name = name[..length].TrimEnd();
        }

        return name;
    }

    private static OpponentNames Fallback(List<string> usable, string problem)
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

    /// <summary>What cleaning did to a file, counted for its log line.</summary>
    private struct Mends
    {
        public int Blank;
        public int Repeated;
        public int Cleaned;
        public int Cut;

        public readonly bool Any => Blank + Repeated + Cleaned + Cut > 0;

        public override readonly string ToString()
        {
            var parts = new List<string>();
            Add(Blank, "blank line", "blank lines", "skipped");
            Add(Repeated, "repeated name", "repeated names", "skipped");
            Add(Cleaned, "name", "names", "cleaned of control characters or surrounding spaces");
            Add(Cut, "name", "names", $"cut to {MaxNameLength} characters");
            return string.Join(", ", parts);

            void Add(int count, string one, string many, string what)
            {
                if (count > 0)
                {
                    parts.Add($"{count} {(count == 1 ? one : many)} {what}");
                }
            }
        }
    }
}
