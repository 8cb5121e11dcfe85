using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>A screen to load, by number (when <see cref="Name"/> is null) or by name.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record SceneRef(
    [property: Key(0)][Id(0)] int Number,
    [property: Key(1)][Id(1)] string? Name)
{
    public override string ToString() => Name ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
