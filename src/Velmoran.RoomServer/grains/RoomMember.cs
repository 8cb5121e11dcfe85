namespace Velmoran.RoomServer.Grains;

/// <summary>A player asking to enter a room: its connection, its nickname and the feed of the server it is on.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomMember(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] string NickName,
    [property: Id(2)] IRoomFeed Feed);
