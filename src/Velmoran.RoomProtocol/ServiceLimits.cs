using MessagePack;

namespace Velmoran.RoomProtocol;

/// <summary>
/// The limits the service enforces, told to the client in its hello's answer, so the client can hold
/// to them before it sends rather than be refused or closed. <see cref="Default"/> holds the service's
/// defaults, for a client that has not heard them yet. Names are counted in text elements.
/// </summary>
[MessagePackObject]
public sealed record ServiceLimits(
    [property: Key(0)] int MaxNickNameLength,
    [property: Key(1)] int MaxRoomNameLength,
    [property: Key(2)] int MaxMethodNameLength,
    [property: Key(3)] int MaxRemoteCallBytes,
    [property: Key(4)] int MaxResourcePathLength,
    [property: Key(5)] int MaxObjectDataBytes,
    [property: Key(6)] int MaxObjectsPerPlayer,
    [property: Key(7)] int MaxObjectsPerRoom,
    [property: Key(8)] int MaxRoomObjectBytes,
    [property: Key(9)] int MaxMessageBytes)
{
    public static ServiceLimits Default { get; } = new(32, 32, 64, 4096, 128, 1024, 1024, 2048, 128 * 1024, 16 * 1024);
}
