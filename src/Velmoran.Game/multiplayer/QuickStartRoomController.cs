using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>Sends this device to the waiting room as soon as it has joined a room (a load of its own, not the room's).</summary>
public sealed class QuickStartRoomController : Component, IRoomCallbacks
{
    /// <summary>The screen number of the waiting room.</summary>
    public int LobbySceneIndex;

    private RoomClient Client => PhotonNetworkManager.Instance(Scene).Client;

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable() => Client.RemoveCallbackTarget(this);

    public void OnJoinedRoom()
    {
        if (IsActiveAndEnabled)
        {
            Scene.Screens.Load(LobbySceneIndex);
        }
    }
}
