using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>One visible room as the lobby lists it.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record RoomListEntry(
    [property: Key(0)][Id(0)] string Name,
    [property: Key(1)][Id(1)] byte PlayerCount,
    [property: Key(2)][Id(2)] byte MaxPlayers,
    [property: Key(3)][Id(3)] bool IsOpen);
