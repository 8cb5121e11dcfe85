namespace Velmoran.RoomServer.Grains;

/// <summary>
/// What the server holding a connection knows of its player, handed to the player's session with each
/// request: its nickname, the server's feed and address, and the room it is in and its number there
/// (none: null, 0).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record SessionTicket(
    [property: Id(0)] string NickName,
    [property: Id(1)] IRoomFeed Feed,
    [property: Id(2)] string? Room,
    [property: Id(3)] int Actor,
    [property: Id(4)] SiloAddress Server);
