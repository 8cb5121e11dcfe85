using System.Numerics;
using Velmoran.RoomProtocol;

namespace Velmoran.Net;

public sealed partial class RoomClient
{
    private readonly Dictionary<long, NetView> _views = [];
    private int _localObjects;

    /// <summary>
    /// Makes a networked object from a resource path, at a position and rotation, in an interest group
    /// (every group reaches every player). The id is this client's own; the other players hear of the
    /// object after everything sent before it. Null outside a room.
    /// </summary>
    public NetView? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0, byte[]? data = null)
    {
        if (!InRoom)
        {
            _log($"{resourcePath} was not made: networked objects need a room.");
            return null;
        }
        if (ObjectRefusal(resourcePath, data) is { } refusal)
        {
            _log($"{resourcePath} was not made: {refusal}.");
            return null;
        }
        var viewId = ViewIds.Make(_localActor, ++_localObjects);
        var view = new NetView(this, viewId, true, resourcePath, position, rotation, group, data);
        _views[viewId] = view;
        Send("CreateObject", new ObjectCreation(viewId, resourcePath,
            [position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W], group, data));
        return view;
    }

    /// <summary>Destroys one of this client's objects here and at every other player.</summary>
    public bool Destroy(NetView view)
    {
        if (!view.IsMine || view.IsGone)
        {
            _log($"Object {view.ViewId} is not this player's to destroy.");
            return false;
        }
        Release(view);
        Send("DestroyObject", view.ViewId);
        return true;
    }

    /// <summary>
    /// The view of an object every screen has of itself (the waiting room's controller): the same id on
    /// every device, from 1 up. Registering an id again (a screen loaded anew) replaces the old view.
    /// </summary>
    public NetView RegisterSceneView(int id, object target)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1);
        if (_views.Remove(id, out var old))
        {
            old.IsGone = true;
        }
        var view = new NetView(this, id, false, "", Vector3.Zero, Quaternion.Identity, 0, null);
        view.AddTarget(target);
        _views[id] = view;
        return view;
    }

    /// <summary>The view with this id, if it exists here.</summary>
    public NetView? FindView(long viewId) => _views.GetValueOrDefault(viewId);

    internal void Release(NetView view)
    {
        view.IsGone = true;
        if (_views.TryGetValue(view.ViewId, out var known) && ReferenceEquals(known, view))
        {
            _views.Remove(view.ViewId);
        }
    }

    /// <summary>Why the service would refuse this object now, or null: the limits it told at hello, against the room's objects as this client knows them.</summary>
    private string? ObjectRefusal(string resourcePath, byte[]? data)
    {
        var limits = Limits;
        if (resourcePath.Length is 0 || resourcePath.Length > limits.MaxResourcePathLength || resourcePath.Any(char.IsControl))
        {
            return $"a resource path has 1 to {limits.MaxResourcePathLength} characters and no control characters";
        }
        if (data is { Length: var n } && n > limits.MaxObjectDataBytes)
        {
            return $"creation data of {n} bytes is more than {limits.MaxObjectDataBytes}";
        }
        var objects = _views.Values.Where(v => !v.IsSceneView && !v.IsGone).ToList();
        if (objects.Count(v => v.IsMine) >= limits.MaxObjectsPerPlayer)
        {
            return $"a player keeps at most {limits.MaxObjectsPerPlayer} objects in a room";
        }
        if (objects.Count >= limits.MaxObjectsPerRoom)
        {
            return $"a room keeps at most {limits.MaxObjectsPerRoom} objects";
        }
        var bytes = objects.Sum(v => System.Text.Encoding.UTF8.GetByteCount(v.ResourcePath) + (v.Data?.Length ?? 0));
        if (bytes + System.Text.Encoding.UTF8.GetByteCount(resourcePath) + (data?.Length ?? 0) > limits.MaxRoomObjectBytes)
        {
            return $"a room keeps at most {limits.MaxRoomObjectBytes} bytes of objects' paths and data";
        }
        return null;
    }

    internal bool SendRpc(NetView view, string method, RpcTarget target, object?[] args)
    {
        if (!InRoom || view.IsGone)
        {
            _log($"Remote call {method} was not sent: {(view.IsGone ? "its object is gone" : "not in a room")}.");
            return false;
        }
        var limits = Limits;
        if (string.IsNullOrEmpty(method) || method.Length > limits.MaxMethodNameLength || method.Any(char.IsControl))
        {
            _log($"Remote call was not sent: a remote call's name has 1 to {limits.MaxMethodNameLength} characters and no control characters.");
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = RemoteArgs.Encode(args);
        }
        catch (ArgumentException e)
        {
            _log($"Remote call {method} was not sent: {e.Message}");
            return false;
        }
        if (bytes.Length > limits.MaxRemoteCallBytes)
        {
            _log($"Remote call {method} was not sent: its arguments of {bytes.Length} bytes are more than {limits.MaxRemoteCallBytes}.");
            return false;
        }
        Send("Rpc", view.ViewId, method, (byte)target, bytes);
        if (target == RpcTarget.All || (target == RpcTarget.MasterClient && IsMasterClient))
        {
            RunCall(view, method, args);
        }
        return true;
    }

    private void ApplyCreated(ObjectCreation creation)
    {
        var t = creation.Transform;
        var view = new NetView(this, creation.ViewId, false, creation.ResourcePath,
            new Vector3(t[0], t[1], t[2]), new Quaternion(t[3], t[4], t[5], t[6]), creation.Group, creation.Data);
        _views[creation.ViewId] = view;
        Raise(c => c.OnObjectCreated(view));
    }

    private void ApplyCall(RemoteCall call)
    {
        if (!_views.TryGetValue(call.ViewId, out var view))
        {
            _log($"Remote call {call.Method} dropped: object {call.ViewId} no longer exists here.");
            return;
        }
        object?[] args;
        try
        {
            args = RemoteArgs.Decode(call.Args);
        }
        catch (RemoteArgsException e)
        {
            _log($"Remote call {call.Method} dropped: {e.Message}");
            return;
        }
        RunCall(view, call.Method, args);
    }

    private void RunCall(NetView view, string method, object?[] args)
    {
        if (!RemoteMethods.Invoke(view.Targets, method, args, _log))
        {
            _log($"Remote call {method} dropped: object {view.ViewId} has no method {method} taking {args.Length} arguments.");
        }
    }
}
