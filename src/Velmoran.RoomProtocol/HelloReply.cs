using MessagePack;

namespace Velmoran.RoomProtocol;

/// <summary>The answer to <see cref="HelloRequest"/>: accepted with the served region and the service's limits, or refused with the reason.</summary>
[MessagePackObject]
public sealed record HelloReply(
    [property: Key(0)] bool Accepted,
    [property: Key(1)] string Reason,
    [property: Key(2)] string Region,
    [property: Key(3)] ServiceLimits? Limits = null);
