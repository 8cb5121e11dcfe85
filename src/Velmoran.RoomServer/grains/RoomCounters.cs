namespace Velmoran.RoomServer.Grains;

/// <summary>
/// The live rooms held on this server, by name: counted for the stats page and the load driver, renewed
/// in the lobby, and told when another server of the cluster dies.
/// </summary>
public sealed class RoomCounters
{
    // A plain dictionary under its lock: a quarter of the players' count of rooms, each entry half the
    // size of a concurrent dictionary's node, and rooms open and close far less often than they are read.
    private readonly Dictionary<string, long> _rooms = [];

    public int Rooms
    {
        get
        {
            lock (_rooms)
            {
                return _rooms.Count;
            }
        }
    }

    /// <summary>The names of the live rooms held here, as they stand now.</summary>
    public string[] Names
    {
        get
        {
            lock (_rooms)
            {
                return [.. _rooms.Keys];
            }
        }
    }

    public bool Holds(string name)
    {
        lock (_rooms)
        {
            return _rooms.ContainsKey(name);
        }
    }

    public void RoomOpened(string name, long roomId)
    {
        lock (_rooms)
        {
            _rooms[name] = roomId;
        }
    }

    /// <summary>The room of this name closed; a newer room of the same name opened since stays.</summary>
    public void RoomClosed(string name, long roomId)
    {
        lock (_rooms)
        {
            if (_rooms.TryGetValue(name, out var id) && id == roomId)
            {
                _rooms.Remove(name);
            }
        }
    }
}
