using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>
/// The network identity of an object: the room service's view of an object this device made or heard
/// of, or, with a <see cref="SceneViewId"/>, the view every device has of the same object of a screen
/// (the waiting room's controller), through which remote calls reach the object's components.
/// </summary>
public sealed class NetworkView : Component
{
    private NetView? _view;

    /// <summary>The id of the screen's own view, the same on every device; 0 for an object made through the service.</summary>
    public int SceneViewId;

    /// <summary>The service's view; null for an object made while no room was joined.</summary>
    public NetView? View
    {
        get
        {
            if (_view is null && SceneViewId > 0 && !Destroyed)
            {
                RegisterSceneView();
            }

            return _view;
        }
        internal set => _view = value;
    }

    /// <summary>Whether this device made the object (a copy of another player's object is not its own).</summary>
    public bool IsMine { get; internal set; }

    protected override void Awake() => _ = View;

    protected override void OnDestroy()
    {
        // The screen's view goes with the screen: a remote call for it from now on is dropped with a log line.
        if (SceneViewId > 0)
        {
            _view?.Release();
        }
    }

    private void RegisterSceneView()
    {
        var network = PhotonNetworkManager.Instance(Scene);
        var components = GameObject.Components.Where(c => c != this).ToList();
        _view = network.Client.RegisterSceneView(SceneViewId, components.Count > 0 ? components[0] : this);
        foreach (var c in components.Skip(1))
        {
            _view.AddTarget(c);
        }

        IsMine = false;
    }
}
