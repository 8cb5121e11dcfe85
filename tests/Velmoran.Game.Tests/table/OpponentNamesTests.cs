/*
 * Checks how a table draws its three opponents' names from a text file, whatever state that file
 * is in. Most tests build a table through Started, which shows the screen and runs one frame, then
 * read the seats with Opponents and the log with Problems. The cases cover damaged text, variants
 * of the shipped file, one asset shared between threads, a second game on one table and the exact
 * log wording. The names asset matters as shared state: tables given the same one report its
 * faults once between them.
 */
namespace Velmoran.Game.Tests.Table;

public class OpponentNamesTests
{
    private const string LogPrefix = "Opponent names file";

    /// <summary>
    /// Read once, when the type is initialised, so an unreadable shipped file fails the whole class
    /// and not one test.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(Path.Combine(GameAssets.Folder, "playerNames.txt"));

    /// <summary>
    /// The separator goes between lines only, so 500 blank lines come out as 499 line feeds with
    /// none at the end.
    /// </summary>
    private static string Lines(int count, Func<int, string> line) => string.Join('\n', Enumerable.Range(0, count).Select(line));

    /// <summary>A table that has started its game with this names file: the opponents' names are drawn.</summary>
    private static TestTable Started(TextAsset names, ulong seed = 1)
    {
        var t = new TestTable(seed, names: names);
        t.Screen.Show();
        // Show alone leaves the table waiting for names; the first frame draws them.
        t.Host.Step();
        return t;
    }

    /// <summary>
    /// Seat 0 is the human, so index 0 of the result is seat 1.
    /// </summary>
    private static string[] Opponents(TestTable t) => t.M.playerName[1..];

    private static string[] Problems(TestTable t) => [.. t.Log.Lines.Where(l => l.StartsWith(LogPrefix, StringComparison.Ordinal))];

    /// <summary>
    /// Each row defeats a different shortcut. With 30 X's before the number, cutting to 24
    /// characters turns 500 names into one; i % 20 leaves 20 distinct names out of 40 lines.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "500 copies of one name", Lines(500, _ => "Bob") },
        { "500 blank lines", Lines(500, _ => "") },
        { "500 lines of spaces and tabs", Lines(500, _ => " \t ") },
        { "500 lines of NULs", Lines(500, _ => "\0\0\0") },
        { "names hidden among control characters", Lines(500, i => $"\u0007Pirate\u0000 {i}\u001b\r") },
        { "names alike in their first 24 characters", Lines(500, i => new string('X', 30) + i) },
        { "a 100 KB line among the names", Lines(500, i => i == 3 ? new string('A', 100_000) : "Pirate " + i) },
        { "only 40 lines, half of them repeats", Lines(40, i => "Pirate " + (i % 20)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_still_gives_three_distinct_clean_short_names_and_says_so_once(string file, string text)
    {
        var t = Started(new TextAsset("playerNames", text));

        var opponents = Opponents(t);
        Assert.All(opponents, n =>
        {
            Assert.False(string.IsNullOrWhiteSpace(n), file);
            Assert.Equal(n.Trim(), n);
            Assert.DoesNotContain(n, char.IsControl);
            Assert.InRange(n.Length, 1, OpponentNames.MaxNameLength);
        });
        Assert.Equal(3, opponents.Distinct(StringComparer.Ordinal).Count());
        // One line covers the whole file, even when hundreds of its lines are damaged.
        Assert.Single(Problems(t));
    }

    public static TheoryData<string, string, bool> ShippedVariants => new()
    {
        { "as shipped", Shipped, false },
        { "with Windows line ends", Shipped.Replace("\n", "\r\n", StringComparison.Ordinal), false },
        { "with blank lines after its names", Shipped + "\n\n\n", true },
        { "with repeats, NULs and a 100 KB line after its names", Shipped + Lines(40, i => Shipped.Split('\n')[i * 7]) + "\n\0\0\n" + new string('Z', 100_000), true },
        { "with a blank line before and control characters around every name", Shipped.Replace("\n", "\n \n\0\u0001 ", StringComparison.Ordinal), true },
    };

    [Theory]
    [MemberData(nameof(ShippedVariants))]
    public void A_file_whose_first_500_names_are_clean_gives_the_shipped_names_seed_for_seed(string file, string text, bool mended)
    {
        var lines = Shipped.Split('\n');
        // All thirty seeds share this one asset, which is why only the first of them can report
        // it.
        var variant = new TextAsset("playerNames", text);
        for (var seed = 1UL; seed <= 30; seed++)
        {
            var expected = Started(new TextAsset("playerNames", Shipped), seed);
            var t = Started(variant, seed);

            Assert.Equal(Opponents(expected), Opponents(t));
            Assert.Equal(expected.M.dealerID, t.M.dealerID);
            for (var opponent = 0; opponent < 3; opponent++)
            {
                var index = Array.IndexOf(lines, Opponents(t)[opponent]);
                // The 500 names are split by seat into 0 to 166, 167 to 333 and 334 to 499. The
                // last share is one shorter, because 334 + 166 would be 500, past the end.
                Assert.InRange(index, 167 * opponent, opponent == 2 ? 499 : (167 * opponent) + 166);
            }

            Assert.True(Problems(t).Length == (mended && seed == 1 ? 1 : 0), file);
        }
    }

    [Fact]
    public void A_file_shared_by_tables_built_at_once_on_several_threads_is_parsed_once_and_reported_once()
    {
        // With 120 names, fewer than 500, the file gives the tables something to report.
        var names = TestTable.NumberedNames(120);
        var tables = new TestTable[24];
        var parsed = new OpponentNames[24];
        // Each iteration writes only its own array slots, so the arrays need no lock.
        Parallel.For(0, tables.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            parsed[i] = OpponentNames.Of(names);
            tables[i] = Started(names, (ulong)i + 1);
        });

        Assert.All(parsed, p => Assert.Same(parsed[0], p));
        Assert.Single(tables.SelectMany(Problems));
        Assert.All(tables, t => Assert.Equal(3, Opponents(t).Distinct().Count()));
    }

    [Fact]
    public void The_next_game_on_the_same_table_reports_nothing_again()
    {
        var t = Started(TestTable.NumberedNames(120));
        // Hiding and showing again starts a new game, and the step after it draws names a second
        // time.
        t.Screen.Hide();
        t.Screen.Show();
        t.Host.Step();

        Assert.Single(Problems(t));
    }

    /// <summary>
    /// The {path} mark is filled in at run time, as the temporary folder's name is not known here.
    /// 540 lines less one blank leave 539, still enough to do without built-in names. Three line
    /// feeds count as three blank lines, not four.
    /// </summary>
    [Theory]
    [InlineData("missing", "{path} is missing; the opponents take built-in names.")]
    [InlineData("folder", "{path} could not be read (it is a folder); the opponents take built-in names.")]
    [InlineData("one blank among 540", "{path} was mended (1 blank line skipped); the opponents are drawn from its 539 names.")]
    [InlineData("120 lines", "{path} holds 120 usable names, fewer than 500; the opponents are drawn from those and built-in names.")]
    [InlineData("only blanks", "{path} holds 0 usable names, fewer than 500 (3 blank lines skipped); the opponents take built-in names.")]
    public void The_log_line_says_what_is_wrong_with_the_file(string kind, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-names-");
        try
        {
            var path = Path.Combine(folder.FullName, "playerNames.txt");
            // The kind "missing" has no case: nothing is created, so the path leads nowhere.
            switch (kind)
            {
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "one blank among 540":
                    File.WriteAllText(path, Lines(540, i => i == 100 ? "" : "Pirate " + i));
                    break;
                case "120 lines":
                    File.WriteAllText(path, Lines(120, i => "Pirate " + i));
                    break;
                case "only blanks":
                    File.WriteAllText(path, "\n\n\n");
                    break;
            }

            var t = Started(GameAssets.LoadPlayerNames(path));

            Assert.Equal([$"{LogPrefix} " + expected.Replace("{path}", path, StringComparison.Ordinal)], Problems(t));
            Assert.Equal(3, Opponents(t).Distinct().Count());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
