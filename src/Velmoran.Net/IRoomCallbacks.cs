using Velmoran.RoomProtocol;

namespace Velmoran.Net;

/// <summary>
/// What the room service tells the game, each on the game's main thread between frames. A component
/// implements the ones it needs and registers with <see cref="RoomClient.AddCallbackTarget"/>.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>The service accepted the connection.</summary>
    void OnConnected() { }

    void OnDisconnected(DisconnectCause cause) { }

    void OnJoinedLobby() { }

    /// <summary>A new room list: it replaces the one before whole.</summary>
    void OnRoomListUpdated(IReadOnlyList<RoomInfo> rooms) { }

    /// <summary>This client created the room it is now in (<see cref="OnJoinedRoom"/> follows).</summary>
    void OnCreatedRoom() { }

    void OnCreateRoomFailed(short code, string message) { }

    void OnJoinedRoom() { }

    void OnJoinRoomFailed(short code, string message) { }

    void OnJoinRandomFailed(short code, string message) { }

    void OnLeftRoom() { }

    void OnPlayerEntered(NetPlayer player) { }

    void OnPlayerLeft(NetPlayer player) { }

    /// <summary>The master left and <paramref name="newMaster"/> took over; heard before anything the new master sends.</summary>
    void OnMasterChanged(NetPlayer newMaster) { }

    void OnPlayerChanged(NetPlayer player) { }

    /// <summary>The room was opened or closed, shown or hidden.</summary>
    void OnRoomChanged() { }

    /// <summary>Another player made a networked object; the game makes its copy and adds targets for remote calls.</summary>
    void OnObjectCreated(NetView view) { }

    void OnObjectDestroyed(NetView view) { }

    /// <summary>
    /// A word from the service: <see cref="NoticeCodes.RateLimited"/>, <see cref="NoticeCodes.Refused"/> or
    /// <see cref="NoticeCodes.RoomLost"/> with a line of text. A lost room is left already when this is
    /// heard (<see cref="RoomClient.InRoom"/> is false), and <see cref="OnLeftRoom"/> follows it.
    /// </summary>
    void OnNotice(string code, string text) { }
}
