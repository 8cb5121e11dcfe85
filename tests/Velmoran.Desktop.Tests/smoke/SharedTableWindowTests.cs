using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// Two windows under Xvfb go to one shared table by themselves (--share-table) on a room service process
/// of the test's own: the first opens a table, the second joins it from the harbour, and both play their
/// seats. Every person's turn that both windows logged must read the same (discard pile and scores);
/// the screenshot goes to test-results/screenshots/shared-table.png.
/// </summary>
[Collection(WindowCollection.Third)]
[Trait("Category", "Window")]
public partial class SharedTableWindowTests
{
    private const int TurnsBothSee = 4;

    [SmokeFact]
    public void Two_windows_at_one_shared_table_show_the_same_turns()
    {
        var results = Path.Combine(Tools.RepositoryRoot(), "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-shared-").FullName;
        using var service = LostConnectionWindowTests.StartService(out var address, "--RoomServer:SharedTableClockSpeed=8");
        try
        {
            var environment = new Dictionary<string, string> { ["VELMORAN_ROOM_SERVER"] = address, ["VELMORAN_ADVERTS"] = "0" };
            using var screenA = XvfbSession.Start();
            using var screenB = XvfbSession.Start();
            using var ann = RunningGame.StartWith(screenA, Path.Combine(data, "ann"), environment, null, "--share-table", "Ann");
            LostConnectionWindowTests.WaitForLine(ann, "autoplay: aboard The Black Gull", 60);
            using var bea = RunningGame.StartWith(screenB, Path.Combine(data, "bea"), environment, null, "--share-table", "Bea");
            LostConnectionWindowTests.WaitForLine(bea, "Shared table The Black Gull: seat 1, master False", 60);

            var clock = Stopwatch.StartNew();
            Dictionary<string, string> a, b;
            while (true)
            {
                (a, b) = (Turns(ann), Turns(bea));
                var both = a.Keys.Intersect(b.Keys).ToList();
                if (both.Count >= TurnsBothSee)
                {
                    Assert.All(both, v => Assert.Equal(a[v], b[v]));
                    break;
                }

                Assert.True(clock.Elapsed.TotalSeconds < 120, $"waited 120 s for {TurnsBothSee} turns both windows saw:\n{File.ReadAllText(ann.LogFile)}\n{File.ReadAllText(bea.LogFile)}");
                Thread.Sleep(200);
            }

            Assert.Contains(a.Values, t => t.StartsWith("turn of Ann", StringComparison.Ordinal));
            Assert.Contains(a.Values, t => t.StartsWith("turn of Bea", StringComparison.Ordinal));
            ann.Screenshot(Path.Combine(results, "shared-table.png"));
            Assert.Equal(0, ann.Close());
            Assert.Equal(0, bea.Close());
        }
        finally
        {
            if (!service.HasExited)
            {
                service.Kill();
            }

            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The persons' turns a window logged, by the table's version.</summary>
    private static Dictionary<string, string> Turns(RunningGame game) =>
        File.Exists(game.LogFile)
            ? File.ReadAllLines(game.LogFile).Select(l => TurnLine().Match(l)).Where(m => m.Success)
                .GroupBy(m => m.Groups[2].Value).ToDictionary(g => g.Key, g => g.First().Groups[1].Value)
            : [];

    [GeneratedRegex(@"autoplay: (turn of .* at (v\d+):.*)$")]
    private static partial Regex TurnLine();
}
