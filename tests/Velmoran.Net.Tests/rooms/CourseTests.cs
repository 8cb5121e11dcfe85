using System.Numerics;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>The whole way from the lobby to the networked table, for two and three players on one service.</summary>
public sealed class CourseTests(TestServer server) : IClassFixture<TestServer>
{
    private const int Cards = 108;
    private static readonly string[] Names = ["Ann", "Bea", "Cal"];

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Players_meet_count_down_and_load_the_table_together(int count)
    {
        var players = new List<TestPlayer>();
        try
        {
            foreach (var name in Names.Take(count))
            {
                var p = await TestPlayer.Connect(server, name);
                p.BuildsWaitingRoom = true;
                // Set before any room is joined, so that the master's later LoadScene takes this
                // player along.
                await p.Do(c => c.AutomaticallySyncScene = true);
                players.Add(p);
            }
            var master = players[0];
            var roomName = $"Room{count}";

            // No room is free: the first player's random join fails and it creates one.
            await master.Do(c => c.JoinLobby());
            await master.WaitFor("lobby");
            // This relies on the shared server having no open room with a free seat; the other
            // run's room was closed to newcomers.
            await master.Do(c => c.JoinRandomRoom());
            Assert.StartsWith($"random failed {RoomError.NoRoomFree}", await master.WaitFor("random failed", "joined"));
            await master.Create(roomName, 4);
            Assert.True(await master.Read(c => c.IsMasterClient));
            master.Waiting!.TimerToStartGame = 17.5f;

            // Each newcomer finds the room by random join; the master sends its countdown to the others.
            for (var i = 1; i < count; i++)
            {
                var newcomer = players[i];
                await newcomer.Do(c => c.JoinRandomRoom());
                Assert.Equal($"joined {roomName}", await newcomer.WaitFor("joined", "random failed"));
                Assert.Equal($"entered {i + 1} {newcomer.NickName}", await master.WaitFor("entered"));
                // Takes 1.25 off per newcomer: 17.5 becomes 16.25, then 15. These floats are
                // exact, so the event text and the equality check below both hold.
                var timer = master.Waiting.TimerToStartGame -= 1.25f;
                await master.Do(_ => master.WaitingView!.Rpc("RPC_SyncTimer", RpcTarget.Others, timer));
                // Skips the master, who does not get a call sent to Others, and takes those who
                // have joined so far: Bea at i = 1, Bea and Cal at i = 2.
                foreach (var other in players.Skip(1).Take(i))
                {
                    await other.WaitFor($"rpc RPC_SyncTimer {timer}");
                    Assert.Equal(timer, other.Waiting!.TimerToStartGame);
                }
            }
            foreach (var p in players)
            {
                Assert.Equal(Names.Take(count), await p.Read(c => c.PlayerList.Select(x => x.NickName).ToArray()));
                Assert.Equal(1, await p.Read(c => c.MasterClient!.ActorNumber));
            }

            // The countdown ran out: the master closes the room and loads the table for everyone.
            await master.Do(c =>
            {
                c.CurrentRoom!.IsOpen = false;
                c.LoadScene(2);
            });
            foreach (var p in players)
            {
                await p.WaitFor("scene 2");
                Assert.False(await p.Read(c => c.IsMessageQueueRunning));
                // The load pauses dispatch. Without this the other tables' objects would stay held
                // and the count below would never be reached.
                await p.Do(c => c.IsMessageQueueRunning = true);
            }

            // Each table makes its own player object and 108 cards; every other device hears of them all.
            var mine = new Dictionary<TestPlayer, List<NetView>>();
            foreach (var (p, seat) in players.Select((p, seat) => (p, seat)))
            {
                mine[p] = await p.Read(c =>
                {
                    // The height follows the seat: -460, 0 and 460 for seats 0, 1 and 2.
                    var made = new List<NetView> { c.Instantiate("PhotonPrefabs/Player", new Vector3(0, -460 + (460 * seat), 0), Quaternion.Identity)! };
                    for (var card = 0; card < Cards; card++)
                    {
                        made.Add(c.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity)!);
                    }
                    return made;
                });
            }
            foreach (var p in players)
            {
                var own = await p.Read(c => c.LocalPlayer!.ActorNumber);
                Assert.All(mine[p], v => Assert.True(v.IsMine && v.OwnerActorNumber == own));
                // One player object and 108 cards make 109 from each other table, so 109 are
                // expected with two players and 218 with three.
                await p.WaitUntil(_ => p.RemoteObjects.Count == (Cards + 1) * (count - 1), "every other table's objects");
                var byOwner = await p.Main.Run(() => p.RemoteObjects.GroupBy(v => v.OwnerActorNumber).ToDictionary(g => g.Key, g => g.Count()));
                // A player's own objects must not come back to it as remote ones.
                Assert.DoesNotContain(own, byOwner.Keys);
                Assert.All(byOwner.Values, n => Assert.Equal(Cards + 1, n));
            }

            // The room is closed to anyone who comes late.
            await using var late = await TestPlayer.Connect(server, "Dan");
            await late.Do(c => c.JoinRoom(roomName));
            // The room has four seats and at most three players, so the refusal must come from the
            // closing and not from a lack of room.
            Assert.StartsWith($"join failed {RoomError.RoomClosed}", await late.WaitFor("join failed", "joined"));
        }
        finally
        {
            // The number of players depends on the run, so they are kept in a list and disposed
            // here, also when a check above fails.
            foreach (var p in players)
            {
                await p.DisposeAsync();
            }
        }
    }
}
