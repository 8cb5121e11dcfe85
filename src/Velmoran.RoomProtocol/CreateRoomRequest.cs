using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>
/// A new room: no name (the service chooses one) or a name, at most <see cref="MaxPlayers"/> players
/// (a size that is not 1 to 255 reads as 0, see <see cref="RoomSizeFormatter"/>).
/// </summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record CreateRoomRequest(
    [property: Key(0)][Id(0)] string? Name,
    [property: Key(1)][property: MessagePackFormatter(typeof(RoomSizeFormatter))][Id(1)] byte MaxPlayers,
    [property: Key(2)][Id(2)] bool IsVisible,
    [property: Key(3)][Id(3)] bool IsOpen);
