/*
 * Checks which of four players is master once some have left, and that the others learn of it
 * before they hear from it. Players connect and enter one at a time, so index i in the list holds
 * room number i + 1, which the test data relies on. The leavers go in the given order, the
 * expected master sends an RPC, and the other stayers' event logs are searched for the order of
 * the two events.
 */
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>Who is master: the creator, then the lowest number left; the others hear of a new master before it speaks.</summary>
public sealed class MasterTests(TestServer server) : IClassFixture<TestServer>
{
    [Theory]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 2, 1 }, 3)]
    [InlineData(new[] { 3 }, 1)]
    public async Task The_lowest_number_left_takes_over_and_is_heard_first(int[] leaving, int master)
    {
        var players = new List<TestPlayer>();
        try
        {
            var room = $"Masters{string.Join("", leaving)}";
            for (var i = 0; i < 4; i++)
            {
                var p = await TestPlayer.Connect(server, $"P{i + 1}");
                p.BuildsWaitingRoom = true;
                players.Add(p);
                if (i == 0)
                {
                    await p.Create(room, 4);
                }
                else
                {
                    await p.Join(room);
                }
            }
            foreach (var number in leaving)
            {
                await players[number - 1].Do(c => c.LeaveRoom());
                // Waiting here fixes the order of leaving: for { 2, 1 } player 2 must be gone
                // before player 1, or the first switch heard could be to 2 instead of 3.
                await players[number - 1].WaitFor("left room");
            }
            var stayers = players.Where((_, i) => !leaving.Contains(i + 1)).ToList();
            var newMaster = players[master - 1];

            // The new master speaks as soon as it knows; everyone else must already know it is master.
            await newMaster.WaitUntil(c => c.IsMasterClient, "to be master");
            await newMaster.Do(_ => newMaster.WaitingView!.Rpc("Ping", RpcTarget.Others, master));
            foreach (var p in stayers.Where(p => p != newMaster))
            {
                await p.WaitFor($"rpc Ping {master}");
                var heard = await p.Main.Run(() => p.Events.ToList());
                var switched = heard.FindIndex(e => e.StartsWith("master", StringComparison.Ordinal));
                // With { 3 } master 1 stays, so there is no switch to look for. Otherwise a log
                // without a master event gives index -1 and the indexer throws, failing the test.
                if (master != 1)
                {
                    Assert.Equal($"master {master}", heard[switched]);
                    Assert.True(switched < heard.IndexOf($"rpc Ping {master}"));
                }
                Assert.Equal(master, await p.Read(c => c.MasterClient!.ActorNumber));
                Assert.Single(await p.Read(c => c.PlayerList.Where(x => x.IsMasterClient).ToList()));
            }
        }
        finally
        {
            foreach (var p in players)
            {
                await p.DisposeAsync();
            }
        }
    }
}
