using Microsoft.Extensions.Options;
using Velmoran.RoomServer.Hosting;
using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A room. It is live from a successful create until its last player leaves, then vacant again and
/// gone from memory. The grain runs one call at a time, so the order in which it stamps events is
/// the order every player sees them in.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed partial class RoomGrain(IOptions<RoomServerOptions> options, RoomCounters counters) : Grain, IRoomGrain
{
    private readonly RoomServerOptions _options = options.Value;
    private readonly SortedDictionary<int, Member> _members = [];
    private readonly OrderedDictionary<long, ObjectCreation> _objects = [];
    private bool _live;
    private long _roomId;
    private byte _maxPlayers;
    private bool _isOpen;
    private bool _isVisible;
    private int _nextActor;
    private int _master;
    private SceneRef? _scene;
    private long _reports;

    private string Name => this.GetPrimaryKeyString();

    private ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(0);

    public Task<RoomReply> Create(CreateRoomRequest request, RoomMember member)
    {
        if (_live)
        {
            return Task.FromResult(RoomReply.Refused(RoomError.NameTaken, $"A room named {Name} already exists."));
        }
        if (request.MaxPlayers < 1)
        {
            return Task.FromResult(RoomReply.Refused(RoomError.InvalidSize, "A room takes 1 to 255 players."));
        }
        _live = true;
        counters.RoomOpened();
        _roomId = Random.Shared.NextInt64(1, long.MaxValue);
        _maxPlayers = request.MaxPlayers;
        _isOpen = request.IsOpen;
        _isVisible = request.IsVisible;
        _nextActor = 1;
        _scene = null;
        var reply = Admit(member);
        ReportToLobby();
        return Task.FromResult(reply);
    }

    public Task<RoomReply> Join(RoomMember member)
    {
        if (!_live)
        {
            DeactivateOnIdle();
            return Task.FromResult(RoomReply.Refused(RoomError.NoSuchRoom, $"There is no room named {Name}."));
        }
        if (!_isOpen)
        {
            return Task.FromResult(RoomReply.Refused(RoomError.RoomClosed, $"Room {Name} is closed."));
        }
        if (_members.Count >= _maxPlayers)
        {
            return Task.FromResult(RoomReply.Refused(RoomError.RoomFull, $"Room {Name} is full."));
        }
        var reply = Admit(member);
        ReportToLobby();
        return Task.FromResult(reply);
    }

    public Task Leave(int actor, string connectionId)
    {
        if (!IsMember(actor, connectionId))
        {
            return Task.CompletedTask;
        }
        _members.Remove(actor);
        foreach (var id in _objects.Keys.Where(id => ViewIds.OwnerOf(id) == actor).ToList())
        {
            _objects.Remove(id);
        }
        if (_members.Count == 0)
        {
            _live = false;
            counters.RoomClosed();
            _objects.Clear();
            ReportToLobby(closed: true);
            DeactivateOnIdle();
            return Task.CompletedTask;
        }
        if (_master == actor)
        {
            // The lowest number left takes over, and every player hears it in this event, before
            // anything the new master sends.
            _master = _members.Keys.First();
        }
        Send(new PlayerLeft(actor, _master), exceptActor: 0);
        ReportToLobby();
        return Task.CompletedTask;
    }

    public Task Rename(int actor, string connectionId, string nickName)
    {
        if (IsMember(actor, connectionId))
        {
            var member = _members[actor];
            member.Info = member.Info with { NickName = nickName };
            Send(new PlayerRenamed(actor, nickName), exceptActor: actor);
        }
        return Task.CompletedTask;
    }

    private RoomReply Admit(RoomMember member)
    {
        var actor = _nextActor++;
        var info = new PlayerInfo(actor, member.NickName);
        Send(new PlayerEntered(info), exceptActor: 0);
        _members[actor] = new Member(info, member.ConnectionId, member.Feed);
        if (_members.Count == 1)
        {
            _master = actor;
        }
        return RoomReply.Joined(new RoomSnapshot(
            Name, _roomId, _maxPlayers, _isOpen, _isVisible, actor, _master,
            [.. _members.Values.Select(m => m.Info)], _scene, [.. _objects.Values]));
    }

    private bool IsMember(int actor, string connectionId) =>
        _live && _members.TryGetValue(actor, out var member) && member.ConnectionId == connectionId;

    /// <summary>Tells the lobby the room as it now stands (one way: the player's answer does not wait for the lobby).</summary>
    private void ReportToLobby(bool closed = false)
    {
        var entry = closed || !_isVisible ? null : new RoomListEntry(Name, (byte)_members.Count, _maxPlayers, _isOpen);
        _ = Lobby.Report(new RoomReport(Name, _roomId, ++_reports, entry, closed));
    }

    private sealed class Member(PlayerInfo info, string connectionId, IRoomFeed feed)
    {
        public PlayerInfo Info { get; set; } = info;

        public string ConnectionId { get; } = connectionId;

        public IRoomFeed Feed { get; } = feed;

        /// <summary>The last number stamped on an event for this player.</summary>
        public long Seq { get; set; }

        public int Objects { get; set; }
    }
}
