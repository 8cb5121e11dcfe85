using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>This server's copy of the room list, sent to its players in the lobby whenever the lobby sends a new one.</summary>
public sealed class LobbyFeed(IHubContext<RoomHub> hub) : ILobbyFeed
{
    public const string Group = "lobby";

    private RoomListEntry[] _rooms = [];

    public RoomListEntry[] Rooms => Volatile.Read(ref _rooms);

    public async Task RoomListChanged(RoomListEntry[] rooms)
    {
        Volatile.Write(ref _rooms, rooms);
        await hub.Clients.Group(Group).SendAsync(HubNames.RoomList, rooms);
    }

    internal void Seed(RoomListEntry[] rooms) => Volatile.Write(ref _rooms, rooms);
}
