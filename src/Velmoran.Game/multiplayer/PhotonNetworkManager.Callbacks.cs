using System.Globalization;
using Velmoran.Net;

namespace Velmoran.Game;

// What the manager does with the room service's answers, while it is enabled.
public sealed partial class PhotonNetworkManager
{
    public void OnConnected()
    {
        log(" connected to master");
        Client.JoinLobby();
        OnConnectionSuccessfull?.Invoke();
    }

    /// <summary>Only logged: there is no reconnection, and screens see the loss in <see cref="IsPhotonConnected"/>.</summary>
    public void OnDisconnected(DisconnectCause cause) => log(cause.ToString());

    /// <summary>No room was free: an unnamed room of four is asked for (the lobby's own answer may ask for another).</summary>
    public void OnJoinRandomFailed(short code, string message) => CreateGame(null, FallbackRoomSize);

    public void OnCreateRoomFailed(short code, string message) => log(message);

    public void OnJoinedRoom()
    {
        log("We are no in a room");
        log(RoomSummary());
        OnRoomJoinedSuccessFull?.Invoke();
    }

    void IRoomCallbacks.OnRoomListUpdated(IReadOnlyList<RoomInfo> rooms)
    {
        log("Room list  received");
        RoomList = [.. rooms];
        OnRoomListUpdated?.Invoke();
    }

    public void OnLeftRoom()
    {
        log(" Client Left the Room");
        OnRoomLeaved?.Invoke();
    }

    /// <summary>"Master: True | Players In Room: 1 | RoomName: Room42".</summary>
    public string RoomSummary() =>
        "Master: " + (Client.IsMasterClient ? "True" : "False")
        + " | Players In Room: " + TotalPlayersInRoom.ToString(CultureInfo.InvariantCulture)
        + " | RoomName: " + (Client.CurrentRoom?.Name ?? "");

    private void log(string line) => Platform.Log.Write(line);
}
