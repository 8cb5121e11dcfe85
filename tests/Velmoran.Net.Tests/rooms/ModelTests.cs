/*
 * Plays a seeded sequence of room actions on real clients and on an in-memory model, and compares
 * the two after each step. A step picks a player, acts through its client, applies the same action
 * to the model and checks the reported outcome. Agree then holds the next step back until the
 * clients and a lobby watcher show the model's state. The model identifies players by their index
 * in the array, which stays the same when a dropped connection is replaced by a new one.
 */
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>
/// Random creates, joins, random joins, leaves, closes and dropped connections, played against a
/// plain model of the rooms: every outcome as the model says, no room over its size, one master per
/// room (the lowest number left), names owned once, and the lobby's list catching up with the truth.
/// </summary>
public sealed class ModelTests(TestServer server) : IClassFixture<TestServer>
{
    private const int Players = 5;
    /// <summary>
    /// Fewer names than players, so creates collide and rooms fill up.
    /// </summary>
    private static readonly string[] RoomNames = ["M0", "M1", "M2"];

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 60)]
    public async Task Rooms_follow_the_model(int seed, int steps)
    {
        var random = new Random(seed);
        var model = new Model();
        var players = new TestPlayer[Players];
        await using var watcher = await TestPlayer.Connect(server, "Watcher");
        await watcher.Do(c => c.JoinLobby());
        await watcher.WaitFor("lobby");
        try
        {
            for (var i = 0; i < Players; i++)
            {
                players[i] = await TestPlayer.Connect(server, $"P{i}");
            }
            for (var step = 0; step < steps; step++)
            {
                var who = random.Next(Players);
                var p = players[who];
                var inRoom = model.RoomOf(who) is not null;
                // A seated player has three choices (leave, drop, close) and one without a room
                // has four (create, join, join random, drop), so the same pick means different
                // things in the two branches.
                var pick = random.Next(inRoom ? 3 : 4);
                var did = $"step {step} (seed {seed}): P{who} ";
                if (inRoom)
                {
                    switch (pick)
                    {
                        case 0:
                            await p.Do(c => c.LeaveRoom());
                            Assert.Equal("left room", await p.WaitFor("left room"));
                            model.Leave(who);
                            break;
                        case 1:
                            players[who] = await Drop(p, who);
                            model.Leave(who);
                            break;
                        default:
                            var room = model.RoomOf(who)!;
                            // Only the master closes its room; for another member the step changes
                            // nothing. The model never reopens a room, so it stays closed until
                            // its last member leaves and the name is created anew.
                            if (room.Master == model.ActorOf(who))
                            {
                                await p.Do(c => c.CurrentRoom!.IsOpen = false);
                                room.Open = false;
                            }
                            break;
                    }
                }
                else
                {
                    var name = RoomNames[random.Next(RoomNames.Length)];
                    // The upper bound is exclusive, so sizes run from 1 to 3. A room of size 1 is
                    // full as soon as it is created.
                    var size = (byte)random.Next(1, 4);
                    // Tuple parts are evaluated left to right: the client's answer is awaited
                    // first, then the model moves and gives the expected text. A drop outside a
                    // room leaves the model as it is, so its two texts are simply equal.
                    var (line, expected) = pick switch
                    {
                        0 => (await Outcome(p, c => c.CreateRoom(name, new RoomOptions(size)))!, model.Create(who, name, size)),
                        1 => (await Outcome(p, c => c.JoinRoom(name))!, model.Join(who, name)),
                        2 => (await Outcome(p, c => c.JoinRandomRoom())!, model.JoinRandom(who)),
                        _ => ("dropped", "dropped"),
                    };
                    if (pick == 3)
                    {
                        players[who] = await Drop(p, who);
                    }
                    Assert.True(line.StartsWith(expected, StringComparison.Ordinal), did + $"expected {expected}, got {line}");
                }
                await Agree(players, model, watcher, did);
            }
        }
        finally
        {
            foreach (var p in players.Where(p => p is not null))
            {
                await p.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Returns whichever of the four answers comes, so an unexpected refusal shows up in the
    /// assertion's message instead of as a wait for the wrong event.
    /// </summary>
    private static async Task<string> Outcome(TestPlayer p, Action<RoomClient> ask)
    {
        await p.Do(ask);
        return await p.WaitFor("joined", "create failed", "join failed", "random failed");
    }

    /// <summary>
    /// The new connection takes the old one's name, and the caller must store it in the same slot.
    /// </summary>
    private async Task<TestPlayer> Drop(TestPlayer p, int who)
    {
        await p.DisposeAsync();
        return await TestPlayer.Connect(server, $"P{who}");
    }

    /// <summary>Waits until every client shows the model's rooms and the watcher's list matches them.</summary>
    private static async Task Agree(TestPlayer[] players, Model model, TestPlayer watcher, string did)
    {
        // For example, a room M1 whose creator left while players 2 and 3 stayed must read "M1 2,3
        // master 2" on both clients. Members are compared in order, and the model's list is in
        // rising actor order because newcomers are appended.
        for (var i = 0; i < players.Length; i++)
        {
            var room = model.RoomOf(i);
            var expected = room is null ? "none" : $"{room.Name} {string.Join(",", room.Members.Select(m => m.Actor))} master {room.Master}";
            await players[i].WaitUntil(c => Shown(c) == expected, $"{did}P{i} to show {expected}");
            if (room is not null)
            {
                Assert.True(room.Members.Count <= room.Size);
            }
        }
        var list = string.Join(";", model.Rooms.OrderBy(r => r.Name).Select(r => $"{r.Name} {r.Members.Count}/{r.Size} {r.Open}"));
        // Both sides are sorted by name, so the order in which the lobby lists its rooms does not
        // matter.
        await watcher.WaitUntil(c => string.Join(";", c.RoomList.OrderBy(r => r.Name).Select(r => $"{r.Name} {r.PlayerCount}/{r.MaxPlayers} {r.IsOpen}")) == list,
            $"{did}the room list to read {list}");
    }

    private static string Shown(RoomClient c) =>
        c.CurrentRoom is not { } room ? "none"
        : $"{room.Name} {string.Join(",", c.PlayerList.Select(p => p.ActorNumber))} master {c.PlayerList.Single(p => p.IsMasterClient).ActorNumber}";

    private sealed class Model
    {
        private long _order;

        public List<ModelRoom> Rooms { get; } = [];

        public ModelRoom? RoomOf(int player) => Rooms.FirstOrDefault(r => r.Members.Any(m => m.Player == player));

        /// <summary>
        /// The player must be in a room; with no room this throws.
        /// </summary>
        public int ActorOf(int player) => RoomOf(player)!.Members.Single(m => m.Player == player).Actor;

        public string Create(int player, string name, byte size)
        {
            if (Rooms.Any(r => r.Name == name))
            {
                return $"create failed {RoomError.NameTaken}";
            }
            var room = new ModelRoom(name, size, _order++);
            Rooms.Add(room);
            Enter(player, room);
            return "joined " + name;
        }

        public string Join(int player, string name)
        {
            var room = Rooms.FirstOrDefault(r => r.Name == name);
            // The order of the tests decides the reason given: a room both closed and full is
            // refused as closed.
            var refusal = room is null ? RoomError.NoSuchRoom : !room.Open ? RoomError.RoomClosed : room.Members.Count >= room.Size ? RoomError.RoomFull : RoomError.None;
            if (refusal != RoomError.None)
            {
                return $"join failed {refusal}";
            }
            Enter(player, room!);
            return "joined " + name;
        }

        public string JoinRandom(int player)
        {
            // Takes the oldest open room with a free place, by creation order and not by name.
            var room = Rooms.Where(r => r.Open && r.Members.Count < r.Size).OrderBy(r => r.Order).FirstOrDefault();
            if (room is null)
            {
                return $"random failed {RoomError.NoRoomFree}";
            }
            Enter(player, room);
            return "joined " + room.Name;
        }

        public void Leave(int player)
        {
            var room = RoomOf(player)!;
            room.Members.RemoveAll(m => m.Player == player);
            if (room.Members.Count == 0)
            {
                Rooms.Remove(room);
            }
            else if (room.Members.All(m => m.Actor != room.Master))
            {
                room.Master = room.Members.Min(m => m.Actor);
            }
        }

        private static void Enter(int player, ModelRoom room)
        {
            // Numbers are not reused while the room lives: if 2 leaves and comes back, it enters
            // as 3. A room created again under the same name starts from 1.
            var actor = room.NextActor++;
            room.Members.Add((player, actor));
            if (room.Members.Count == 1)
            {
                room.Master = actor;
            }
        }
    }

    private sealed class ModelRoom(string name, int size, long order)
    {
        public string Name { get; } = name;

        public int Size { get; } = size;

        public long Order { get; } = order;

        public bool Open { get; set; } = true;

        public int NextActor { get; set; } = 1;

        public int Master { get; set; }

        public List<(int Player, int Actor)> Members { get; } = [];
    }
}
