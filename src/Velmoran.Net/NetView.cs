using System.Numerics;
using Velmoran.RoomProtocol;

namespace Velmoran.Net;

/// <summary>
/// The network identity of one object: an object this client made (its own), another player's
/// object, or an object every screen has of itself (a scene view, registered by id). Remote calls on
/// it run the method of that name on its targets.
/// </summary>
public sealed class NetView
{
    private readonly RoomClient _client;
    private readonly List<object> _targets = [];

    internal NetView(RoomClient client, long viewId, bool isMine, string resourcePath, Vector3 position, Quaternion rotation, byte group, byte[]? data)
    {
        _client = client;
        ViewId = viewId;
        IsMine = isMine;
        ResourcePath = resourcePath;
        Position = position;
        Rotation = rotation;
        Group = group;
        Data = data;
    }

    public long ViewId { get; }

    /// <summary>The number of the player who made it; 0 for a scene view.</summary>
    public int OwnerActorNumber => ViewIds.OwnerOf(ViewId);

    /// <summary>Whether this client made it (scene views belong to no one and are not "mine").</summary>
    public bool IsMine { get; }

    public bool IsSceneView => ViewIds.IsSceneView(ViewId);

    public string ResourcePath { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public byte Group { get; }

    public byte[]? Data { get; }

    /// <summary>Set once the object is destroyed or released here; remote calls for it are dropped.</summary>
    public bool IsGone { get; internal set; }

    public IReadOnlyList<object> Targets => _targets;

    /// <summary>An object whose methods remote calls on this view run (a component of the object's copy).</summary>
    public void AddTarget(object target) => _targets.Add(target);

    public void RemoveTarget(object target) => _targets.Remove(target);

    /// <summary>Calls <paramref name="method"/> on this object at the players <paramref name="target"/> names; false when not sent.</summary>
    public bool Rpc(string method, RpcTarget target, params object?[] args) => _client.SendRpc(this, method, target, args);

    /// <summary>Forgets the object here only: no one else is told, and remote calls for it are dropped from now on.</summary>
    public void Release() => _client.Release(this);
}
