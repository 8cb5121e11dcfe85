using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>
/// The answer to sitting down at, or coming back to, a shared table: the seat and its ticket (which
/// takes the seat back after a dropped connection), or why not. Seat -1 with no reason: watching.
/// </summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record SharedSeatReply(
    [property: Key(0)][Id(0)] bool Seated,
    [property: Key(1)][Id(1)] string Reason,
    [property: Key(2)][Id(2)] string Table,
    [property: Key(3)][Id(3)] int Seat,
    [property: Key(4)][Id(4)] string Ticket,
    [property: Key(5)][Id(5)] bool IsMaster)
{
    public static SharedSeatReply Refused(string table, string reason) => new(false, reason, table, -1, "", false);
}

/// <summary>A shared table's waiting room: who sits where (empty names are empty seats), its master's seat, and whether the game has begun.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record TableRoster(
    [property: Key(0)][Id(0)] string Table,
    [property: Key(1)][Id(1)] string[] Names,
    [property: Key(2)][Id(2)] SeatKind[] Seats,
    [property: Key(3)][Id(3)] int MasterSeat,
    [property: Key(4)][Id(4)] bool Started);
