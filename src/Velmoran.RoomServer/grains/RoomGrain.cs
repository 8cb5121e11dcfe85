using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// A room. It is live from a successful create until its last player leaves, then vacant again and
/// gone from memory. The grain runs one call at a time, so the order in which it stamps events is
/// the order every player sees them in. It lives on the server of the player who made it (a room's
/// life is no longer than its server's: when that dies, the room is lost, and its players elsewhere
/// are told so by their own servers).
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
[Orleans.Placement.PreferLocalPlacement]
public sealed partial class RoomGrain(IOptions<RoomServerOptions> options, RoomCounters counters, ILocalSiloDetails silo, IClusterMembershipService membership) : Grain, IRoomGrain
{
    private readonly RoomServerOptions _options = options.Value;
    // The members in the order of their numbers: a newcomer's number is always the highest yet.
    private readonly List<Member> _members = [];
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
    // The resource paths' and creation data's bytes of the stored objects (a join's snapshot carries them all).
    private int _objectBytes;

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
        _roomId = Random.Shared.NextInt64(1, long.MaxValue);
        counters.RoomOpened(Name, _roomId);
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
        if (IsMember(actor, connectionId) && Remove(actor))
        {
            ReportToLobby();
        }
        return Task.CompletedTask;
    }

    public Task DropServer(SiloAddress server)
    {
        if (!_live)
        {
            return Task.CompletedTask;
        }
        var gone = _members.Where(m => m.Server.Equals(server)).Select(m => m.Actor).ToList();
        var open = gone.Count > 0;
        foreach (var actor in gone)
        {
            open = Remove(actor);
        }
        if (open && gone.Count > 0)
        {
            ReportToLobby();
        }
        return Task.CompletedTask;
    }

    public Task<int[]> NotMembers(int[] actors, string[] connectionIds)
    {
        if (!_live)
        {
            DeactivateOnIdle();
        }
        var missing = new List<int>();
        for (var i = 0; i < actors.Length && i < connectionIds.Length; i++)
        {
            if (!IsMember(actors[i], connectionIds[i]))
            {
                missing.Add(actors[i]);
            }
        }
        return Task.FromResult(missing.ToArray());
    }

    public Task Relist()
    {
        if (_live)
        {
            ReportToLobby();
        }
        else
        {
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // A live room goes from memory only with its server (a stop): it is no longer held here.
        if (!_live)
        {
            return Task.CompletedTask;
        }
        if (reason.ReasonCode == DeactivationReasonCode.DirectoryFailure)
        {
            // The room's directory entry died with another server, and the cluster takes this activation
            // away: the next one, on this server, takes the room over and it goes on (the name stays
            // held here meanwhile, so it is not taken for lost).
            _ = GrainFactory.GetGrain<IRoomGrain>(Name).Restore(new RoomState(
                _roomId, _maxPlayers, _isOpen, _isVisible, _nextActor, _master, _scene, _reports,
                [.. _members.Select(m => new MemberState(m.Actor, m.NickName, m.ConnectionId, m.Feed, m.Server, m.Seq, m.Objects))],
                [.. _objects.Values]));
            return Task.CompletedTask;
        }
        counters.RoomClosed(Name, _roomId);
        return Task.CompletedTask;
    }

    public Task Restore(RoomState state)
    {
        if (_live)
        {
            return Task.CompletedTask;
        }
        _live = true;
        _roomId = state.RoomId;
        _maxPlayers = state.MaxPlayers;
        _isOpen = state.IsOpen;
        _isVisible = state.IsVisible;
        _nextActor = state.NextActor;
        _master = state.Master;
        _scene = state.Scene;
        _reports = state.Reports;
        _members.Clear();
        _members.AddRange(state.Members.Select(m => new Member(m.Actor, m.NickName, m.ConnectionId, m.Feed, m.Server) { Seq = m.Seq, Objects = m.Objects }));
        _objects.Clear();
        foreach (var creation in state.Objects)
        {
            _objects.Add(creation.ViewId, creation);
        }
        counters.RoomOpened(Name, _roomId);
        // The server whose death moved the room is dead by now: its players go as DropServer would drop them.
        var snapshot = membership.CurrentSnapshot;
        foreach (var dead in _members.Select(m => m.Server).Distinct().Where(s => snapshot.GetSiloStatus(s) == SiloStatus.Dead).ToList())
        {
            DropServer(dead);
        }
        if (_live)
        {
            ReportToLobby();
        }
        return Task.CompletedTask;
    }

    /// <summary>Takes a member out; false when that emptied the room, which is then closed (and told to the lobby).</summary>
    private bool Remove(int actor)
    {
        _members.RemoveAt(IndexOf(actor));
        foreach (var id in _objects.Keys.Where(id => ViewIds.OwnerOf(id) == actor).ToList())
        {
            _objectBytes -= StoredBytes(_objects[id]);
            _objects.Remove(id);
        }
        if (_members.Count == 0)
        {
            _live = false;
            counters.RoomClosed(Name, _roomId);
            _objects.Clear();
            _objectBytes = 0;
            ReportToLobby(closed: true);
            DeactivateOnIdle();
            return false;
        }
        if (_master == actor)
        {
            // The lowest number left takes over, and every player hears it in this event, before
            // anything the new master sends.
            _master = _members[0].Actor;
        }
        Send(new PlayerLeft(actor, _master), exceptActor: 0);
        return true;
    }

    public Task Rename(int actor, string connectionId, string nickName)
    {
        if (IsMember(actor, connectionId))
        {
            var member = Find(actor)!;
            var unique = UniqueName(nickName, actor);
            member.NickName = unique;
            // The player hears its own name only when the room had to make it another's apart.
            Send(new PlayerRenamed(actor, unique), exceptActor: unique == nickName ? actor : 0);
        }
        return Task.CompletedTask;
    }

    private RoomReply Admit(RoomMember member)
    {
        var actor = _nextActor++;
        var nickName = UniqueName(member.NickName, actor);
        var info = new PlayerInfo(actor, nickName);
        Send(new PlayerEntered(info), exceptActor: 0);
        _members.Add(new Member(actor, nickName, member.ConnectionId, member.Feed, member.Server));
        if (_members.Count == 1)
        {
            _master = actor;
        }
        return RoomReply.Joined(new RoomSnapshot(
            Name, _roomId, _maxPlayers, _isOpen, _isVisible, actor, _master,
            [.. _members.Select(m => m.Info)], _scene, [.. _objects.Values]));
    }

    /// <summary>The name, or the name and the lowest free number after it ("Ann 2"), so no two players of the room read alike.</summary>
    private string UniqueName(string wanted, int actor)
    {
        var taken = _members.Where(m => m.Actor != actor).Select(m => NameKey(m.NickName)).ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(NameKey(wanted)))
        {
            return wanted;
        }
        for (var n = 2; ; n++)
        {
            var candidate = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{wanted} {n}");
            if (!taken.Contains(NameKey(candidate)))
            {
                return candidate;
            }
        }
    }

    /// <summary>What two names that read alike share: compatibility forms folded, marks dropped, case ignored.</summary>
    private static string NameKey(string name)
    {
        var decomposed = name.Normalize(System.Text.NormalizationForm.FormKD);
        var key = new System.Text.StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (char.GetUnicodeCategory(c) is not (System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark))
            {
                key.Append(char.ToUpperInvariant(c));
            }
        }
        return key.ToString();
    }

    private static int StoredBytes(ObjectCreation creation) =>
        System.Text.Encoding.UTF8.GetByteCount(creation.ResourcePath) + (creation.Data?.Length ?? 0);

    private bool IsMember(int actor, string connectionId) =>
        _live && Find(actor) is { } member && member.ConnectionId == connectionId;

    private Member? Find(int actor)
    {
        var at = IndexOf(actor);
        return at < 0 ? null : _members[at];
    }

    private int IndexOf(int actor)
    {
        int low = 0, high = _members.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var found = _members[middle].Actor;
            if (found == actor)
            {
                return middle;
            }
            if (found < actor)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return -1;
    }

    /// <summary>Tells the lobby the room as it now stands (one way: the player's answer does not wait for the lobby).</summary>
    private void ReportToLobby(bool closed = false)
    {
        var entry = closed || !_isVisible ? null : new RoomListEntry(Name, (byte)_members.Count, _maxPlayers, _isOpen);
        _ = Lobby.Report(new RoomReport(Name, _roomId, ++_reports, entry, closed, silo.SiloAddress));
    }

    private sealed class Member(int actor, string nickName, string connectionId, IRoomFeed feed, SiloAddress server)
    {
        public int Actor { get; } = actor;

        public string NickName { get; set; } = nickName;

        public PlayerInfo Info => new(Actor, NickName);

        public string ConnectionId { get; } = connectionId;

        public IRoomFeed Feed { get; } = feed;

        /// <summary>The server the player's connection is on.</summary>
        public SiloAddress Server { get; } = server;

        /// <summary>The last number stamped on an event for this player.</summary>
        public long Seq { get; set; }

        public int Objects { get; set; }
    }
}
