using System.Numerics;
using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

// Networked objects: this device's own, made through the room service, and the copies of the objects
// the other players of the room make.
public sealed partial class PhotonNetworkManager
{
    /// <summary>The name of the hidden object under the current screen that holds the copies of other players' objects.</summary>
    public const string CopiesObjectName = "NetworkObjects";

    private readonly Dictionary<long, ScreenObject> _copies = [];
    private ScreenObject? _copiesHolder;

    /// <summary>The copies of other players' objects held on this device now, by view id.</summary>
    public IReadOnlyDictionary<long, ScreenObject> RemoteCopies => _copies;

    /// <summary>
    /// Makes an object of this device from the resource's template, under <paramref name="parent"/> at a
    /// local position and rotation, and has the room service make it known to the other players of the
    /// room (interest group <paramref name="group"/>, with <paramref name="data"/>). Outside a room the
    /// object is made here only and has no network view.
    /// </summary>
    public ScreenObject Instantiate(string resourcePath, Vector3 position, Quaternion rotation, ScreenObject? parent, byte group = 0, byte[]? data = null)
    {
        var view = Client.InRoom ? Client.Instantiate(resourcePath, position, rotation, group, data) : null;
        return Make(resourcePath, view, isMine: true, position, rotation, parent);
    }

    public void OnObjectCreated(NetView view)
    {
        _copiesHolder = _copiesHolder is { Destroyed: false } holder ? holder : NewCopiesHolder();
        _copies[view.ViewId] = Make(view.ResourcePath, view, isMine: false, view.Position, view.Rotation, _copiesHolder);
    }

    public void OnObjectDestroyed(NetView view)
    {
        if (_copies.Remove(view.ViewId, out var copy) && !copy.Destroyed)
        {
            copy.Destroy();
        }
    }

    private ScreenObject Make(string resourcePath, NetView? view, bool isMine, Vector3 position, Quaternion rotation, ScreenObject? parent)
    {
        var obj = Scene.Templates.Has(resourcePath)
            ? Scene.Templates.Create(resourcePath, parent)
            : Scene.CreateObject(resourcePath[(resourcePath.LastIndexOf('/') + 1)..], parent);
        obj.LocalPosition = position;
        obj.LocalEulerAngles = EulerDegrees(rotation);
        var identity = obj.AddComponent<NetworkView>();
        identity.View = view;
        identity.IsMine = isMine;
        return obj;
    }

    /// <summary>
    /// The copies go with the screen they were made on, and are never shown: each device plays its own
    /// game, and another player's cards and name are not part of it.
    /// </summary>
    private ScreenObject NewCopiesHolder()
    {
        var holder = Scene.CreateObject(CopiesObjectName, Scene.Screens.Current);
        holder.SetActive(false);
        return holder;
    }

    private void ForgetGoneCopies()
    {
        foreach (var id in _copies.Where(c => c.Value.Destroyed).Select(c => c.Key).ToList())
        {
            _copies.Remove(id);
        }
    }

    /// <summary>A rotation as the turns about x, y and z in degrees (the objects made here only ever turn about z).</summary>
    private static Vector3 EulerDegrees(Quaternion q)
    {
        if (q == Quaternion.Identity)
        {
            return Vector3.Zero;
        }

        var z = MathF.Atan2(2 * ((q.W * q.Z) + (q.X * q.Y)), 1 - (2 * ((q.Y * q.Y) + (q.Z * q.Z))));
        return new Vector3(0, 0, z * 180f / MathF.PI);
    }
}
