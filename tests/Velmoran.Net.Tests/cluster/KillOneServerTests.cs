using System.Diagnostics;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;
using Xunit.Abstractions;

namespace Velmoran.Net.Tests.Cluster;

/// <summary>
/// One of two servers is killed outright (kill -9) with players on both, in each clustering mode: the
/// survivor takes the dead server's players out of its rooms (the master passing on), tells its players
/// whose room lived there that it is lost, rebuilds the lobby's list from live rooms, keeps sending it,
/// and takes new players and rooms at once.
/// </summary>
public sealed class KillOneServerTests(ITestOutputHelper output)
{
    /// <summary>How long after the kill each of these may take: detection, then the clear-up, then the lobby's list.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>Rooms with no player of the dead server: enough that some keep their directory entry there.</summary>
    private const int KeptRooms = 6;

    [Fact]
    public async Task Development_clustering_survives_the_second_server()
    {
        // The first server holds the development cluster's membership, so it is the second that dies.
        var primary = RoomServerHost.FreePort();
        await using var survivor = new TestServer(o => o.Cluster.SiloPort = primary);
        await survivor.InitializeAsync();
        await using var victim = await ServerProcess.Start(
            $"--RoomServer:Cluster:PrimarySiloPort={primary}", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}");
        try
        {
            await Course(survivor, victim);
        }
        finally
        {
            await survivor.DisposeAsync();
        }
    }

    [RedisFact]
    public async Task Redis_clustering_survives_a_server_and_its_lobby()
    {
        await using var redis = await RedisServer.Start();
        var cluster = "kill-" + Guid.NewGuid().ToString("N")[..8];
        // The server to die starts first, so the lobby lives on it and must be made anew on the survivor.
        await using var victim = await ServerProcess.Start(
            "--RoomServer:Cluster:Provider=Redis", $"--RoomServer:Cluster:ConnectionString={redis.ConnectionString}",
            $"--RoomServer:Cluster:ClusterId={cluster}", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}");
        await using var survivor = new TestServer(o =>
        {
            o.Cluster.Provider = "Redis";
            o.Cluster.ConnectionString = redis.ConnectionString;
            o.Cluster.ClusterId = cluster;
        });
        await survivor.InitializeAsync();
        try
        {
            await Course(survivor, victim);
        }
        finally
        {
            // With the store gone too, the survivor's stop still ends soon (it is bounded).
            await redis.Stop();
            var clock = Stopwatch.StartNew();
            await survivor.DisposeAsync();
            output.WriteLine($"survivor's stop with Redis gone: {clock.Elapsed.TotalSeconds:0.0} s");
        }
    }

    [RedisFact]
    public async Task A_stop_with_the_cluster_store_gone_ends_soon()
    {
        await using var redis = await RedisServer.Start();
        await using var server = await ServerProcess.Start(
            "--RoomServer:Cluster:Provider=Redis", $"--RoomServer:Cluster:ConnectionString={redis.ConnectionString}",
            $"--RoomServer:Cluster:ClusterId=stop-{Guid.NewGuid():N}", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}");
        await redis.Stop();
        await Task.Delay(TimeSpan.FromSeconds(1));

        var took = await server.Terminate(Bound);
        Assert.True(took is not null, $"the server had not ended {Bound.TotalSeconds} s after SIGTERM: {server.Output}");
        output.WriteLine($"SIGTERM to exit with Redis gone: {took!.Value.TotalSeconds:0.0} s");
    }

    private async Task Course(TestServer survivor, ServerProcess victim)
    {
        var clientsThere = ClientsOf(survivor, victim.Address);

        // Held lives on the survivor, with the dead server's Bob as its master and Cat beside him.
        await using var ann = await TestPlayer.Connect(survivor, "Ann");
        await using var bob = await clientsThere("Bob");
        await using var cat = await TestPlayer.Connect(survivor, "Cat");
        await ann.Create("Held", 4);
        await bob.Join("Held");
        await ann.Do(c => c.LeaveRoom());
        await ann.WaitFor("left room");
        await cat.Join("Held");
        Assert.Equal(2, (await cat.Read(c => c.MasterClient))!.ActorNumber);

        // Lost lives on the dead server; Eve, on the survivor, is in it.
        await using var dan = await clientsThere("Dan");
        await using var eve = await TestPlayer.Connect(survivor, "Eve");
        await dan.Create("Lost", 4);
        await eve.Join("Lost");

        // Emptied lives on the survivor, and only the dead server's Gil is in it.
        await using var hal = await TestPlayer.Connect(survivor, "Hal");
        await using var gil = await clientsThere("Gil");
        await hal.Create("Emptied", 4);
        await gil.Join("Emptied");
        await hal.Do(c => c.LeaveRoom());
        await hal.WaitFor("left room");

        // Rooms of the survivor's players alone: some have their directory entry on the dead server, and
        // the cluster moves them to a new activation, which must take the room over.
        var keepers = new List<TestPlayer>();
        for (var i = 0; i < KeptRooms; i++)
        {
            var keeper = await TestPlayer.Connect(survivor, $"Kim{i}");
            keepers.Add(keeper);
            await keeper.Create($"Kept{i}", 4);
        }

        // Ann watches the lobby from the survivor.
        await ann.Do(c => c.JoinLobby());
        await ann.WaitUntil(c => Listed(c, "Held") == 2 && Listed(c, "Lost") == 2 && Listed(c, "Emptied") == 1, "the three rooms listed");

        var clock = Stopwatch.StartNew();
        victim.Kill();

        // A new player says hello and makes a room at once, while the cluster has not yet seen the death.
        await using var ivy = await TestPlayer.Connect(survivor, "Ivy");
        var hello = clock.Elapsed;
        await ivy.Do(c => c.CreateRoom("After", new RoomOptions(4)));
        Assert.StartsWith("joined", await ivy.WaitFor(Bound, "joined", "create failed"));
        var created = clock.Elapsed;

        // The dead server's master leaves Held; Cat takes over and can start.
        Assert.Equal("gone 2", await cat.WaitFor(Bound, "gone"));
        Assert.Equal("master 3", await cat.WaitFor(Bound, "master"));
        var master = clock.Elapsed;
        Assert.True(await cat.Read(c => c.IsMasterClient && c.PlayerList.Count == 1));
        await cat.Do(c => c.SetRoomOpen(false));
        await cat.Do(c => c.SetRoomOpen(true));

        // Eve hears that Lost is gone, is out of it, and can go on.
        Assert.Equal($"notice {NoticeCodes.RoomLost} {ClusterWatch.LostText}", await eve.WaitFor(Bound, "notice"));
        Assert.Equal("left room", await eve.WaitFor("left room"));
        var lost = clock.Elapsed;
        Assert.False(await eve.Read(c => c.InRoom));

        // The list: Held with Cat alone, After, and neither the lost room nor the emptied one.
        await ann.WaitUntil(c => Listed(c, "Held") == 1 && Listed(c, "After") == 1 && Listed(c, "Lost") is null && Listed(c, "Emptied") is null,
            "Held 1, After 1, no Lost, no Emptied", Bound);
        var listed = clock.Elapsed;

        // Eve gets into Held by name.
        await eve.Join("Held");

        // Every room of the survivor's own players lives on, and takes a new player.
        for (var i = 0; i < KeptRooms; i++)
        {
            Assert.True(await keepers[i].Read(c => c.InRoom && c.IsMasterClient), $"Kim{i} is still in Kept{i}");
            await using var visitor = await TestPlayer.Connect(survivor, $"Vic{i}");
            await visitor.Join($"Kept{i}");
            Assert.Equal("entered 2 Vic" + i, await keepers[i].WaitFor("entered"));
            Assert.DoesNotContain(keepers[i].Events, e => e.StartsWith("notice", StringComparison.Ordinal));
            await keepers[i].DisposeAsync();
        }

        // A random join finds a live room (the kept rooms have closed with their players gone).
        await hal.Do(c => c.JoinRandomRoom());
        var line = await hal.WaitFor("joined", "random failed");
        Assert.True(line is "joined Held" or "joined After", line);

        output.WriteLine($"after the kill: hello {hello.TotalSeconds:0.0} s, room made {created.TotalSeconds:0.0} s, " +
            $"master passed {master.TotalSeconds:0.0} s, room lost told {lost.TotalSeconds:0.0} s, list rebuilt {listed.TotalSeconds:0.0} s");
    }

    private static Func<string, Task<TestPlayer>> ClientsOf(TestServer survivor, Uri victim) =>
        name => TestPlayer.Connect(survivor, name, s => s.ServerAddress = victim.ToString());

    private static int? Listed(RoomClient client, string room) => client.RoomList.FirstOrDefault(r => r.Name == room)?.PlayerCount;
}
