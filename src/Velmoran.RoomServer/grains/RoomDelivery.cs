using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>One room event for one player: its connection, the room's id, its number there and its place in its stream.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomDelivery(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] long RoomId,
    [property: Id(2)] int Actor,
    [property: Id(3)] long Seq,
    [property: Id(4)] RoomEvent Event);
