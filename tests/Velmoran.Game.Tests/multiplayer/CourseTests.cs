using Velmoran.Net;
using Velmoran.RoomServer.Hosting;
using Xunit.Abstractions;
using static Velmoran.Game.Tests.Fixtures.GameWindow;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// Game windows in one process, each a scene with its own client, on one room service over loopback:
/// from the main menu through the lobby and the waiting room to the networked table, where each plays
/// its own game with its own 108 networked cards and player object.
/// </summary>
public sealed class CourseTests(ITestOutputHelper output)
{
    private const int Cards = 108;

    /// <summary>What each table makes through the service: its cards and its player object.</summary>
    private const int ObjectsPerTable = Cards + 1;

    private static readonly string[] Names = ["Ann", "Bea", "Cal", "Dan", "Eve"];

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public async Task Players_meet_count_down_with_the_master_and_each_starts_a_game_of_its_own(int count, bool embedded)
    {
        await using var service = await Service.Start(embedded);
        var windows = Names.Take(count).Select((n, i) => new GameWindow(n, service.Connection, (ulong)i + 1)).ToList();
        try
        {
            // The first player finds no room free: the random join fails and a room is made.
            var a = windows[0];
            a.OpenLobby();
            Assert.Equal("Lobby", a.Screen);
            Pump(windows, () => a.WaitingRoom is not null, "the first player in the waiting room");
            var room = a.Client.CurrentRoom!.Name;
            Assert.True(a.Client.IsMasterClient);
            Assert.Contains("Failed to join an existing room", a.Log.Lines);
            Assert.Contains("Master: True | Players In Room: 1 | RoomName: " + room, a.Log.Lines);
            Assert.Equal("1:4", a.WaitingRoom!.roomCountDisplay!.text);

            // Alone, the countdown stands at its full length.
            Run(windows, 1);
            Assert.Equal("10", a.WaitingRoom.timerToStartDisplay!.text);

            // Each newcomer finds the room by random join and takes the master's countdown.
            for (var i = 1; i < count; i++)
            {
                var w = windows[i];
                var players = i + 1;
                var masterTimer = a.WaitingRoom.timerToStartGame;
                Arrive(windows, i);
                Assert.Equal(masterTimer, w.SyncTimersHeard.Single());
                Assert.Equal(room, w.Client.CurrentRoom!.Name);
                Assert.False(w.Client.IsMasterClient);
                Assert.Contains("Master: False | Players In Room: " + players + " | RoomName: " + room, w.Log.Lines);
                Assert.All(windows.Take(players), x => Assert.Equal($"{players}:4", x.WaitingRoom!.roomCountDisplay!.text));
                Run(windows, 2);
                Assert.All(windows.Take(players), x => Assert.Equal(a.WaitingRoom.timerToStartGame, x.WaitingRoom!.timerToStartGame));
            }

            var full = count == 4;
            Assert.All(windows, w => Assert.Equal(full, w.WaitingRoom!.readyToStart));
            if (full)
            {
                // The full room's shorter countdown runs on every device; a fifth player finds no seat and makes a room of its own.
                Assert.All(windows, w => Assert.InRange(w.WaitingRoom!.timerToStartGame, 1.9f, 2.1f));
                var late = new GameWindow(Names[4], service.Connection, 5);
                windows.Add(late);
                late.OpenLobby();
                Pump(windows, () => late.WaitingRoom is not null, "the fifth player in a room of its own");
                Assert.NotEqual(room, late.Client.CurrentRoom!.Name);
                Assert.True(late.Client.IsMasterClient);
                Assert.Equal("1:4", late.WaitingRoom!.roomCountDisplay!.text);
            }

            // The countdown runs out: the master closes the room and loads the table for everyone.
            var seated = windows.Take(count).ToList();
            Pump(windows, () => seated.All(w => w.Table is not null && w.Network.RemoteCopies.Count == ObjectsPerTable * (count - 1)),
                "every player at the table with every other table's objects", frameSeconds: 1f / 60);
            Assert.Equal("NetworkedTable", a.Screen);
            foreach (var w in seated)
            {
                var table = w.Table!;
                var me = w.Client.LocalPlayer!.ActorNumber;
                Assert.False(w.Client.CurrentRoom!.IsOpen);
                Assert.Equal(Cards, table.Shoe.Count);
                Assert.All(table.Shoe, c => Assert.True(c.GameObject.GetComponent<NetworkView>() is { IsMine: true, View: { } v } && v.OwnerActorNumber == me));
                Assert.All(table.Shoe, c => Assert.Same(table.CardContainer, c.GameObject.Parent));
                Assert.Contains("Creating spawned player 1", w.Log.Lines);
                var playerObject = table.PlayerObject!;
                Assert.Equal("Player1", playerObject.Name);
                Assert.Equal(GameSetupController.PlayersTag, playerObject.Parent!.Tag);
                Assert.Equal(w.Name, Find<Text>(playerObject)!.text);
                Assert.Equal(1, table.PlayersInRoom);
                Assert.DoesNotContain(w.Network.RemoteCopies.Values, copy => copy.GetComponent<NetworkView>()!.View!.OwnerActorNumber == me);
                Assert.Equal(GETNAMES, table.STATE);
            }

            // Each table waits for its player's names and then deals its own game.
            foreach (var w in seated)
            {
                w.Tap(w.Table!.enterNames);
            }

            Run(windows, 3);
            foreach (var w in seated)
            {
                var table = w.Table!;
                Assert.NotEqual(GETNAMES, table.STATE);
                Assert.StartsWith("Guest", table.playerName[0], StringComparison.Ordinal);
                Assert.Equal(Cards, table.deck.Count + table.discard.Count + table.hand.Sum(h => h.Count));
                Assert.All(table.hand, h => Assert.InRange(h.Count, 10, 11));
            }

            foreach (var w in windows)
            {
                output.WriteLine($"--- {w.Name}");
                foreach (var line in w.Log.Lines)
                {
                    output.WriteLine(line);
                }
            }
        }
        finally
        {
            foreach (var w in windows)
            {
                await w.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Two windows each left to a crew pilot, as two game processes started with --find-crew and
    /// --autoplay are: they meet in one room, the master loads the table for both, each presses its
    /// names button, and seat 0 then plays by taps and drags at each table.
    /// </summary>
    [Fact]
    public async Task Two_windows_left_to_their_pilots_meet_and_each_plays_seat_0_at_its_own_table()
    {
        await using var service = await Service.Start(embedded: true);
        var windows = Names.Take(2).Select((n, i) => new GameWindow(n, service.Connection, (ulong)i + 11)).ToList();
        try
        {
            var pilots = windows.Select(w =>
            {
                var pilot = new CrewPilot(w.Scene, w.Name, playsSeat0: true);
                pilot.Watch(w.Main);
                return pilot;
            }).ToList();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!pilots.All(p => p.Player is { Gestures: >= 3 }))
            {
                Assert.True(clock.Elapsed < Patience, "the two pilots did not reach seat 0's play:\n" + string.Join("\n", windows.Select(w => $"{w.Name} on {w.Screen}: {string.Join(" | ", w.Log.Lines)}")));
                // The second window starts once the first has its room, as a second process started later does.
                for (var i = 0; i < windows.Count; i++)
                {
                    if (i == 0 || windows[0].Client.InRoom)
                    {
                        pilots[i].Act();
                    }

                    windows[i].Host.Step(1f / 60);
                }
            }

            var room = windows[0].Client.CurrentRoom!.Name;
            foreach (var (w, p) in windows.Zip(pilots))
            {
                Assert.Equal("NetworkedTable", w.Screen);
                Assert.Equal(room, w.Client.CurrentRoom!.Name);
                Assert.NotEqual(GETNAMES, w.Table!.STATE);
                Assert.Null(p.Player!.Surprise);
                Assert.Contains("autoplay: pressed Find a crew", w.Log.Lines);
                Assert.Contains("autoplay: pressed Aye!", w.Log.Lines);
            }
        }
        finally
        {
            foreach (var w in windows)
            {
                await w.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// The master leaves the waiting room for the menu: the lowest number left becomes master, the count
    /// drops without resetting the countdown, and the new master starts the game, also when the countdown
    /// had already run out on the others' devices while the old master was still counting.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task When_the_master_leaves_the_waiting_room_the_next_player_takes_over_and_starts_the_game(bool afterTheOthersRanOut)
    {
        await using var service = await Service.Start(embedded: false);
        var windows = Names.Take(3).Select((n, i) => new GameWindow(n, service.Connection, (ulong)i + 1)).ToList();
        try
        {
            var (a, b, c) = (windows[0], windows[1], windows[2]);
            for (var i = 0; i < windows.Count; i++)
            {
                Arrive(windows, i);
            }

            Run(windows, 1);
            var others = new[] { b, c };
            if (afterTheOthersRanOut)
            {
                // Only the others' clocks run: their countdown ends, and as they are not master nothing loads.
                Pump(others, () => others.All(w => w.WaitingRoom!.startingGame), "the others' countdown to run out", frameSeconds: 1f / 60);
                Run(others, 1);
                Assert.All(others, w => Assert.Equal("WaitingRoom", w.Screen));
            }

            var counted = b.WaitingRoom!.timerToStartGame;
            a.Tap(a.ButtonNamed("Cancel"));
            Assert.Equal(MainScreen.ScreenName, a.Screen);
            Pump(windows, () => others.All(w => w.WaitingRoom is not { } r || r.playerCount == 2) && b.Client.IsMasterClient && a.Log.Lines.Contains(" Client Left the Room"),
                "the others to count two players, with the next master");
            Assert.Equal(2, b.Client.MasterClient!.ActorNumber);
            if (!afterTheOthersRanOut)
            {
                Assert.All(others, w => Assert.Equal("2:4", w.WaitingRoom!.roomCountDisplay!.text));
                Assert.All(others, w => Assert.Equal(counted, w.WaitingRoom!.timerToStartGame));
            }

            Pump(windows, () => others.All(w => w.Table is not null && w.Network.RemoteCopies.Count == ObjectsPerTable),
                "the two left at the table", frameSeconds: 1f / 60);
            Assert.All(others, w => Assert.False(w.Client.CurrentRoom!.IsOpen));
            Assert.Equal(MainScreen.ScreenName, a.Screen);
            Assert.False(a.Client.InRoom);

            // Back in the lobby with the connection still standing, the old master looks for a room at once;
            // the one it left has started, so it makes a room of its own.
            a.OpenLobby();
            Pump(windows, () => a.WaitingRoom is not null, "the old master in a room of its own");
            Assert.True(a.Client.IsMasterClient);
            Assert.Equal("1:4", a.WaitingRoom!.roomCountDisplay!.text);
        }
        finally
        {
            foreach (var w in windows)
            {
                await w.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Window <paramref name="i"/> goes to the lobby and waits until it is in the waiting room, every
    /// player there counts it, and every player but the master has heard the master's countdown once for
    /// each arrival since its own (so no countdown is still on its way when the clocks run on).
    /// </summary>
    private static void Arrive(List<GameWindow> windows, int i)
    {
        var players = i + 1;
        windows[i].OpenLobby();
        Pump(windows, () => windows.Take(players).All(x => x.WaitingRoom?.playerCount == players)
                && windows.Skip(1).Take(i).Select((x, k) => x.SyncTimersHeard.Count == i - k).All(heard => heard),
            $"player {players} in the waiting room with the master's countdown");
    }

    /// <summary>The room service of one test: a server of its own on a free loopback port, or the embedded one a window starts.</summary>
    private sealed class Service : IAsyncDisposable
    {
        private readonly RoomServerInstance? _server;

        private Service(RoomServerInstance? server, RoomClientSettings connection)
        {
            _server = server;
            Connection = connection;
        }

        public RoomClientSettings Connection { get; }

        public static async Task<Service> Start(bool embedded)
        {
            if (embedded)
            {
                var local = new RoomClientSettings { EmbeddedPort = RoomServerHost.FreePort() };
                local.LocalService = (s, log) => EmbeddedRoomService.StartAsync(s.EmbeddedPort, s.AppId, s.AppVersion, log);
                return new Service(null, local);
            }

            var server = RoomServerHost.Create(new RoomServerOptions { Port = 0, Cluster = { SiloPort = RoomServerHost.FreePort() } });
            await server.StartAsync();
            return new Service(server, new RoomClientSettings { ServerAddress = server.Address.ToString() });
        }

        public async ValueTask DisposeAsync()
        {
            if (_server is { } server)
            {
                await server.StopAsync();
                await server.DisposeAsync();
            }
            else
            {
                await EmbeddedRoomService.StopAsync();
            }
        }
    }
}
