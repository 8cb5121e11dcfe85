namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A player asking to enter a room: its connection, its nickname, the feed of the server it is on and
/// that server's address in the cluster (a room drops its members of a server that dies).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomMember(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] string NickName,
    [property: Id(2)] IRoomFeed Feed,
    [property: Id(3)] SiloAddress Server);
