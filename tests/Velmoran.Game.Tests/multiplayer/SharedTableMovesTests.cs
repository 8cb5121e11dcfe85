using System.Numerics;
using Velmoran.Net;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;
using static Velmoran.Game.Tests.Fixtures.GameWindow;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// The shared table's moves beyond taps, over a room service on loopback: drags that rearrange the hand
/// and lay off onto a meld's end, Sort, a dropped connection taken back with its ticket and, after the
/// grace, watched; and the game's end with the same standings everywhere and the player's statistics.
/// </summary>
public sealed class SharedTableMovesTests
{
    [Fact]
    public async Task Alone_at_a_table_the_hand_is_rearranged_by_drag_and_Sort_layoffs_go_to_the_meld_end_and_the_end_shows_the_standings()
    {
        // The table runs at once through the stretches where the person is not to act (a hand the computer
        // seats cannot end runs to the table's turn limit), so the game takes the person's turns only.
        await using var server = await Server(clockSpeed: 200, grace: TimeSpan.FromSeconds(60), fastForward: true);
        var a = new GameWindow("Ann", server.Connection, 3);
        List<GameWindow> windows = [a];
        try
        {
            OpenTable(a);
            Pump(windows, () => Session(a).WaitingRoom!.SetSail.GameObject.ActiveInHierarchy, "Ann the captain");
            a.Tap(Session(a).WaitingRoom!.SetSail);
            Pump(windows, () => a.Screen == "SharedTable" && Session(a).View is { State: >= TableController.WAITFORCARDDRAW, Hand.Length: > 5 }, "the deal");
            var screen = Session(a).Table!;

            // A drag past the right end of the row puts the first card last; the row is what the service says.
            var first = Session(a).View!.Hand[0].Id;
            var from = screen.HandCards[0].GameObject.LocalPosition;
            a.Host.Drag(new Vector2(from.X, from.Y), new Vector2(600, from.Y));
            Assert.Equal(TableMoveKind.Rearrange, Session(a).LastMove!.Kind);
            Pump(windows, () => Session(a).View!.Hand[^1].Id == first || Session(a).View!.State == TableController.MELDING, "the card at the end");

            // Sort orders the hand by rank, then by suit, through rearranging moves.
            foreach (var order in new Comparison<card>[] { CardOrder.ByRank, CardOrder.BySuit })
            {
                a.Tap(screen.Sort);
                Pump(windows, () => Sorted(Session(a).View!.Hand, order), "the hand sorted");
            }

            // Played by taps until a computer seat has melded and the table waits on this seat after its draw
            // (nothing moves on the table then, so the melds stay where the drag is aimed); a drag onto the
            // end of a meld lays off there.
            Pump(windows, () =>
            {
                var now = Session(a).View!;
                if (now.Melds.Any(m => m.Length > 0) && now.Hand.Length > 0 && now.CurrentPlayer == now.Seat
                    && now.State == TableController.WAITFORMELDORDISCARD)
                {
                    return true;
                }

                Play(a);
                return false;
            }, "a meld on the table", patience: ContractPatience);
            var v = Session(a).View!;
            var target = Array.FindIndex(v.Melds, m => m.Length > 0);
            // The end as the screen laid it out (two decks hold two cards of a code, so a code names no one meld).
            var end = screen.MeldEnds.First(e => e.Target == target && !e.AtFront);
            var card = screen.HandCards[0].GameObject.LocalPosition;
            a.Host.Drag(new Vector2(card.X, card.Y), end.At);
            Assert.Equal((TableMoveKind.LayOff, target, false), (Session(a).LastMove!.Kind, Session(a).LastMove!.Target, Session(a).LastMove!.AtFront));
            Pump(windows, () => screen.Hint.text.Length > 0 || Session(a).View!.Version > v.Version, "the layoff's answer");

            // To the end of the game, a contract at a time.
            for (var contract = 0; contract <= HandStatistics.LastContract && !Session(a).View!.GameOver; contract++)
            {
                Pump(windows, () =>
                {
                    Play(a);
                    return Session(a).View!.GameOver || Session(a).View!.Contract > contract;
                }, "contract " + (contract + 1), patience: ContractPatience);
            }

            Pump(windows, () => Session(a).View!.GameOver, "the game's end");
            var last = Session(a).View!;
            Assert.True(screen.GameEndPanel.ActiveInHierarchy);
            var rows = Enumerable.Range(0, 4).Select(r => (screen.Standings.Names[r].text, screen.Standings.Totals[r].text)).ToList();
            Assert.Equal(Enumerable.Range(0, 4).OrderBy(s => last.Points[s]).Select(s => (last.Names[s], last.Points[s].ToString(System.Globalization.CultureInfo.InvariantCulture))), rows);
            Assert.Equal(GameEndStandings.WinnerMark, screen.Standings.Marks[0].text);

            // The player's statistics are counted on this device: one game played, won or lost.
            var won = HandStatistics.Won(last.Seat, last.Points);
            Assert.Equal(1, a.Store.GetInt(StatisticsKeys.GamesPlayed, 0));
            Assert.Equal(won ? 1 : 0, a.Store.GetInt(StatisticsKeys.GamesWon, 0));
            Assert.Equal(won ? 0 : 1, a.Store.GetInt(StatisticsKeys.GamesLost, 0));
            Assert.StartsWith(won ? "Alas, ye WON" : "Ye lost with", screen.Result.text, StringComparison.Ordinal);
        }
        finally
        {
            await Close(windows);
        }
    }

    [Fact]
    public async Task A_dropped_device_rejoins_with_its_ticket_and_after_the_grace_only_watches()
    {
        await using var server = await Server(clockSpeed: 5, grace: TimeSpan.FromSeconds(1.5));
        var a = new GameWindow("Ann", server.Connection, 4);
        var b = new GameWindow("Bea", server.Connection, 5);
        List<GameWindow> windows = [a, b];
        try
        {
            OpenTable(a);
            Pump(windows, () => Session(a).Seat is { Seated: true }, "Ann aboard");
            ShareTable(b);
            Pump(windows, () => Session(b).Tables is { Length: 1 }, "the open table listed");
            b.Tap(Session(b).WaitingRoom!.OpenTables[0]);
            Pump(windows, () => Session(a).Roster?.Names.Count(n => n.Length > 0) == 2, "both aboard");
            a.Tap(Session(a).WaitingRoom!.SetSail);
            Pump(windows, () => windows.All(w => Session(w).View is { State: >= TableController.WAITFORCARDDRAW, Hand.Length: > 0 }), "the deal on both");
            var screen = Session(a).Table!;
            a.Tap(screen.Sort);
            Pump(windows, () => Sorted(Session(a).View!.Hand, CardOrder.ByRank), "Ann's hand sorted before the drop");
            var hand = Session(a).View!.Hand.Select(c => c.Id).ToHashSet();

            // The line drops: Ann is told and offered Rejoin; Bea sees her seat held.
            Session(a).DropConnection();
            Pump(windows, () => Session(b).View!.Seats[0] == SeatKind.Held, "Ann's seat held");
            Assert.True(screen.Rejoin.GameObject.ActiveInHierarchy);
            Assert.StartsWith("The line to the harbour is cut", screen.Prompt.text, StringComparison.Ordinal);
            Assert.EndsWith("(adrift)", Session(b).Table!.Names[3].text, StringComparison.Ordinal);

            // Rejoin takes the seat back: the service's snapshot is the same hand.
            a.Tap(screen.Rejoin);
            Pump(windows, () => !Session(a).Dropped && Session(b).View!.Seats[0] == SeatKind.Person && Session(a).View!.Seat == 0, "Ann back");
            Assert.False(screen.Rejoin.GameObject.ActiveInHierarchy);
            Assert.Subset(Session(a).View!.Hand.Select(c => c.Id).ToHashSet(), hand);

            // Back at the table on a new connection, its moves are new moves, not repeats of the old line's.
            a.Tap(screen.Sort);
            Pump(windows, () => Sorted(Session(a).View!.Hand, CardOrder.BySuit), "Ann's hand sorted after the rejoin");

            // Back at the table, its moves are the service's again: play on until Ann has had a turn.
            var discards = Session(a).View!.Discard.Length;
            Pump(windows, () =>
            {
                Play(a);
                Play(b);
                return Session(a).View!.Discard.Length > discards + 2 && Session(a).View!.CurrentPlayer != 0;
            }, "turns played after the rejoin");
            Assert.DoesNotContain("line to the harbour", screen.Hint.text, StringComparison.Ordinal);

            // Dropped past the grace, the computer has the seat; coming back then, the table is only watched.
            Session(a).DropConnection();
            Pump(windows, () => Session(b).View!.Seats[0] == SeatKind.Computer, "the computer at Ann's seat");
            a.Tap(screen.Rejoin);
            Pump(windows, () => Session(a).Watching && Session(a).View is { Seat: -1 }, "Ann watching");
            Pump(windows, () => screen.Prompt.text.StartsWith("Ye be watchin'", StringComparison.Ordinal), "the watcher's prompt");
            Assert.Empty(screen.HandCards);
            Assert.Empty(Session(a).View!.Hand);
            Assert.False(screen.Sort.GameObject.ActiveInHierarchy);
            Assert.Equal(Session(a).View!.HandCounts[0], screen.Cards.Children.Count(c => c.Name == "Back0"));
        }
        finally
        {
            await Close(windows);
        }
    }

    private static bool Sorted(TableCard[] hand, Comparison<card> order)
    {
        var cards = hand.Select(c => Parsed(c.Code)).ToList();
        return cards.Zip(cards.Skip(1)).All(p => order(p.First, p.Second) <= 0);
    }

    private static card Parsed(string code)
    {
        CardCodes.TryParse(code, out var type, out var number);
        return new card { type = type, number = number, isWildCard = type < 0 || number == 2 };
    }

    /// <summary>Taps what the seat is asked for now: pass an offer, draw from the deck, discard the last card.</summary>
    // A person who never melds leaves the hand's end to the computer seats, who on the 108-card shoe
    // and laying off one card a turn can take a hundred rounds or more over it, or run to the turn limit.
    private static readonly TimeSpan ContractPatience = TimeSpan.FromSeconds(90);

    private static void Play(GameWindow w)
    {
        var s = Session(w);
        var screen = s.Table!;
        if (s.View is not { GameOver: false } v || v.CurrentPlayer != v.Seat && v.AskedSeat != v.Seat)
        {
            return;
        }

        if (screen.Pass.GameObject.ActiveInHierarchy)
        {
            w.Tap(screen.Pass);
        }
        else if (screen.DrawFromDeck.GameObject.ActiveInHierarchy)
        {
            w.Tap(screen.DrawFromDeck);
        }
        else if (v.State is TableController.WAITFORMELDORDISCARD or TableController.WAITFORDISCARD or TableController.LAYOFF && screen.HandCards.Count > 0)
        {
            w.Tap(screen.HandCards[^1]);
            if (screen.Discard.GameObject.ActiveInHierarchy && v.State != TableController.WAITFORDISCARD)
            {
                w.Tap(screen.Discard);
            }
        }
        else if (v.State == TableController.MELDING)
        {
            w.Tap(screen.Meld);
        }
    }

    private static SharedTableSession Session(GameWindow w) => SharedTableSession.Instance(w.Scene);

    private static void ShareTable(GameWindow w)
    {
        w.Tap(w.Main.SignIn);
        w.Tap(w.Main.SignInGuest);
        w.Tap(w.Main.Multiplayer);
        w.Tap(w.Main.ShareTable);
    }

    private static void OpenTable(GameWindow w)
    {
        ShareTable(w);
        Pump([w], () => Session(w).Tables is not null, w.Name + " in the harbour");
        w.Tap(Session(w).WaitingRoom!.OpenNew);
    }

    private static async Task Close(List<GameWindow> windows)
    {
        foreach (var w in windows)
        {
            Session(w).Leave();
            await w.DisposeAsync();
        }
    }

    private static async Task<TestServer> Server(double clockSpeed, TimeSpan grace, bool fastForward = false)
    {
        var server = RoomServerHost.Create(new RoomServerOptions
        {
            Port = 0,
            SharedTableClockSpeed = clockSpeed,
            SharedTableFastForward = fastForward,
            SeatGrace = grace,
            Cluster = { SiloPort = RoomServerHost.FreePort() },
        });
        await server.StartAsync();
        return new TestServer(server);
    }

    private sealed class TestServer(RoomServerInstance server) : IAsyncDisposable
    {
        public RoomClientSettings Connection { get; } = new() { ServerAddress = server.Address.ToString() };

        public async ValueTask DisposeAsync()
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }
}
