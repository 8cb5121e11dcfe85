using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// What a room tells the lobby after a change of its count or flags: its list entry (null while hidden,
/// or once closed), the id of this life of the room, the change's number within that life, so the
/// lobby keeps the latest even if reports were to arrive out of order, and the server the room lives on.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomReport(
    [property: Id(0)] string Name,
    [property: Id(1)] long RoomId,
    [property: Id(2)] long Version,
    [property: Id(3)] RoomListEntry? Entry,
    [property: Id(4)] bool Closed,
    [property: Id(5)] SiloAddress Server);
