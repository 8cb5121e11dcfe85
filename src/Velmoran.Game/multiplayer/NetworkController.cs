using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>A screen's own start of the connection: it connects when its screen starts and logs when the connection stands.</summary>
public sealed class NetworkController : Component, IRoomCallbacks
{
    private RoomClient Client => PhotonNetworkManager.Instance(Scene).Client;

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable() => Client.RemoveCallbackTarget(this);

    protected override void Start() => Client.Connect();

    public void OnConnected()
    {
        if (IsActiveAndEnabled)
        {
            Platform.Log.Write("Game has connected to the " + Client.CloudRegion + " photon master server!");
        }
    }
}
