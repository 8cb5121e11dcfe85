using Microsoft.Extensions.Options;
using Velmoran.RoomServer.Hosting;
using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The default lobby. Rooms report every change of their count or flags and their end; the lobby
/// gathers changes for a short while and then sends the whole list to every subscribed server.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class LobbyGrain(IOptions<RoomServerOptions> options, TimeProvider time) : Grain, ILobbyGrain
{
    /// <summary>A server that has not renewed its subscription for this long is dropped.</summary>
    private static readonly TimeSpan SubscriptionLife = TimeSpan.FromMinutes(3);

    private readonly RoomServerOptions _options = options.Value;
    private readonly Dictionary<string, Entry> _rooms = [];

    // Rooms with a free seat, oldest first: the random join fills the oldest room first.
    private readonly SortedSet<(long Order, string Name)> _free = [];
    private readonly Dictionary<ILobbyFeed, DateTimeOffset> _feeds = [];
    private long _nextOrder;
    private IGrainTimer? _publish;

    public Task Report(RoomListEntry entry)
    {
        if (!_rooms.TryGetValue(entry.Name, out var known))
        {
            known = new Entry(_nextOrder++);
            _rooms[entry.Name] = known;
        }
        known.Room = entry;
        known.Promised = 0;
        UpdateFree(entry.Name, known);
        Changed();
        return Task.CompletedTask;
    }

    public Task Remove(string roomName)
    {
        if (_rooms.Remove(roomName, out var known))
        {
            _free.Remove((known.Order, roomName));
            Changed();
        }
        return Task.CompletedTask;
    }

    public Task<string[]> FindRandom()
    {
        var names = _free.Take(3).Select(f => f.Name).ToArray();
        if (names.Length > 0)
        {
            var first = _rooms[names[0]];
            first.Promised++;
            UpdateFree(names[0], first);
        }
        return Task.FromResult(names);
    }

    public Task<RoomListEntry[]> Subscribe(ILobbyFeed feed)
    {
        var now = time.GetUtcNow();
        _feeds[feed] = now;
        foreach (var stale in _feeds.Where(f => now - f.Value > SubscriptionLife).Select(f => f.Key).ToList())
        {
            _feeds.Remove(stale);
        }
        return Task.FromResult(List());
    }

    private void UpdateFree(string name, Entry entry)
    {
        var room = entry.Room!;
        if (room.IsOpen && room.PlayerCount + entry.Promised < room.MaxPlayers)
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
        return Task.CompletedTask;
    }

    /// <summary>The visible rooms, those with free seats first, up to the list's limit.</summary>
    private RoomListEntry[] List()
    {
        var free = _free.Select(f => _rooms[f.Name].Room!);
        var rest = _rooms.Values.Where(e => !_free.Contains((e.Order, e.Room!.Name))).Select(e => e.Room!);
        return [.. free.Concat(rest).Take(_options.RoomListLimit)];
    }

    private sealed class Entry(long order)
    {
        public long Order { get; } = order;

        public RoomListEntry? Room { get; set; }

        /// <summary>Seats handed out by the random join that the room has not reported yet.</summary>
        public int Promised { get; set; }
    }
}
