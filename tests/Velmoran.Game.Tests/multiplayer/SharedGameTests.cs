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

    /// <summary>
    /// The service's table is the networked table's: 108 cards, the long first timers and the five-second
    /// offer, the slower computer seat, and a hand's end on a random delay; its names come from the seats,
    /// with no name button to wait for. Each delay is read from the frames between a state's entry and the
    /// change the delayed call makes.
    /// </summary>
    [Fact]
    public void ASharedGamePlaysOnTheNetworkedTablesShoeTimersAndComputerDelays()
    {
        var game = SharedGame.Begin(11, Names, People);
        var t = game.Table;
        Assert.Equal(108, t.Shoe.Count);
        Assert.Equal(12, t.Shoe.Count(c => c.isWildCard));
        Assert.All(t.Shoe.Where(c => c.type != -1).GroupBy(c => (c.type, c.number)), g => Assert.Equal(2, g.Count()));

        var timers = new List<(int To, bool Early, float Seconds)>();
        var computer = new List<double>();
        var answers = new List<double>();
        var nextHands = new List<double>();
        var ends = new List<double>();
        (int State, long Frame, bool Computer) entered = (TableController.DEFAULT, 0, false);
        t.StateChanged += (from, to) =>
        {
            var seconds = (game.Frame - entered.Frame) * (double)game.FrameSeconds;
            var byComputer = entered.Computer && to != TableController.HANDEND;
            switch (entered.State)
            {
                case TableController.WAITFORCARDDRAW or TableController.WAITFORMELDORDISCARD or TableController.WAITFORDISCARD or TableController.LAYOFF when byComputer:
                    computer.Add(seconds);
                    break;
                case TableController.ASKFOREXTRA when byComputer && seconds > 0:
                    answers.Add(seconds);
                    break;
                case TableController.HANDEND:
                    (to == TableController.GAMEEND ? ends : nextHands).Add(seconds);
                    break;
            }

            var meldMode = (from, to) is (TableController.MELDING, TableController.WAITFORMELDORDISCARD) or (TableController.WAITFORMELDORDISCARD, TableController.MELDING);
            if (from != TableController.GETNAMES && !meldMode)
            {
                timers.Add((to, t.timeCount120 < 4, t.availableTime));
            }

            var seat = to == TableController.ASKFOREXTRA ? t.AskedSeat : t.currentPlayer;
            entered = (to, game.Frame, !t.IsPersonSeat(seat));
        };

        PlayToEnd(game);
        Assert.True(game.IsOver);
        Assert.Equal(["Ann", "Bob"], t.playerName[..2]);

        // The turn timer by the state entered: 120 s early on, then 30 s (60 s to lay off); 5 s to buy.
        Assert.Contains(timers, x => x.Early);
        Assert.Contains(timers, x => !x.Early);
        Assert.All(timers, x => Assert.Equal(
            x.To == TableController.ASKFOREXTRA ? 5 : x.Early ? 120 : x.To == TableController.LAYOFF ? 60 : 30,
            x.Seconds));

        // A computer seat acts 1 s plus 0.1 to 2.0 s after its state begins, and answers an offer 1.5 times
        // as late; the next hand follows 1.5 times such a delay after a hand's end, the game's end 2 s after
        // the last. A frame either side is the clock's grain.
        const double frame = 1.0 / 60;
        Assert.All(computer, d => Assert.InRange(d, 1.1 - frame, 3.0 + frame));
        Assert.Contains(computer, d => d > 2.1);
        Assert.All(answers, d => Assert.InRange(d, 1.65 - frame, 4.5 + frame));
        Assert.Contains(answers, d => d > 3.1);
        Assert.Equal(6, nextHands.Count);
        Assert.All(nextHands, d => Assert.InRange(d, 1.65 - frame, 4.5 + frame));
        Assert.Contains(nextHands, d => Math.Abs(d - 3) > 0.1);
        Assert.InRange(Assert.Single(ends), 2 - frame, 2 + frame);

        // A snapshot of the single-player table's 162 cards is not taken up by a shared table.
        var solo = TestTable.Dealt();
        Assert.Null(SharedGame.Restore(game.LogNow(), TableSnapshotFormat.Write(solo.M.TakeSnapshot()), 0, 0, out var problem));
        Assert.Contains("162 cards, not 108", problem, StringComparison.Ordinal);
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
    [InlineData("{\"format\":1,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false]}", "a log of format 1; this runner reads format 2")]
    [InlineData("{\"format\":2,\"shoe\":162,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false]}", "a log of a table of 162 cards; a shared table holds 108")]
    [InlineData("{\"format\":2,\"names\":[\"\"],\"people\":[true,false,false,false]}", "four names")]
    [InlineData("{\"format\":2,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[false,false,false,false]}", "seat 0")]
    [InlineData("{\"format\":2,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false],\"entries\":[{\"frame\":5,\"seat\":0,\"kind\":\"Jump\"}]}", "entry 0")]
    [InlineData("{\"format\":2,\"names\":[\"\",\"\",\"\",\"\"],\"people\":[true,false,false,false],\"entries\":[{\"frame\":9,\"seat\":0,\"kind\":\"Pass\"},{\"frame\":5,\"seat\":0,\"kind\":\"Pass\"}]}", "entry 1")]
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

    // Uneven runs of frames, then each person acts on what the table shows: draw, buy every third offer
    // while the hand is short of 13 cards (three people hoarding 18 apiece leave the computer seat too
    // few of the 108 cards to go out on), put the last card first at each draw, meld when asked to
    // choose, discard the first card.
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
                game.Move(seat, step % 3 == 0 && t.hand[seat].Count < 13 ? TableMoveKind.Buy : TableMoveKind.Pass);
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
