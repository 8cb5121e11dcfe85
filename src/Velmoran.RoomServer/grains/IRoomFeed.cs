using Orleans.Concurrency;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A server's inbox for room events: every server holds one and hands each delivery to the connection
/// it names. Rooms call it one way, in their own order.
/// </summary>
public interface IRoomFeed : IGrainObserver
{
    [OneWay]
    Task Deliver(RoomDelivery[] deliveries);
}
