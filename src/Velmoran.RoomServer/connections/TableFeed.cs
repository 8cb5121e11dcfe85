using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// This server's shared-table inbox: views and rosters go to their connections' outboxes, which write
/// them one at a time; a device keeps only the newest view, so a view still waiting is replaced by a
/// newer one, and a reader that does not read costs only its own connection.
/// </summary>
public sealed class TableFeed(ConnectionRegistry connections) : ITableFeed
{
    public Task DeliverView(string connectionId, TableView view)
    {
        connections.Get(connectionId)?.Outbox.SendTableView(view);
        return Task.CompletedTask;
    }

    public Task DeliverRoster(string connectionId, TableRoster roster)
    {
        connections.Get(connectionId)?.Outbox.SendTableRoster(roster);
        return Task.CompletedTask;
    }
}
