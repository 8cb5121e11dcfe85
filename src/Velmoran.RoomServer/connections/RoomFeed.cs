using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>This server's room inbox: each delivery goes to its connection's outbox, in the order rooms sent them.</summary>
public sealed class RoomFeed(ConnectionRegistry connections) : IRoomFeed
{
    public Task Deliver(RoomDelivery[] deliveries)
    {
        foreach (var delivery in deliveries)
        {
            connections.Get(delivery.ConnectionId)?.Outbox.Enqueue(delivery);
        }
        return Task.CompletedTask;
    }
}
