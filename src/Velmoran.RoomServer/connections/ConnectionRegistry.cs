using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>The connections of this server and the rate buckets of the rooms they are in.</summary>
public sealed class ConnectionRegistry(IOptions<RoomServerOptions> options, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, ConnectionState> _connections = new();
    private readonly Dictionary<string, RoomBucket> _rooms = [];
    private readonly BucketRule _roomRule = new(time, options.Value.RoomBurst, options.Value.RoomRate);
    private readonly BucketRule _connectionRule = new(time, options.Value.ConnectionBurst, options.Value.ConnectionRate);

    /// <summary>A new bucket for one connection's calls.</summary>
    public TokenBucket ConnectionBucket() => new(_connectionRule);

    public int Count => _connections.Count;

    /// <summary>Runs <paramref name="action"/> for every connection, without a copy of the set.</summary>
    public void ForEach(Action<ConnectionState> action)
    {
        foreach (var pair in _connections)
        {
            action(pair.Value);
        }
    }

    public void Add(ConnectionState state) => _connections[state.ConnectionId] = state;

    public ConnectionState? Get(string connectionId) => _connections.GetValueOrDefault(connectionId);

    /// <summary>Takes the connection out and marks it gone: from then on it enters no room.</summary>
    public ConnectionState? Remove(string connectionId)
    {
        if (!_connections.TryRemove(connectionId, out var state))
        {
            return null;
        }
        lock (state)
        {
            state.Gone = true;
        }
        return state;
    }

    /// <summary>Records the room the player entered; false when the connection has gone meanwhile.</summary>
    public bool EnterRoom(ConnectionState state, string room, int actor)
    {
        lock (state)
        {
            if (state.Gone)
            {
                return false;
            }
            state.Room = room;
            state.Actor = actor;
            lock (_rooms)
            {
                if (!_rooms.TryGetValue(room, out var bucket))
                {
                    bucket = new RoomBucket(new TokenBucket(_roomRule));
                    _rooms[room] = bucket;
                }
                bucket.Holders++;
                state.RoomBucket = bucket;
            }
            return true;
        }
    }

    /// <summary>The connections that are in a room now.</summary>
    public IEnumerable<ConnectionState> InRooms() => _connections.Values.Where(c => c.Room is not null);

    /// <summary>Takes the player out of this room, if it is still in it with this number (the room was lost); false otherwise.</summary>
    public bool LoseRoom(ConnectionState state, string room, int actor)
    {
        lock (state)
        {
            if (state.Room != room || state.Actor != actor)
            {
                return false;
            }
            LeaveRoom(state);
            return true;
        }
    }

    public void LeaveRoom(ConnectionState state)
    {
        lock (state)
        {
            if (state.Room is not { } room)
            {
                return;
            }
            lock (_rooms)
            {
                if (state.RoomBucket is { } bucket && --bucket.Holders == 0)
                {
                    _rooms.Remove(room);
                }
            }
            state.Room = null;
            state.Actor = 0;
            state.RoomBucket = null;
        }
    }
}
