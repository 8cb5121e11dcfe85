using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The default lobby. Rooms report every change of their count or flags and their end, one way; the
/// lobby keeps the free-room index a random join is answered from, and sends the list to every
/// subscribed server at most once per <see cref="RoomServerOptions.RoomListDelay"/>, the state as it
/// stands then (changes in between are folded into it). Every entry and every subscription is held on a
/// lease that its server renews (<see cref="ClusterSettings.LeaseRenewal"/>): a server that dies takes
/// its rooms out of the list when the cluster declares it dead, or at the latest when their leases run
/// out; a lobby that is made anew, after its own server died, is filled again from the renewals.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
[Orleans.Placement.PreferLocalPlacement]
public sealed class LobbyGrain(IOptions<RoomServerOptions> options, TimeProvider time) : Grain, ILobbyGrain
{

    /// <summary>How long a closed room's id is remembered, so a report that overtook its close cannot bring it back.</summary>
    private static readonly TimeSpan ClosedMemory = TimeSpan.FromMinutes(1);

    /// <summary>Rooms a random join is offered at once: the first is counted as taken, the others are for a lost race.</summary>
    private const int RandomOffer = 3;

    private readonly RoomServerOptions _options = options.Value;

    // Every live room that has reported, listed or hidden.
    private readonly Dictionary<string, Entry> _rooms = [];

    // Listed rooms with a free seat, oldest first: the random join fills the oldest room first.
    private readonly SortedSet<(long Order, string Name)> _free = [];
    private readonly HashSet<long> _closed = [];
    private readonly Queue<(DateTimeOffset At, long RoomId)> _closedOrder = new();
    private readonly Dictionary<ILobbyFeed, (DateTimeOffset At, SiloAddress? Server)> _feeds = [];
    private long _nextOrder;
    private IGrainTimer? _publish;
    private IGrainTimer? _sweep;

    private TimeSpan Lease => _options.Cluster.Lease;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var period = _options.Cluster.LeaseRenewal;
        _sweep = this.RegisterGrainTimer(Sweep, period, period);
        return Task.CompletedTask;
    }

    public Task Report(RoomReport report)
    {
        if (_closed.Contains(report.RoomId))
        {
            return Task.CompletedTask;
        }
        _rooms.TryGetValue(report.Name, out var known);
        if (known is not null && known.RoomId == report.RoomId && known.Version >= report.Version)
        {
            return Task.CompletedTask;
        }
        if (report.Closed)
        {
            Forget(report.Name, known);
            _closed.Add(report.RoomId);
            _closedOrder.Enqueue((time.GetUtcNow(), report.RoomId));
            Changed();
            return Task.CompletedTask;
        }
        if (known is null || known.RoomId != report.RoomId)
        {
            // A new room, or a new life of a name whose close has not come in yet.
            Forget(report.Name, known);
            known = new Entry(_nextOrder++, report.RoomId);
            _rooms[report.Name] = known;
        }
        var wasListed = known.Room is not null;
        known.Server = report.Server;
        known.RenewedAt = time.GetUtcNow();
        known.Version = report.Version;
        known.Room = report.Entry;
        known.Promised = 0;
        UpdateFree(report.Name, known);
        if (wasListed || known.Room is not null)
        {
            Changed();
        }
        return Task.CompletedTask;
    }

    public Task<string[]> FindRandom()
    {
        var count = Math.Min(RandomOffer, _free.Count);
        var names = new string[count];
        var i = 0;
        foreach (var (_, name) in _free)
        {
            if (i == count)
            {
                break;
            }
            names[i++] = name;
        }
        if (count > 0)
        {
            var first = _rooms[names[0]];
            first.Promised++;
            UpdateFree(names[0], first);
        }
        return Task.FromResult(names);
    }

    public Task<RoomListEntry[]> Subscribe(ILobbyFeed feed)
    {
        _feeds[feed] = (time.GetUtcNow(), _feeds.GetValueOrDefault(feed).Server);
        return Task.FromResult(List());
    }

    public Task<string[]> Renew(ILobbyFeed feed, SiloAddress server, string[] rooms)
    {
        var now = time.GetUtcNow();
        if (!_feeds.ContainsKey(feed))
        {
            // A new lobby (its server died) or a lapsed subscription: this server hears the list soon.
            Changed();
        }
        _feeds[feed] = (now, server);
        List<string>? unknown = null;
        foreach (var name in rooms)
        {
            if (_rooms.TryGetValue(name, out var entry) && server.Equals(entry.Server))
            {
                entry.RenewedAt = now;
            }
            else
            {
                (unknown ??= []).Add(name);
            }
        }
        return Task.FromResult(unknown?.ToArray() ?? []);
    }

    public Task ServerLost(SiloAddress server)
    {
        var lost = _rooms.Where(r => server.Equals(r.Value.Server)).ToList();
        foreach (var (name, entry) in lost)
        {
            Forget(name, entry);
        }
        foreach (var feed in _feeds.Where(f => server.Equals(f.Value.Server)).Select(f => f.Key).ToList())
        {
            _feeds.Remove(feed);
        }
        if (lost.Count > 0)
        {
            Changed();
        }
        return Task.CompletedTask;
    }

    /// <summary>Drops the rooms and subscriptions whose leases ran out (their server stopped renewing them).</summary>
    private Task Sweep()
    {
        var before = time.GetUtcNow() - Lease;
        var lapsed = _rooms.Where(r => r.Value.RenewedAt < before).ToList();
        foreach (var (name, entry) in lapsed)
        {
            Forget(name, entry);
        }
        foreach (var feed in _feeds.Where(f => f.Value.At < before).Select(f => f.Key).ToList())
        {
            _feeds.Remove(feed);
        }
        if (lapsed.Any(r => r.Value.Room is not null))
        {
            Changed();
        }
        return Task.CompletedTask;
    }

    private void Forget(string name, Entry? known)
    {
        if (known is not null)
        {
            _free.Remove((known.Order, name));
            _rooms.Remove(name);
        }
    }

    private void UpdateFree(string name, Entry entry)
    {
        if (entry.Room is { IsOpen: true } room && room.PlayerCount + entry.Promised < room.MaxPlayers)
        {
            _free.Add((entry.Order, name));
        }
        else
        {
            _free.Remove((entry.Order, name));
        }
    }

    private void Changed()
    {
        _publish ??= this.RegisterGrainTimer(Publish, _options.RoomListDelay, Timeout.InfiniteTimeSpan);
    }

    private Task Publish()
    {
        _publish?.Dispose();
        _publish = null;
        var list = List();
        foreach (var feed in _feeds.Keys)
        {
            _ = feed.RoomListChanged(list);
        }
        var forgetBefore = time.GetUtcNow() - ClosedMemory;
        while (_closedOrder.TryPeek(out var closed) && closed.At < forgetBefore)
        {
            _closed.Remove(_closedOrder.Dequeue().RoomId);
        }
        return Task.CompletedTask;
    }

    /// <summary>The visible rooms, those with free seats first (oldest first), up to the list's limit.</summary>
    private RoomListEntry[] List()
    {
        var list = new List<RoomListEntry>(Math.Min(_options.RoomListLimit, _rooms.Count));
        foreach (var (_, name) in _free)
        {
            if (list.Count == _options.RoomListLimit)
            {
                return [.. list];
            }
            list.Add(_rooms[name].Room!);
        }
        foreach (var (name, entry) in _rooms)
        {
            if (list.Count == _options.RoomListLimit)
            {
                break;
            }
            if (entry.Room is { } room && !_free.Contains((entry.Order, name)))
            {
                list.Add(room);
            }
        }
        return [.. list];
    }

    private sealed class Entry(long order, long roomId)
    {
        public long Order { get; } = order;

        public long RoomId { get; } = roomId;

        public long Version { get; set; }

        /// <summary>The server the room lives on, and when it last renewed the room's lease.</summary>
        public SiloAddress? Server { get; set; }

        public DateTimeOffset RenewedAt { get; set; }

        /// <summary>The room as listed; null while it is hidden.</summary>
        public RoomListEntry? Room { get; set; }

        /// <summary>Seats handed out by the random join that the room has not reported yet.</summary>
        public int Promised { get; set; }
    }
}
