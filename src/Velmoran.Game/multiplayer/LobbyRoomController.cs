using System.Globalization;
using Velmoran.Engine;
using Velmoran.Net;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// The waiting room: the players counted against the room's size, a countdown while the room is not
/// full and a shorter one once it is, the master client's countdown sent to every newcomer, and the
/// start of the game, which the master client alone makes: it closes the room and loads the networked
/// table for every player of it.
/// </summary>
public sealed class LobbyRoomController : Component, IRoomCallbacks
{
    /// <summary>The remote call that carries the master client's countdown.</summary>
    public const string SyncTimerCall = "RPC_SyncTimer";

    /// <summary>The id of the waiting room's own network view, the same on every device.</summary>
    public const int WaitingRoomViewId = 1;

    /// <summary>The network view of the waiting room's object, through which the countdown is sent.</summary>
    public NetView? myPhotonView;

    /// <summary>Screen numbers of the networked table and of the main menu.</summary>
    public int multiplayerSceneIndex;

    public int menuSceneIndex;

    /// <summary>Players in the room, and the room's size, at the last count.</summary>
    public int playerCount;

    public int roomSize;

    /// <summary>The fewest players with which the not-full countdown runs.</summary>
    public int minPlayersToStart;

    /// <summary>Shows the count and the size joined by ":", as in 2:4.</summary>
    public Text? roomCountDisplay;

    public Text? timerToStartDisplay;

    public bool readyToCountDown;

    public bool readyToStart;

    public bool startingGame;

    public float timerToStartGame;

    public float notFullRoomTimer;

    public float fullRoomTimer;

    public float maxWaitTime;

    public float maxFullRoomWaitTime;

    private RoomClient Client => PhotonNetworkManager.Instance(Scene).Client;

    /// <summary>
    /// The waiting room's start. It runs as the screen's objects are made, so the timers are set and the
    /// view answers before any room message that follows the join is handed out (a countdown sent by the
    /// master in the same moment would otherwise be overwritten, or find no view).
    /// </summary>
    protected override void Awake()
    {
        myPhotonView = GameObject.GetComponent<NetworkView>()?.View;
        timerToStartGame = maxWaitTime;
        notFullRoomTimer = maxWaitTime;
        fullRoomTimer = maxFullRoomWaitTime;
        PlayerCountUpdate();
    }

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable() => Client.RemoveCallbackTarget(this);

    protected override void Update(float deltaTime) => WaitingForMorePlayers();

    /// <summary>Counts the players and decides which countdown runs: the full room's, the not-full one, or none.</summary>
    public void PlayerCountUpdate()
    {
        playerCount = Client.PlayerList.Count;
        roomSize = Client.CurrentRoom?.MaxPlayers ?? 0;
        if (roomCountDisplay is not null)
        {
            roomCountDisplay.text = string.Create(CultureInfo.InvariantCulture, $"{playerCount}:{roomSize}");
        }

        if (playerCount == roomSize)
        {
            readyToStart = true;
        }
        else if (playerCount < minPlayersToStart)
        {
            readyToCountDown = false;
            readyToStart = false;
        }
        else
        {
            readyToCountDown = true;
        }
    }

    public void OnPlayerEntered(NetPlayer player)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        PlayerCountUpdate();
        if (Client.IsMasterClient)
        {
            myPhotonView?.Rpc(SyncTimerCall, RpcTarget.Others, timerToStartGame);
        }
    }

    public void OnPlayerLeft(NetPlayer player)
    {
        if (IsActiveAndEnabled)
        {
            PlayerCountUpdate();
        }
    }

    /// <summary>
    /// This device became the master after its own countdown had run out: the start it made then was
    /// not the master's, so no one would load the table. As master it does so now.
    /// </summary>
    public void OnMasterChanged(NetPlayer newMaster)
    {
        if (IsActiveAndEnabled && newMaster.IsLocal && startingGame)
        {
            LoadTableForTheRoom();
        }
    }

    /// <summary>The master client's countdown: it replaces this device's, the full room's only where it is shorter.</summary>
    public void RPC_SyncTimer(float timeIn)
    {
        timerToStartGame = timeIn;
        notFullRoomTimer = timeIn;
        if (timeIn < fullRoomTimer)
        {
            fullRoomTimer = timeIn;
        }
    }

    /// <summary>One frame of the countdown: the timer in use runs down, is shown, and starts the game at 0.</summary>
    public void WaitingForMorePlayers()
    {
        if (playerCount <= 0)
        {
            ResetTimer();
        }

        var dt = Scene.Clock.DeltaTime;
        if (readyToStart)
        {
            fullRoomTimer -= dt;
            timerToStartGame = fullRoomTimer;
        }
        else if (readyToCountDown)
        {
            notFullRoomTimer -= dt;
            timerToStartGame = notFullRoomTimer;
        }

        if (timerToStartDisplay is not null)
        {
            timerToStartDisplay.text = string.Format(CultureInfo.InvariantCulture, "{0:00}", timerToStartGame);
        }

        if (timerToStartGame <= 0 && !startingGame)
        {
            StartGame();
        }
    }

    public void ResetTimer()
    {
        timerToStartGame = maxWaitTime;
        notFullRoomTimer = maxWaitTime;
        fullRoomTimer = maxFullRoomWaitTime;
    }

    /// <summary>The countdown has run out. The master client closes the room and loads the table for everyone; the others wait for that load.</summary>
    public void StartGame()
    {
        startingGame = true;
        if (Client.IsMasterClient)
        {
            LoadTableForTheRoom();
        }
    }

    /// <summary>Leaves the room and goes back to the main menu, on this device only.</summary>
    public void CancelMatchmaking()
    {
        Client.LeaveRoom(becomeInactive: true);
        Scene.Screens.Load(menuSceneIndex);
    }

    private void LoadTableForTheRoom()
    {
        if (Client.CurrentRoom is { } room)
        {
            room.IsOpen = false;
        }

        Client.LoadScene(multiplayerSceneIndex);
    }
}
