using Velmoran.RoomProtocol;

namespace Velmoran.Net;

public sealed partial class RoomClient
{
    private readonly SortedDictionary<int, NetPlayer> _players = [];
    private NetPlayer[] _playerList = [];
    private IReadOnlyList<RoomInfo> _roomList = [];
    private bool _inLobby;
    private bool _wantsLobby;
    /// <summary>
    /// True from the leave request until its answer: InRoom is then false although CurrentRoom is
    /// still set, which stops event dispatch and outgoing remote calls.
    /// </summary>
    private bool _leaving;
    private RoomRequest _pending;

    private enum RoomRequest
    {
        None,
        Create,
        Join,
        JoinRandom,
        Leave,
    }

    public bool InLobby => _inLobby && !InRoom;

    public bool InRoom => CurrentRoom is not null && !_leaving;

    /// <summary>The room the client is in, or null.</summary>
    public NetRoom? CurrentRoom { get; private set; }

    public NetPlayer? LocalPlayer { get; private set; }

    public NetPlayer? MasterClient => _players.Values.FirstOrDefault(p => p.IsMasterClient);

    public bool IsMasterClient => LocalPlayer?.IsMasterClient == true;

    /// <summary>The players of the current room by number (empty outside a room).</summary>
    public IReadOnlyList<NetPlayer> PlayerList => _playerList;

    /// <summary>The last room list the lobby sent.</summary>
    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    /// <summary>Joins the default lobby: room lists arrive whenever the client is in no room.</summary>
    public bool JoinLobby()
    {
        if (!_connected)
        {
            return false;
        }
        _wantsLobby = true;
        Ask<RoomListEntry[]>("JoinLobby", [], rooms =>
        {
            // If the wish no longer stands when the answer comes, the lobby is not entered and the
            // list is ignored.
            if (!_wantsLobby)
            {
                return;
            }
            _inLobby = true;
            Raise(c => c.OnJoinedLobby());
            if (rooms is not null)
            {
                OnRoomList(rooms);
            }
        });
        return true;
    }

    /// <summary>Creates a room (no name: the service picks one) and enters it; false when it cannot be asked now.</summary>
    public bool CreateRoom(string? name, RoomOptions options)
    {
        if (!CanAskForRoom())
        {
            return false;
        }
        if (!string.IsNullOrEmpty(name) && NameRules.RoomName(name, Limits.MaxRoomNameLength, out _) is { } badName)
        {
            return RefuseHere(RoomRequest.Create, RoomError.InvalidName, badName);
        }
        if (options.MaxPlayers < 1)
        {
            return RefuseHere(RoomRequest.Create, RoomError.InvalidSize, "A room takes 1 to 255 players.");
        }
        _pending = RoomRequest.Create;
        var request = new CreateRoomRequest(string.IsNullOrEmpty(name) ? null : name, options.MaxPlayers, options.IsVisible, options.IsOpen);
        Ask<RoomReply>("CreateRoom", [request], OnRoomReply);
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!CanAskForRoom())
        {
            return false;
        }
        if (NameRules.RoomName(name, Limits.MaxRoomNameLength, out _) is { } badName)
        {
            return RefuseHere(RoomRequest.Join, RoomError.InvalidName, badName);
        }
        _pending = RoomRequest.Join;
        Ask<RoomReply>("JoinRoom", [name], OnRoomReply);
        return true;
    }

    /// <summary>Joins any open room with a free seat (the oldest first); <see cref="IRoomCallbacks.OnJoinRandomFailed"/> when there is none.</summary>
    public bool JoinRandomRoom()
    {
        if (!CanAskForRoom())
        {
            return false;
        }
        _pending = RoomRequest.JoinRandom;
        Ask<RoomReply>("JoinRandomRoom", [], OnRoomReply);
        return true;
    }

    /// <summary>
    /// Leaves the room. The service keeps no seat for a player who leaves, so <paramref name="becomeInactive"/>
    /// changes nothing: the player is gone from the room either way.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        _ = becomeInactive;
        if (!InRoom || _pending != RoomRequest.None)
        {
            return false;
        }
        _leaving = true;
        _pending = RoomRequest.Leave;
        Ask<bool>("LeaveRoom", [], _ =>
        {
            // The request and the room are both cleared before the callback, so OnLeftRoom may ask
            // for another room straight away.
            _pending = RoomRequest.None;
            ClearRoom();
            Raise(c => c.OnLeftRoom());
        });
        return true;
    }

    /// <summary>Opens or closes the current room to joins (the master client's to do).</summary>
    public bool SetRoomOpen(bool isOpen)
    {
        if (!InRoom || !IsMasterClient)
        {
            _log("Only the master client of a room opens or closes it.");
            return false;
        }
        // The flag changes before the service hears of it, so IsOpen reads the new value at once;
        // a later RoomFlagsChanged overwrites it.
        CurrentRoom!.OpenFlag = isOpen;
        Send("SetRoomOpen", isOpen);
        return true;
    }

    /// <summary>
    /// While a leave is under way InRoom is already false, so it is the pending check that refuses
    /// a new room until the answer comes.
    /// </summary>
    private bool CanAskForRoom()
    {
        if (!_connected || _pending != RoomRequest.None || InRoom)
        {
            _log(!_connected ? "Not connected to the room service." : "Already in a room or on the way into one.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// A request the service would refuse is answered here, as the service would answer it (the failure
    /// callback with the code, on a later main-thread turn), and never sent.
    /// </summary>
    private bool RefuseHere(RoomRequest request, RoomError error, string reason)
    {
        var generation = _generation;
        _post(() =>
        {
            if (generation != _generation || _pending != RoomRequest.None)
            {
                return;
            }
            _pending = request;
            OnRoomReply(RoomReply.Refused(error, reason));
        });
        return true;
    }

    private void OnRoomReply(RoomReply? reply)
    {
        var request = _pending;
        // Reset first, because ReplayAfterJoin passes held events back through OnRoomEvent, which
        // would hold them again while a join is pending. It also lets a failure callback ask for
        // another room at once.
        _pending = RoomRequest.None;
        reply ??= RoomReply.Refused(RoomError.ServiceError, "The room service did not answer.");
        if (reply.Room is not { } room)
        {
            _early.Clear();
            var code = (short)reply.Error;
            _log(reply.Message);
            switch (request)
            {
                case RoomRequest.Create: Raise(c => c.OnCreateRoomFailed(code, reply.Message)); break;
                case RoomRequest.JoinRandom: Raise(c => c.OnJoinRandomFailed(code, reply.Message)); break;
                default: Raise(c => c.OnJoinRoomFailed(code, reply.Message)); break;
            }
            return;
        }
        EnterRoom(room);
        if (request == RoomRequest.Create)
        {
            Raise(c => c.OnCreatedRoom());
        }
        Raise(c => c.OnJoinedRoom());
        ReplayAfterJoin(room);
    }

    private void EnterRoom(RoomSnapshot room)
    {
        CurrentRoom = new NetRoom(this, room.Name, room.RoomId, room.MaxPlayers, room.IsOpen, room.IsVisible);
        _players.Clear();
        foreach (var info in room.Players)
        {
            _players[info.ActorNumber] = new NetPlayer(info.ActorNumber, info.NickName, info.ActorNumber == room.LocalActor);
        }
        // The snapshot must list the local player, or this lookup throws.
        LocalPlayer = _players[room.LocalActor];
        SetMaster(room.MasterActor);
        RefreshPlayerList();
        _localActor = room.LocalActor;
        // Event 1 is now the next in order; if 3 came after it, 3 would wait for 2. Numbers for
        // this client's own objects start afresh as well.
        _lastSeq = 0;
        _localObjects = 0;
    }

    private void ClearRoom()
    {
        CurrentRoom = null;
        LocalPlayer = null;
        _leaving = false;
        _players.Clear();
        _playerList = [];
        _early.Clear();
        _outOfOrder.Clear();
        _dispatch.Clear();
        // Scene views stay registered, since they belong to a screen and not to the room. The
        // others are marked gone so that references the game still holds can send no more calls.
        foreach (var view in _views.Values.Where(v => !v.IsSceneView).ToList())
        {
            view.IsGone = true;
            _views.Remove(view.ViewId);
        }
    }

    private void OnRoomList(RoomListEntry[] rooms)
    {
        _roomList = [.. rooms.Select(r => new RoomInfo(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen))];
        Raise(c => c.OnRoomListUpdated(_roomList));
    }

    private void SetMaster(int actor)
    {
        foreach (var player in _players.Values)
        {
            player.IsMasterClient = player.ActorNumber == actor;
        }
    }

    /// <summary>
    /// Builds a new array in order of actor number, so a list the game already holds keeps its
    /// members while players come and go.
    /// </summary>
    private void RefreshPlayerList() => _playerList = [.. _players.Values];
}
