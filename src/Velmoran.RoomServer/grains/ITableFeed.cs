using Orleans.Concurrency;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

/// <summary>A server's inbox for shared tables: each view or roster goes to the connection it names.</summary>
public interface ITableFeed : IGrainObserver
{
    [OneWay]
    Task DeliverView(string connectionId, TableView view);

    [OneWay]
    Task DeliverRoster(string connectionId, TableRoster roster);
}
