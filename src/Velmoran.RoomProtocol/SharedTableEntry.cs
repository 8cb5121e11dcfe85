using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>A shared table whose game has not begun, as the list of open tables shows it: its name and how many sit there.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record SharedTableEntry(
    [property: Key(0)][Id(0)] string Name,
    [property: Key(1)][Id(1)] int People);
