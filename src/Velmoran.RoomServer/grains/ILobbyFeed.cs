using Orleans.Concurrency;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>A server's inbox for the lobby's room list, which it passes to its players in the lobby.</summary>
public interface ILobbyFeed : IGrainObserver
{
    [OneWay]
    Task RoomListChanged(RoomListEntry[] rooms);
}
