using Velmoran.Net.Tests.Fixtures;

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
    public async Task An_emptied_room_leaves_the_room_list_at_once()
    {
        await using var watcher = await TestPlayer.Connect(server, "Watcher");
        await watcher.Do(c => c.JoinLobby());
        await watcher.WaitFor("lobby");
        var raw = await RawHubClient.Connect(server, "Solo");
        await raw.Invoke("CreateRoom", new RoomServer.Protocol.CreateRoomRequest("Solo", 4, true, true));
        await watcher.WaitUntil(c => c.RoomList.Any(r => r.Name == "Solo" && r.PlayerCount == 1), "Solo in the list");
        raw.Abort();
        await watcher.WaitUntil(c => c.RoomList.All(r => r.Name != "Solo"), "Solo gone from the list");
        await raw.DisposeAsync();
    }
}
