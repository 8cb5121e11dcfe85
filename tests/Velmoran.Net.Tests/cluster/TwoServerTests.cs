using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Cluster;

/// <summary>Two servers in one cluster: a room made through one is found, joined and played through the other.</summary>
public sealed class TwoServerTests : IAsyncLifetime
{
    private static readonly int FirstSiloPort = RoomServerHost.FreePort();
    private readonly TestServer _first = new(o => o.Cluster.SiloPort = FirstSiloPort);
    private readonly TestServer _second = new(o => o.Cluster.PrimarySiloPort = FirstSiloPort);

    public async Task InitializeAsync()
    {
        await _first.InitializeAsync();
        await _second.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await _second.DisposeAsync();
        await _first.DisposeAsync();
    }

    [Fact]
    public async Task A_room_made_through_one_server_is_joined_through_the_other()
    {
        await using var ann = await TestPlayer.Connect(_first, "Ann");
        await using var bea = await TestPlayer.Connect(_second, "Bea");
        ann.BuildsWaitingRoom = true;
        bea.BuildsWaitingRoom = true;
        await bea.Do(c => c.JoinLobby());
        await bea.WaitFor("lobby");
        await ann.Create("Across", 4);

        // The lobby on the second server hears of the room made on the first.
        await bea.WaitUntil(c => c.RoomList.Any(r => r.Name == "Across" && r.PlayerCount == 1), "Across in the second server's list");
        await bea.Do(c => c.JoinRandomRoom());
        Assert.Equal("joined Across", await bea.WaitFor("joined", "random failed"));
        Assert.Equal("entered 2 Bea", await ann.WaitFor("entered"));

        await ann.Do(_ => ann.WaitingView!.Rpc("RPC_SyncTimer", RpcTarget.Others, 12.5f));
        await bea.WaitFor("rpc RPC_SyncTimer 12.5");
        await bea.Do(_ => bea.WaitingView!.Rpc("Ping", RpcTarget.Others, 2));
        await ann.WaitFor("rpc Ping 2");

        // The master leaves through the first server; the second server's player takes over.
        await ann.Do(c => c.LeaveRoom());
        await bea.WaitFor("master 2");
        Assert.True(await bea.Read(c => c.IsMasterClient));
    }
}
