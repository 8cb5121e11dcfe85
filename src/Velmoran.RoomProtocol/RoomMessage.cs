using MessagePack;

namespace Velmoran.RoomProtocol;

/// <summary>
/// A room event as it travels to one player: the room's id, the player's number there and the
/// event's place in the player's own stream. (The event is a field, not an argument of its own, so it
/// is written as the union it is and not as the concrete record.)
/// </summary>
[MessagePackObject]
public sealed record RoomMessage(
    [property: Key(0)] long RoomId,
    [property: Key(1)] int Actor,
    [property: Key(2)] long Seq,
    [property: Key(3)] RoomEvent Event);
