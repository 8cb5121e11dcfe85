using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// This server's copy of the room list, handed to each of its players in the lobby whenever the lobby
/// sends a new one. Each goes to the player's own outbox, so the call returns at once and a player who
/// does not read delays no one's list (the lobby's calls to this inbox run one at a time).
/// </summary>
public sealed class LobbyFeed(ConnectionRegistry connections) : ILobbyFeed
{
    private RoomListEntry[] _rooms = [];

    public RoomListEntry[] Rooms => Volatile.Read(ref _rooms);

    public Task RoomListChanged(RoomListEntry[] rooms)
    {
        Volatile.Write(ref _rooms, rooms);
        connections.ForEach(state =>
        {
            if (state.WantsLobby && state.Room is null)
            {
                state.Outbox.SendRoomList(rooms);
            }
        });
        return Task.CompletedTask;
    }

    internal void Seed(RoomListEntry[] rooms) => Volatile.Write(ref _rooms, rooms);
}
