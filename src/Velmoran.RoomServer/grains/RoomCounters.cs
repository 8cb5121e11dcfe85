namespace Velmoran.RoomServer.Grains;

/// <summary>Live rooms held on this server, for the stats page and the load driver.</summary>
public sealed class RoomCounters
{
    private int _rooms;

    public int Rooms => Volatile.Read(ref _rooms);

    public void RoomOpened() => Interlocked.Increment(ref _rooms);

    public void RoomClosed() => Interlocked.Decrement(ref _rooms);
}
