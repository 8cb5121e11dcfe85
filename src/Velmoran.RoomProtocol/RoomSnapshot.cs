using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>
/// What a player who enters a room gets first: the room and its players, the screen the master last
/// loaded, and the stored object creations of the players present. Live traffic follows, numbered from
/// 1 in this player's own stream.
/// </summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record RoomSnapshot(
    [property: Key(0)][Id(0)] string Name,
    [property: Key(1)][Id(1)] long RoomId,
    [property: Key(2)][Id(2)] byte MaxPlayers,
    [property: Key(3)][Id(3)] bool IsOpen,
    [property: Key(4)][Id(4)] bool IsVisible,
    [property: Key(5)][Id(5)] int LocalActor,
    [property: Key(6)][Id(6)] int MasterActor,
    [property: Key(7)][Id(7)] PlayerInfo[] Players,
    [property: Key(8)][Id(8)] SceneRef? Scene,
    [property: Key(9)][Id(9)] ObjectCreation[] Objects);
