using System.Globalization;
using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>
/// The lobby's matchmaking buttons (quick start and cancel, with a placeholder until the connection
/// stands) and the creation of a randomly named room when no room is free.
/// </summary>
public sealed class LobbyManager : Component, IRoomCallbacks
{
    /// <summary>A room made here is named "Room" and a number below this.</summary>
    public const int RoomNumbers = 10000;

    public ScreenObject? quickStartButton;

    public ScreenObject? quickCancelButton;

    /// <summary>Shown until the connection stands.</summary>
    public ScreenObject? loadingButton;

    /// <summary>The most players of a room made here, 1 to 255.</summary>
    public int RoomSize = 4;

    /// <summary>The source of room numbers.</summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); set => field = value; }

    private RoomClient Client => PhotonNetworkManager.Instance(Scene).Client;

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable() => Client.RemoveCallbackTarget(this);

    /// <summary>A lobby opened while the connection already stands hears no new connection: it shows the quick start at once.</summary>
    protected override void Start()
    {
        if (Client.IsConnected)
        {
            OnConnected();
        }
    }

    public void OnConnected()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Client.AutomaticallySyncScene = true;
        loadingButton?.SetActive(false);
        quickStartButton?.SetActive(true);
    }

    public void QuickStart()
    {
        quickStartButton?.SetActive(false);
        quickCancelButton?.SetActive(true);
        Client.JoinRandomRoom();
        log("Matchmaking Started");
    }

    public void QuickCancel()
    {
        quickCancelButton?.SetActive(false);
        quickStartButton?.SetActive(true);
        Client.LeaveRoom(becomeInactive: true);
    }

    public void OnJoinRandomFailed(short code, string message)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        log("Failed to join an existing room");
        CreateRoom();
    }

    /// <summary>Asks for a visible, open room named "Room" and a number from 0 to 9999, of at most <see cref="RoomSize"/> players.</summary>
    public void CreateRoom()
    {
        log("Creating a new room instance");
        var number = Random.Range(0, RoomNumbers);
        Client.CreateRoom("Room" + number.ToString(CultureInfo.InvariantCulture), new RoomOptions((byte)RoomSize, IsVisible: true, IsOpen: true));
        log(number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The service refused the room (its name taken, say): another name is tried at once.</summary>
    public void OnCreateRoomFailed(short code, string message)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        log("Failed creating a new room trying again...");
        CreateRoom();
    }

    private void log(string line) => Platform.Log.Write(line);
}
