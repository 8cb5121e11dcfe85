using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>
/// The one object through which the multiplayer screens talk to the room service. It lives from its
/// first use to the end of the game, kept across screen loads: it starts the connection, joins the
/// default lobby as soon as the connection stands, joins, creates and leaves rooms on request, and turns
/// the service's answers into five notifications the screens subscribe to. It also holds what the
/// sign-in tells the session: whether the user signed in with Facebook, and the display name the other
/// players see.
/// </summary>
public sealed partial class PhotonNetworkManager : Component, IRoomCallbacks, IMultiplayerProfile
{
    /// <summary>The name of the object made for the manager, and of the template it is made from when the game registers one.</summary>
    public const string ObjectName = nameof(PhotonNetworkManager);

    /// <summary>The size of the unnamed room made when a random join finds no room free.</summary>
    public const int FallbackRoomSize = 4;

    /// <summary>Raised when the connection to the service stands.</summary>
    public Action? OnConnectionSuccessfull;

    /// <summary>Raised when this device has entered a room.</summary>
    public Action? OnRoomJoinedSuccessFull;

    /// <summary>Raised when a new room list has come from the lobby.</summary>
    public Action? OnRoomListUpdated;

    /// <summary>Raised when this device has left its room.</summary>
    public Action? OnRoomLeaved;

    /// <summary>Offered to screens that want to hear of the lobby's players; nothing raises it.</summary>
    public Action? OnLobbyPayerChanged;

    private RoomClient? _client;
    private bool _claimed;
    private int _mainThread;

    /// <summary>How the client reaches the service; set before the manager's client is first used (see <see cref="RegisterTemplate"/>).</summary>
    public RoomClientSettings Settings { get; set; } = new();

    /// <summary>The room service's client library, made on first use with <see cref="Settings"/>.</summary>
    public RoomClient Client
    {
        get
        {
            if (_client is null)
            {
                _mainThread = Environment.CurrentManagedThreadId;
                var scene = Scene;
                _client = new RoomClient(Settings, scene.Post, LibraryLog);
            }

            return _client;
        }
    }

    /// <summary>True when the user signed in with Facebook, false for a guest; the sign-in writes it, the lobby reads it.</summary>
    public bool isFacebookLogined { get; set; }

    /// <summary>The local player's display name, held by the client library.</summary>
    public string NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    /// <summary>The last room list the lobby sent.</summary>
    public List<RoomInfo> RoomList { get; set; } = [];

    /// <summary>The players in the current room; 0 outside a room.</summary>
    public int TotalPlayersInRoom => Client.CurrentRoom?.PlayerCount ?? 0;

    /// <summary>The players of the current room as the library lists them, each with its nickname.</summary>
    public NetPlayer[] GetPhotonPlayerList => [.. Client.PlayerList];

    public bool IsPhotonConnected => Client.IsConnected;

    /// <summary>The scene's one manager: the one alive, else one placed on a screen, else a new one kept across screen loads.</summary>
    public static PhotonNetworkManager Instance(Scene scene) => LongLived<PhotonNetworkManager>.Instance(scene, ObjectName);

    /// <summary>Makes the scene's manager, when <see cref="Instance"/> has to, connect with <paramref name="settings"/>.</summary>
    public static void RegisterTemplate(Scene scene, RoomClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        LongLived<PhotonNetworkManager>.RegisterTemplate(scene, ObjectName, c => c.Settings = settings);
    }

    /// <summary>Connects, and forgets the last room list.</summary>
    public void Init()
    {
        DoPhotonConnection();
        RoomList = [];
    }

    public void DoPhotonConnection()
    {
        Client.Connect();
        Platform.Log.Write(" ---- Name  ---- " + NickName);
    }

    public void Disconnect() => Client.Disconnect();

    /// <summary>Creates a room of at most <paramref name="maxPlayers"/>, visible and open; no name lets the service choose one. Nothing happens while not connected.</summary>
    public void CreateGame(string? roomName, int maxPlayers)
    {
        if (!Client.IsConnected)
        {
            return;
        }

        Client.CreateRoom(string.IsNullOrEmpty(roomName) ? null : roomName, new RoomOptions((byte)maxPlayers));
    }

    public void JoinRoom(string roomName) => Client.JoinRoom(roomName);

    public void JoinRandomRoom() => Client.JoinRandomRoom();

    public void LeaveRoom() => Client.LeaveRoom(becomeInactive: true);

    /// <summary>Stops handing out room messages, then loads the screen (for the whole room when this is the master and scene synchronisation is on).</summary>
    public void LoadGamePlay(string sceneName)
    {
        Client.IsMessageQueueRunning = false;
        Client.LoadScene(sceneName);
    }

    protected override void Awake()
    {
        if (!LongLived<PhotonNetworkManager>.Claim(this))
        {
            GameObject.Destroy();
            return;
        }

        _claimed = true;

        // A manager placed on a screen leaves it, so that it outlives the screen.
        if (GameObject.Parent is not null)
        {
            GameObject.SetParent(null);
        }

        Scene.KeepAcrossLoads(GameObject);
        Client.SceneLoader = LoadScreen;
        Scene.Screens.Loaded += OnScreenLoaded;
    }

    protected override void OnEnable()
    {
        if (_claimed)
        {
            Client.AddCallbackTarget(this);
        }
    }

    protected override void OnDisable()
    {
        if (_claimed)
        {
            Client.RemoveCallbackTarget(this);
        }
    }

    protected override void OnDestroy()
    {
        if (!_claimed)
        {
            return;
        }

        LongLived<PhotonNetworkManager>.Release(this);
        Scene.Screens.Loaded -= OnScreenLoaded;
        if (_client is { } client)
        {
            client.SceneLoader = null;
            _ = client.DisposeAsync().AsTask();
        }
    }

    /// <summary>The library's screen loads (the master's, and this device's own through it).</summary>
    private void LoadScreen(Velmoran.RoomProtocol.SceneRef screen)
    {
        try
        {
            if (screen.Name is { } name)
            {
                Scene.Screens.Load(name);
            }
            else
            {
                Scene.Screens.Load(screen.Number);
            }
        }
        catch (ArgumentException e)
        {
            // No such screen here: the messages held for it would otherwise wait for ever.
            Platform.Log.Write("Screen " + screen + " could not be loaded: " + e.Message);
            Client.IsMessageQueueRunning = true;
        }
    }

    /// <summary>Any screen has finished loading: its objects exist, so room messages flow again.</summary>
    private void OnScreenLoaded(int number, string name)
    {
        ForgetGoneCopies();
        Client.IsMessageQueueRunning = true;
    }

    /// <summary>The library logs from its own threads too; those lines reach the game's log through the main thread.</summary>
    private void LibraryLog(string line)
    {
        var scene = Scene;
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            scene.Platform.Log.Write(line);
        }
        else
        {
            scene.Post(() => scene.Platform.Log.Write(line));
        }
    }
}
