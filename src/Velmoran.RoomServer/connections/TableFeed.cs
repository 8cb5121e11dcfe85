using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>This server's shared-table inbox: views and rosters go straight to their connections (a device keeps the newest view).</summary>
public sealed class TableFeed(IHubContext<RoomHub> hub, ConnectionRegistry connections) : ITableFeed
{
    public Task DeliverView(string connectionId, TableView view) =>
        connections.Get(connectionId) is null ? Task.CompletedTask : hub.Clients.Client(connectionId).SendAsync(HubNames.TableView, view);

    public Task DeliverRoster(string connectionId, TableRoster roster) =>
        connections.Get(connectionId) is null ? Task.CompletedTask : hub.Clients.Client(connectionId).SendAsync(HubNames.TableRoster, roster);
}
