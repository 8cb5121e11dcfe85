using MessagePack;

namespace Velmoran.RoomProtocol;

/// <summary>The first call of every connection: who the game is and what the player is called.</summary>
[MessagePackObject]
public sealed record HelloRequest(
    [property: Key(0)] string AppId,
    [property: Key(1)] string AppVersion,
    [property: Key(2)] string Region,
    [property: Key(3)] string NickName);
