using Velmoran.RoomProtocol;

namespace Velmoran.Net;

public sealed partial class RoomClient
{
    /// <summary>Events held out of order before a gap is given up (a lost message, which the service does not make).</summary>
    private const int OutOfOrderLimit = 4096;

    private readonly List<(long RoomId, int Actor, long Seq, RoomEvent Event)> _early = [];
    private readonly SortedDictionary<long, RoomEvent> _outOfOrder = [];
    private readonly Queue<RoomEvent> _dispatch = new();
    private int _localActor;
    private long _lastSeq;
    private bool _messageQueueRunning = true;

    /// <summary>
    /// Whether room messages are handed to the game. While it is off (during a screen load) they wait,
    /// in order; turning it on hands them over from the next main-thread turn on.
    /// </summary>
    public bool IsMessageQueueRunning
    {
        get => _messageQueueRunning;
        set
        {
            if (_messageQueueRunning == value)
            {
                return;
            }
            _messageQueueRunning = value;
            if (value)
            {
                _post(Pump);
            }
        }
    }

    /// <summary>Whether a screen the master client loads through <see cref="LoadScene(int)"/> is loaded by every player of the room.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Loads a screen for the library (the game's screen loader); the game turns <see cref="IsMessageQueueRunning"/> back on once it has loaded.</summary>
    public Action<SceneRef>? SceneLoader { get; set; }

    /// <summary>Room events waiting for dispatch to resume.</summary>
    public int HeldMessages => _dispatch.Count;

    /// <summary>Loads a screen by number; in a room, the master's load reaches every player when scene synchronisation is on.</summary>
    public void LoadScene(int number) => LoadScene(new SceneRef(number, null));

    public void LoadScene(string name) => LoadScene(new SceneRef(-1, name));

    private void LoadScene(SceneRef scene)
    {
        if (InRoom && IsMasterClient && AutomaticallySyncScene)
        {
            Send("LoadScene", scene);
        }
        LoadLocally(scene);
    }

    private void LoadLocally(SceneRef scene)
    {
        // Messages after the load belong to the new screen: they wait until the game says it has loaded.
        IsMessageQueueRunning = false;
        if (SceneLoader is { } loader)
        {
            loader(scene);
        }
        else
        {
            _log($"Screen {scene} was to be loaded, but no screen loader is set.");
        }
    }

    private void OnRoomEvent(long roomId, int actor, long seq, RoomEvent roomEvent)
    {
        if (_pending is RoomRequest.Create or RoomRequest.Join or RoomRequest.JoinRandom)
        {
            // The join's answer and the room's first events travel apart; hold these until the answer says which room.
            _early.Add((roomId, actor, seq, roomEvent));
            return;
        }
        if (!InRoom || roomId != CurrentRoom!.RoomId || actor != _localActor || seq <= _lastSeq)
        {
            return;
        }
        if (seq != _lastSeq + 1)
        {
            _outOfOrder[seq] = roomEvent;
            if (_outOfOrder.Count > OutOfOrderLimit)
            {
                var next = _outOfOrder.Keys.First();
                _log($"Room messages {_lastSeq + 1} to {next - 1} never came; going on from {next}.");
                _lastSeq = next - 1;
                Release();
            }
            return;
        }
        _lastSeq = seq;
        _dispatch.Enqueue(roomEvent);
        Release();
        Pump();
    }

    /// <summary>Moves events that are now in order from the waiting set to the dispatch queue.</summary>
    private void Release()
    {
        while (_outOfOrder.Remove(_lastSeq + 1, out var next))
        {
            _lastSeq++;
            _dispatch.Enqueue(next);
        }
    }

    private void ReplayAfterJoin(RoomSnapshot room)
    {
        if (room.Scene is { } scene && AutomaticallySyncScene && room.MasterActor != room.LocalActor)
        {
            _dispatch.Enqueue(new SceneLoaded(room.MasterActor, scene));
        }
        foreach (var creation in room.Objects)
        {
            _dispatch.Enqueue(new ObjectCreated(creation));
        }
        var early = _early.ToList();
        _early.Clear();
        foreach (var (roomId, actor, seq, roomEvent) in early.OrderBy(e => e.Seq))
        {
            OnRoomEvent(roomId, actor, seq, roomEvent);
        }
        Pump();
    }

    private void Pump()
    {
        while (_messageQueueRunning && InRoom && _dispatch.TryDequeue(out var roomEvent))
        {
            Apply(roomEvent);
        }
    }

    private void Apply(RoomEvent roomEvent)
    {
        switch (roomEvent)
        {
            case PlayerEntered entered:
                var player = new NetPlayer(entered.Player.ActorNumber, entered.Player.NickName, false);
                _players[player.ActorNumber] = player;
                RefreshPlayerList();
                Raise(c => c.OnPlayerEntered(player));
                break;
            case PlayerLeft left:
                ApplyLeft(left);
                break;
            case PlayerRenamed renamed when _players.TryGetValue(renamed.ActorNumber, out var named):
                named.NickName = renamed.NickName;
                Raise(c => c.OnPlayerChanged(named));
                break;
            case RoomFlagsChanged flags:
                CurrentRoom!.OpenFlag = flags.IsOpen;
                CurrentRoom.IsVisible = flags.IsVisible;
                Raise(c => c.OnRoomChanged());
                break;
            case SceneLoaded loaded when AutomaticallySyncScene:
                LoadLocally(loaded.Scene);
                break;
            case ObjectCreated created:
                ApplyCreated(created.Creation);
                break;
            case ObjectDestroyed destroyed when _views.Remove(destroyed.ViewId, out var view):
                view.IsGone = true;
                Raise(c => c.OnObjectDestroyed(view));
                break;
            case RemoteCall call:
                ApplyCall(call);
                break;
        }
    }

    private void ApplyLeft(PlayerLeft left)
    {
        if (!_players.Remove(left.ActorNumber, out var gone))
        {
            return;
        }
        var masterChanged = MasterClient?.ActorNumber != left.MasterActor;
        SetMaster(left.MasterActor);
        RefreshPlayerList();
        // The objects of a player who left are gone from the room; their copies go here too.
        foreach (var view in _views.Values.Where(v => v.OwnerActorNumber == left.ActorNumber).ToList())
        {
            _views.Remove(view.ViewId);
            view.IsGone = true;
            Raise(c => c.OnObjectDestroyed(view));
        }
        Raise(c => c.OnPlayerLeft(gone));
        if (masterChanged && MasterClient is { } master)
        {
            Raise(c => c.OnMasterChanged(master));
        }
    }
}
