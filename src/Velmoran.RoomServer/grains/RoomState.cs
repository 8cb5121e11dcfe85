using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A live room whole, handed from an activation the cluster takes away (its directory entry was on a
/// server that died) to the room's next activation on the same server, so the room goes on.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomState(
    [property: Id(0)] long RoomId,
    [property: Id(1)] byte MaxPlayers,
    [property: Id(2)] bool IsOpen,
    [property: Id(3)] bool IsVisible,
    [property: Id(4)] int NextActor,
    [property: Id(5)] int Master,
    [property: Id(6)] SceneRef? Scene,
    [property: Id(7)] long Reports,
    [property: Id(8)] MemberState[] Members,
    [property: Id(9)] ObjectCreation[] Objects);

/// <summary>One member of a <see cref="RoomState"/>, with the last number stamped on its events.</summary>
[GenerateSerializer, Immutable]
public sealed record MemberState(
    [property: Id(0)] int Actor,
    [property: Id(1)] string NickName,
    [property: Id(2)] string ConnectionId,
    [property: Id(3)] IRoomFeed Feed,
    [property: Id(4)] SiloAddress Server,
    [property: Id(5)] long Seq,
    [property: Id(6)] int Objects);
