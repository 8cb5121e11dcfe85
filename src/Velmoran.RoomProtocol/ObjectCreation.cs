using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>
/// A networked object made by one player: its id (which names its owner, see <see cref="ViewIds"/>),
/// the resource it is made from, where it stands, its interest group and optional creation data.
/// </summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record ObjectCreation(
    [property: Key(0)][Id(0)] long ViewId,
    [property: Key(1)][Id(1)] string ResourcePath,
    [property: Key(2)][Id(2)] float[] Transform,
    [property: Key(3)][Id(3)] byte Group,
    [property: Key(4)][Id(4)] byte[]? Data)
{
    /// <summary>Position x, y, z and rotation x, y, z, w.</summary>
    public const int TransformLength = 7;
}
