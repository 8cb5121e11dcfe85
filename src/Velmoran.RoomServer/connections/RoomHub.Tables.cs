using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

// Shared tables: the list of open ones, sitting down, starting, moves and coming back. The seat is the connection's own, by
// the ticket the table gave it; a device never names a seat number.
public sealed partial class RoomHub
{
    /// <summary>Sits down at the shared table of this name (made when first asked for), before its game begins.</summary>
    public async Task<SharedSeatReply> ShareTable(string tableName)
    {
        var state = State();
        if (checks.RoomName(tableName, out var clean) is { } badName)
        {
            return SharedSeatReply.Refused(tableName ?? "", badName);
        }

        if (state.SharedTable is not null)
        {
            return SharedSeatReply.Refused(clean, "Ye already sit at a shared table.");
        }

        return await SitAt(state, clean);
    }

    /// <summary>Opens a shared table of a new name (the service names it) and sits down there as its master.</summary>
    public async Task<SharedSeatReply> OpenTable()
    {
        var state = State();
        if (state.SharedTable is not null)
        {
            return SharedSeatReply.Refused("", "Ye already sit at a shared table.");
        }

        var name = await TableNames().Open(state.ConnectionId);
        return await SitAt(state, name);
    }

    /// <summary>The shared tables whose game has not begun, oldest first, with how many sit at each.</summary>
    public Task<SharedTableEntry[]> SharedTables() => TableNames().List();

    /// <summary>Takes a seat back with its ticket after a dropped connection (or watches, when the computer has it).</summary>
    public async Task<SharedSeatReply> RejoinTable(string tableName, string ticket)
    {
        var state = State();
        if (checks.RoomName(tableName, out var clean) is { } badName)
        {
            return SharedSeatReply.Refused(tableName ?? "", badName);
        }

        if (state.SharedTable is not null)
        {
            return SharedSeatReply.Refused(clean, "Ye already sit at a shared table.");
        }

        var reply = await Table(clean).Rejoin(ticket ?? "", state.ConnectionId, feeds.Tables!);
        Take(state, reply);
        if (!reply.Seated && reply.Reason.Length == 0)
        {
            // Watching, with the ticket kept so a table taken up elsewhere can be watched again; the
            // ticket's seat is the computer's, so it makes no move, and the drop of this connection takes
            // the watcher off the table's list.
            state.Seat = new TableSeat(clean, ticket ?? "");
        }

        return reply;
    }

    /// <summary>The master starts the table's game; the empty seats are the computer's. Null when started.</summary>
    public async Task<string?> StartTable()
    {
        if (State() is not { SharedTable: { } table } state)
        {
            return "Ye sit at no shared table.";
        }

        var refused = await Table(table).Start(state.SeatTicket);
        if (refused is null)
        {
            await TableNames().Started(table);
        }

        return refused;
    }

    /// <summary>A move of the player's own seat.</summary>
    public Task<TableMoveReply> TableMove(TableMove move)
    {
        var state = State();
        if (move is null || move.MoveId is not { Length: > 0 and <= 64 })
        {
            return Task.FromResult(new TableMoveReply(move?.MoveId ?? "", false, false, "A move needs an id of 1 to 64 characters.", 0));
        }

        return state.SharedTable is { } table
            ? Table(table).Move(state.SeatTicket, move)
            : Task.FromResult(new TableMoveReply(move.MoveId, false, false, "Ye sit at no shared table.", 0));
    }

    private async Task<SharedSeatReply> SitAt(ConnectionState state, string table)
    {
        var reply = await Table(table).Sit(state.NickName, state.ConnectionId, feeds.Tables!);
        Take(state, reply);
        if (reply.Seated)
        {
            await TableNames().Seated(table, state.ConnectionId);
        }
        else
        {
            await TableNames().Left(table, state.ConnectionId);
        }

        return reply;
    }

    private static void Take(ConnectionState state, SharedSeatReply reply)
    {
        if (reply.Seated)
        {
            state.Seat = new TableSeat(reply.Table, reply.Ticket);
        }
    }

    private async Task LeaveSharedTable(ConnectionState state)
    {
        if (state.SharedTable is { } table)
        {
            await Table(table).Drop(state.SeatTicket, state.ConnectionId);
            await TableNames().Left(table, state.ConnectionId);
        }
    }

    private ITableGrain Table(string name) => grains.GetGrain<ITableGrain>(name);

    private ITableNamesGrain TableNames() => grains.GetGrain<ITableNamesGrain>(0);
}
