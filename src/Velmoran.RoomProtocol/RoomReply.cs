using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>The answer to a create or a join: the room, or why not.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record RoomReply(
    [property: Key(0)][property: MessagePackFormatter(typeof(RoomErrorFormatter))][Id(0)] RoomError Error,
    [property: Key(1)][Id(1)] string Message,
    [property: Key(2)][Id(2)] RoomSnapshot? Room)
{
    public static RoomReply Refused(RoomError error, string message) => new(error, message, null);

    public static RoomReply Joined(RoomSnapshot room) => new(RoomError.None, "", room);
}
