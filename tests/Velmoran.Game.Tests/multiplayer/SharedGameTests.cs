using Velmoran.RoomProtocol;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// A shared game played again from its seed and log, and taken up from a snapshot and the moves after
/// it, goes exactly as the game did: the people's moves fall on uneven frames, as a service's clock
/// makes them, and the computer seats and the timers fill the rest.
/// </summary>
public sealed class SharedGameTests
{
    private static readonly string[] Names = ["Ann", "Bob", "", "Dee"];
    private static readonly bool[] People = [true, true, false, true];

    [Theory]
    [InlineData(20261231UL)]
    [InlineData(7UL)]
    public void AGameReplayedFromItsSeedAndLogEndsWithTheSameScores(ulong seed)
    {
        var live = SharedGame.Begin(seed, Names, People);
        PlayToEnd(live);
        Assert.True(live.IsOver);
        var kinds = live.Log.Entries.Select(e => e.Kind).ToHashSet();
        Assert.Superset(new HashSet<string> { "DrawFromDeck", "Discard", "Pass", "Buy", "Rearrange" }, kinds);

        var read = SharedGameLog.Read(live.LogNow().Write(), out var problem);
        Assert.True(read is not null, problem);
        var again = SharedGame.Replay(read!);

        Assert.True(again.IsOver);
        Assert.Equal(live.Table.points, again.Table.points);
        Assert.Equal(live.Table.playerName, again.Table.playerName);
        Assert.Equal(live.Log.Entries, again.Log.Entries);
        Assert.Equal(SharedReplay.Summary(live), SharedReplay.Summary(again).Select(l => l.Replace($"{again.Frame} frames", $"{live.Frame} frames", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATableTakenUpFromItsSnapshotAndTheMovesAfterItGoesOnAsTheFirstWould()
    {
        var live = SharedGame.Begin(99, Names, People);
        var step = 0;
        while (live.Frame < 30_000 || live.Table.STATE != TableController.WAITFORCARDDRAW)
        {
            Step(live, ref step);
        }

        // The snapshot at a turn's start, then more moves and a seat handed to the computer after it.
        var snapshot = live.Snapshot();
        var snapshotFrame = live.Frame;
        var entriesBefore = live.Log.Entries.Count;
        while (live.Log.Entries.Count < entriesBefore + 6)
        {
            Step(live, ref step);
        }

        live.HandToComputer(1);
        Step(live, ref step);
        var takenAt = live.Frame;

        var stored = SharedGameLog.Read(live.LogNow().Write(), out _)!;
        var taken = SharedGame.Restore(stored, snapshot, snapshotFrame, entriesBefore, out var problem);
        Assert.True(taken is not null, problem);
        taken!.RunTo(takenAt);
        Assert.Equal(Rules(live), Rules(taken));
        Assert.Equal(live.Log.Entries, taken.Log.Entries);

        var stepAgain = step;
        PlayToEnd(live, step);
        PlayToEnd(taken, stepAgain);
        Assert.True(taken.IsOver);
        Assert.Equal(live.Table.points, taken.Table.points);
        Assert.Null(SharedGame.Restore(stored, [1, 2, 3], snapshotFrame, entriesBefore, out problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void TheRunnersReplayReadsALogFilePrintsEachSeatsTotalAndRefusesWhatItCannotRead()
    {
        var live = SharedGame.Begin(3, Names, People);
        PlayToEnd(live);
        var folder = Directory.CreateTempSubdirectory("velmoran-replay-");
        try
        {
            var file = Path.Combine(folder.FullName, "table.json");
            File.WriteAllText(file, live.LogNow().Write());
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, SharedReplay.Run(file, output, error));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.StartsWith("shared game of seed 3: " + live.Log.Entries.Count + " moves, ", lines[0], StringComparison.Ordinal);
            Assert.EndsWith(", game over", lines[0], StringComparison.Ordinal);
            Assert.Equal($"seat 0 Ann: {live.Table.points[0]}", lines[1]);
            Assert.Equal($"seat 3 Dee: {live.Table.points[3]}", lines[4]);
            Assert.Empty(error.ToString());

            File.WriteAllText(file, "{\"format\": 9}");
            Assert.Equal(2, SharedReplay.Run(file, output, error));
            Assert.Equal(2, SharedReplay.Run(Path.Combine(folder.FullName, "missing.json"), output, error));
            Assert.Equal(2, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.Contains("cannot replay " + file + ": a log of format 9", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("", "not a shared game log")]
    [InlineData("{\"format\":2,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false]}", "format 2")]
    [InlineData("{\"format\":1,\"names\":[\"\"],\"people\":[true,false,false,false]}", "four names")]
    [InlineData("{\"format\":1,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[false,false,false,false]}", "seat 0")]
    [InlineData("{\"format\":1,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false],\"entries\":[{\"frame\":5,\"seat\":0,\"kind\":\"Jump\"}]}", "entry 0")]
    [InlineData("{\"format\":1,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false],\"entries\":[{\"frame\":9,\"seat\":0,\"kind\":\"Pass\"},{\"frame\":5,\"seat\":0,\"kind\":\"Pass\"}]}", "entry 1")]
    public void ALogThatCannotBePlayedSaysWhy(string text, string reason)
    {
        Assert.Null(SharedGameLog.Read(text, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    // The table as data, less the mark a window's pointer reads on the cards it may drag (a restored
    // table marks the whole discard pile, as a table's first layout does).
    private static byte[] Rules(SharedGame game)
    {
        var s = game.Table.TakeSnapshot();
        for (var i = 0; i < s.Cards.Length; i++)
        {
            s.Cards[i] &= unchecked((byte)~TableSnapshot.CardFlags.Mine);
        }

        return TableSnapshotFormat.Write(s);
    }

    private static void PlayToEnd(SharedGame game, int step = 0)
    {
        while (!game.IsOver && game.Frame < 2_000_000)
        {
            Step(game, ref step);
        }
    }

    // Uneven runs of frames, then each person acts on what the table shows: draw, buy every third offer,
    // put the last card first at each draw, meld when asked to choose, discard the first card.
    private static void Step(SharedGame game, ref int step)
    {
        step++;
        game.RunFrames(1 + (step * 37 % 90));
        var t = game.Table;
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            if (!People[seat] || !t.IsPersonSeat(seat))
            {
                continue;
            }

            if (t.STATE == TableController.ASKFOREXTRA && t.AskedSeat == seat)
            {
                game.Move(seat, step % 3 == 0 ? TableMoveKind.Buy : TableMoveKind.Pass);
            }
            else if (t.currentPlayer == seat && t.STATE == TableController.WAITFORCARDDRAW)
            {
                game.Move(seat, TableMoveKind.DrawFromDeck);
                if (t.hand[seat].Count > 1)
                {
                    game.Move(seat, TableMoveKind.Rearrange, t.hand[seat][^1].Id, 0);
                }
            }
            else if (t.currentPlayer == seat && t.STATE is TableController.WAITFORMELDORDISCARD or TableController.WAITFORDISCARD && t.hand[seat].Count > 0)
            {
                game.Move(seat, TableMoveKind.Discard, t.hand[seat][0].Id);
            }
            else if (t.currentPlayer == seat && t.STATE == TableController.LAYOFF)
            {
                game.Move(seat, TableMoveKind.Done);
            }
        }
    }
}
