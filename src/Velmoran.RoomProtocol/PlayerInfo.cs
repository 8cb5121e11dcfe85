using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>A player of a room: its number in the room (from 1, never reused in that room) and its nickname.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record PlayerInfo(
    [property: Key(0)][Id(0)] int ActorNumber,
    [property: Key(1)][Id(1)] string NickName);
