using System.Collections.Concurrent;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The live rooms held on this server, by name: counted for the stats page and the load driver, renewed
/// in the lobby, and told when another server of the cluster dies.
/// </summary>
public sealed class RoomCounters
{
    private readonly ConcurrentDictionary<string, long> _rooms = new();

    public int Rooms => _rooms.Count;

    /// <summary>The names of the live rooms held here, as they stand now.</summary>
    public string[] Names => [.. _rooms.Keys];

    public bool Holds(string name) => _rooms.ContainsKey(name);

    public void RoomOpened(string name, long roomId) => _rooms[name] = roomId;

    public void RoomClosed(string name, long roomId) => _rooms.TryRemove(KeyValuePair.Create(name, roomId));
}
