using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// One room, keyed by its name, so a name belongs to one room at a time. Every operation of a player
/// names the player's number and connection; the room acts only for its own members. A refusal is
/// returned as its reason (null when done).
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<RoomReply> Create(CreateRoomRequest request, RoomMember member);

    Task<RoomReply> Join(RoomMember member);

    Task Leave(int actor, string connectionId);

    Task<string?> SetFlags(int actor, string connectionId, bool? isOpen, bool? isVisible);

    Task<string?> LoadScene(int actor, string connectionId, SceneRef scene);

    Task<string?> CreateObject(int actor, string connectionId, ObjectCreation creation);

    Task<string?> DestroyObject(int actor, string connectionId, long viewId);

    Task<string?> Call(int actor, string connectionId, RemoteCall call, RpcTarget target);

    Task Rename(int actor, string connectionId, string nickName);

    /// <summary>
    /// A server of the cluster has died: its players leave the room as if each had left (the master
    /// passing on, every player hearing it), and a room it emptied closes.
    /// </summary>
    Task DropServer(SiloAddress server);

    /// <summary>Of these players (number and connection), those that are not members of this room now: all of them when the room has gone.</summary>
    Task<int[]> NotMembers(int[] actors, string[] connectionIds);

    /// <summary>Takes over a live room from this room's previous activation on this server (see <see cref="RoomState"/>).</summary>
    [Orleans.Concurrency.OneWay]
    Task Restore(RoomState state);

    /// <summary>Tells the lobby the room as it stands, once more (the lobby lost it), one way.</summary>
    [Orleans.Concurrency.OneWay]
    Task Relist();
}
