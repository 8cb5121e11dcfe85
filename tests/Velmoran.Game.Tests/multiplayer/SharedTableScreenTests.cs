using System.Runtime.CompilerServices;
using Velmoran.Net;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;
using static Velmoran.Game.Tests.Fixtures.GameWindow;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// Two game windows share one table of a room service on loopback (its table clock twenty times real
/// time): through Share a table and its waiting room to the shared table, where the first turns are
/// played by taps, and each window draws only what the service's views for its own seat hold.
/// </summary>
public sealed class SharedTableScreenTests
{
    [Fact]
    public async Task Two_windows_share_a_table_the_captain_sets_sail_and_the_turns_are_played_by_taps()
    {
        var server = RoomServerHost.Create(new RoomServerOptions { Port = 0, SharedTableClockSpeed = 20, Cluster = { SiloPort = RoomServerHost.FreePort() } });
        await server.StartAsync();
        var connection = new RoomClientSettings { ServerAddress = server.Address.ToString() };
        var a = new GameWindow("Ann", connection, 1);
        var b = new GameWindow("Bea", connection, 2);
        List<GameWindow> windows = [a, b];
        try
        {
            // The harbour is empty at first: the first opens a table of a new name and is its captain.
            ShareTable(a);
            Pump(windows, () => Session(a).Tables is not null, "Ann in the harbour");
            var harbour = Session(a).WaitingRoom!;
            Assert.Equal("No table is waitin' for a crew: open a new one.", harbour.Status.text);
            Assert.DoesNotContain(harbour.OpenTables, t => t.GameObject.ActiveInHierarchy);
            a.Tap(harbour.OpenNew);
            Pump(windows, () => Session(a).Roster is not null && Session(a).Seat is { Seated: true }, "Ann aboard");
            Assert.Equal("The Black Gull", Session(a).TableName);
            Assert.Equal("The Black Gull", harbour.Title.text);

            // The second finds it in the list by name, joins it, and sees the first by name.
            ShareTable(b);
            Pump(windows, () => Session(b).Tables is { Length: 1 }, "Bea sees the open table");
            var room = Session(b).WaitingRoom!;
            Assert.Equal("The Black Gull  (1 aboard)", room.OpenTables[0].Label);
            b.Tap(room.OpenTables[0]);
            Pump(windows, () => windows.All(w => Session(w).Roster?.Names.Count(n => n.Length > 0) == 2 && Session(w).Seat is { Seated: true }), "both aboard");
            Assert.All(windows, w => Assert.Equal("SharedWaitingRoom", w.Screen));
            // Each by the name the player gave the game, not the guest's sign-in name.
            Assert.StartsWith("Guest", a.Network.NickName, StringComparison.Ordinal);
            Assert.Equal(["Ann (captain)", "Bea", "An empty seat", "An empty seat"], room.SeatNames.Select(t => t.text));
            Assert.True(Session(a).WaitingRoom!.SetSail.GameObject.ActiveInHierarchy);
            Assert.False(room.SetSail.GameObject.ActiveInHierarchy);

            // Set sail at once: the empty seats go to the computer, and both windows open the shared table.
            a.Tap(Session(a).WaitingRoom!.SetSail);
            Pump(windows, () => windows.All(w => w.Screen == "SharedTable" && Session(w).View is { State: >= TableController.WAITFORCARDDRAW }), "the deal on both tables");
            foreach (var w in windows)
            {
                var v = Session(w).View!;
                var screen = Session(w).Table!;
                Assert.Equal([SeatKind.Person, SeatKind.Person, SeatKind.Computer, SeatKind.Computer], v.Seats);

                // Turned so that this seat is at the bottom: its own name on the bottom plate, the seat after it at the left.
                Assert.StartsWith(w.Name, screen.Names[0].text, StringComparison.Ordinal);
                Assert.Equal(v.Names[(v.Seat + 1) % 4], screen.Names[1].text);
                Assert.Equal(v.Hand.Length, screen.HandCards.Count);
                Assert.Equal(v.Hand.Select(c => "Hand " + c.Code), screen.HandCards.Select(c => c.GameObject.Name));
                for (var place = 1; place < 4; place++)
                {
                    Assert.Equal(v.HandCounts[screen.SeatAt(place)], screen.Cards.Children.Count(c => c.Name == "Back" + place));
                }
            }

            Assert.Equal(0, Session(a).View!.Seat);
            Assert.Equal(1, Session(b).View!.Seat);

            // A tap out of turn is refused by the table, its reason in the hint line.
            var notOnTurn = windows.First(w => Session(w).View!.CurrentPlayer != Session(w).View!.Seat);
            notOnTurn.Tap(Session(notOnTurn).Table!.HandCards[0]);
            Pump(windows, () => Session(notOnTurn).Table!.Hint.text.Length > 0, "the refusal");
            Assert.Equal("Hold fast, matey: it be not yer turn.", Session(notOnTurn).Table!.Hint.text);

            // Each person plays a turn by taps: draw, pick a card, discard it; offers are passed.
            var turnsPlayed = new int[2];
            var discarded = new List<(int Seat, int Id)>();
            var start = Session(a).View!.Version;
            Pump(windows, () =>
            {
                foreach (var w in windows)
                {
                    Play(w, turnsPlayed, discarded);
                }

                return turnsPlayed.All(t => t >= 2);
            }, "two turns of each person played by taps");

            // The card each tapped away leaves its own hand (another seat may buy it later).
            Pump(windows, () => discarded.All(d => !Session(windows[d.Seat]).View!.Hand.Any(c => c.Id == d.Id)), "every tapped discard out of its hand");

            // Both windows show the same discard pile and the same scores for the same version.
            Pump(windows, () => Session(a).View!.Version == Session(b).View!.Version, "both windows at one version");
            var (va, vb) = (Session(a).View!, Session(b).View!);
            Assert.True(va.Version > start);
            Assert.Equal(va.Discard, vb.Discard);
            Assert.Equal(va.Points, vb.Points);
            Assert.Equal(Session(a).Table!.Scores.text, Session(b).Table!.Scores.text);
            Assert.Contains(va.Discard, c => discarded.Any(d => d.Id == c.Id));
            Assert.All(windows, w => Assert.Equal("", Session(w).Table!.Hint.text));
            Assert.DoesNotContain(va.Hand, c => vb.Hand.Any(o => o.Id == c.Id));
        }
        finally
        {
            foreach (var w in windows)
            {
                Session(w).Leave();
                await w.DisposeAsync();
            }

            await server.StopAsync();
            await server.DisposeAsync();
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

    /// <summary>Taps the move this window's seat is asked for now, once per view.</summary>
    private static void Play(GameWindow w, int[] turnsPlayed, List<(int Seat, int Id)> discarded)
    {
        var s = Session(w);
        var screen = s.Table!;
        if (s.View is not { GameOver: false } v || v.Version == LastTapped(w))
        {
            return;
        }

        if (screen.Pass.GameObject.ActiveInHierarchy)
        {
            Tapped(w, v);
            w.Tap(screen.Pass);
        }
        else if (screen.DrawFromDeck.GameObject.ActiveInHierarchy)
        {
            Tapped(w, v);
            w.Tap(screen.DrawFromDeck);
        }
        else if (v.CurrentPlayer == v.Seat && v.State == TableController.WAITFORMELDORDISCARD)
        {
            Tapped(w, v);
            var card = screen.HandCards[^1];
            w.Tap(card);
            w.Tap(screen.Discard);
            discarded.Add((v.Seat, v.Hand[^1].Id));
            turnsPlayed[v.Seat]++;
        }
    }

    private static readonly ConditionalWeakTable<GameWindow, StrongBox<long>> Last = new();

    private static long LastTapped(GameWindow w) => Last.GetValue(w, _ => new StrongBox<long>(-1)).Value;

    private static void Tapped(GameWindow w, TableView v) => Last.GetValue(w, _ => new StrongBox<long>(-1)).Value = v.Version;
}
