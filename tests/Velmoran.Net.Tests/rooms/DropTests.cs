using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>A player whose connection goes leaves its room; an emptied room leaves the lobby's list at once.</summary>
public sealed class DropTests(TestServer server) : IClassFixture<TestServer>
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_dropped_socket_leaves_the_room(bool abort)
    {
        var room = abort ? "DropAbort" : "DropSilent";
        await using var a = await TestPlayer.Connect(server, "Ann");
        await a.Create(room, 4);
        var raw = await RawHubClient.Connect(server, "Crash");
        await raw.Invoke("JoinRoom", room);
        await a.WaitFor("entered 2");
        if (abort)
        {
            raw.Abort();
        }
        else
        {
            raw.GoSilent();
        }
        // A silent client sends nothing more, not even a keep-alive: the service's client timeout ends it.
        await a.WaitFor("gone 2");
        Assert.Single(await a.Read(c => c.PlayerList));
        await raw.DisposeAsync();
    }

    [Fact]
    public async Task A_connection_that_drops_while_its_join_is_under_way_leaves_no_seat_behind()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await a.Create("DropMidJoin", 255);
        var registry = server.Services.GetRequiredService<ConnectionRegistry>();
        // The drop falls before, during or after the join's trip through the session and the room.
        for (var i = 0; i < 24; i++)
        {
            var raw = await RawHubClient.Connect(server, "Racer");
            await raw.Invoke("JoinRoom", "DropMidJoin");
            if (i % 3 > 0)
            {
                await Task.Delay(i % 3);
            }
            raw.Abort();
            await raw.DisposeAsync();
        }
        await a.Main.WaitUntil(() => registry.Count == 1, () => $"{registry.Count} connections still known");
        await a.WaitUntil(c => c.PlayerList.Count == 1, "only Ann left in the room");
    }

    [Fact]
    public void A_connection_gone_from_the_registry_enters_no_room()
    {
        var registry = new ConnectionRegistry(Options.Create(new RoomServerOptions()), TimeProvider.System);
        // The registry alone sends nothing, so the outbox has no hub to write through.
        var rules = new OutboxRules(null!, Options.Create(new RoomServerOptions()), NullLogger<RoomHub>.Instance);
        var state = new ConnectionState(new FakeCallerContext("c1"), new TokenBucket(TimeProvider.System, 1, 1), rules);
        registry.Add(state);
        Assert.True(registry.EnterRoom(state, "R", 1));
        registry.LeaveRoom(state);
        Assert.Same(state, registry.Remove("c1"));
        Assert.False(registry.EnterRoom(state, "R", 2));
        Assert.Null(state.Room);
        Assert.Null(state.RoomBucket);
    }

    [Fact]
    public async Task An_emptied_room_leaves_the_room_list_at_once()
    {
        await using var watcher = await TestPlayer.Connect(server, "Watcher");
        await watcher.Do(c => c.JoinLobby());
        await watcher.WaitFor("lobby");
        var raw = await RawHubClient.Connect(server, "Solo");
        await raw.Invoke("CreateRoom", new RoomProtocol.CreateRoomRequest("Solo", 4, true, true));
        await watcher.WaitUntil(c => c.RoomList.Any(r => r.Name == "Solo" && r.PlayerCount == 1), "Solo in the list");
        raw.Abort();
        await watcher.WaitUntil(c => c.RoomList.All(r => r.Name != "Solo"), "Solo gone from the list");
        await raw.DisposeAsync();
    }
}

/// <summary>A hub caller context with an id and nothing else, for the registry alone.</summary>
internal sealed class FakeCallerContext(string connectionId) : HubCallerContext
{
    /// <summary>
    /// The registry test adds and removes its connection under this id.
    /// </summary>
    public override string ConnectionId => connectionId;

    public override string? UserIdentifier => null;

    public override System.Security.Claims.ClaimsPrincipal? User => null;

    public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();

    public override IFeatureCollection Features { get; } = new FeatureCollection();

    public override CancellationToken ConnectionAborted => CancellationToken.None;

    /// <summary>
    /// Does nothing, as there is no real connection to end.
    /// </summary>
    public override void Abort()
    {
    }
}
