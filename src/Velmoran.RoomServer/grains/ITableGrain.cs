using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>
/// One shared table, keyed by its name (apart from the rooms' names): up to four people sit down in
/// the order they come, the master (the first) starts it, computer seats fill the empty places, and
/// the table runs the game's own headless table. A seat is named by its ticket, never by a number the
/// device sends.
/// </summary>
public interface ITableGrain : IGrainWithStringKey
{
    Task<SharedSeatReply> Sit(string nickName, string connectionId, ITableFeed feed);

    /// <summary>
    /// Takes a seat back with its ticket (after a dropped connection, or on a table taken up by another
    /// server); a seat the computer has taken is watched. Asked again by the same connection, it only
    /// sends the seat its view.
    /// </summary>
    Task<SharedSeatReply> Rejoin(string ticket, string connectionId, ITableFeed feed);

    /// <summary>The master starts the game; null when started, else the reason.</summary>
    Task<string?> Start(string ticket);

    Task<TableMoveReply> Move(string ticket, TableMove move);

    /// <summary>The seat's connection has ended: before the game its place is freed, during it the seat is held.</summary>
    Task Drop(string ticket, string connectionId);

    /// <summary>The game's seed and log of changes as JSON (<see cref="Velmoran.Game.SharedGameLog"/>), empty before it begins.</summary>
    Task<string> ReadLog();
}
