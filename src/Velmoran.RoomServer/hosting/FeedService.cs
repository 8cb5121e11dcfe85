using Microsoft.Extensions.Options;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// Once the cluster runs, makes this server's room and lobby inboxes reachable and subscribes to the
/// lobby. Every <see cref="ClusterSettings.LeaseRenewal"/> it renews the subscription and the leases of
/// the live rooms held here; the rooms the lobby does not know (a lobby made anew) report again.
/// </summary>
public sealed class FeedService(
    IGrainFactory grains,
    ILocalSiloDetails silo,
    RoomFeed rooms,
    TableFeed tables,
    LobbyFeed lobby,
    FeedReferences references,
    RoomCounters held,
    IOptions<RoomServerOptions> options,
    TimeProvider time) : IHostedService, IDisposable
{
    private ITimer? _renew;
    private int _renewing;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        references.Server = silo.SiloAddress;
        references.Rooms = grains.CreateObjectReference<IRoomFeed>(rooms);
        references.Lobby = grains.CreateObjectReference<ILobbyFeed>(lobby);
        references.Tables = grains.CreateObjectReference<ITableFeed>(tables);
        lobby.Seed(await Lobby.Subscribe(references.Lobby));
        var period = options.Value.Cluster.LeaseRenewal;
        _renew = time.CreateTimer(_ => _ = Renew(), null, period, period);
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _renew?.Dispose();
        return Task.CompletedTask;
    }

    public void Dispose() => _renew?.Dispose();

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    private async Task Renew()
    {
        // One renewal at a time: a lobby that is being placed anew may take longer than a period.
        if (Interlocked.Exchange(ref _renewing, 1) == 1)
        {
            return;
        }
        try
        {
            var unknown = await Lobby.Renew(references.Lobby!, references.Server!, held.Names);
            foreach (var name in unknown)
            {
                _ = grains.GetGrain<IRoomGrain>(name).Relist();
            }
        }
        catch (Exception)
        {
            // A renewal that fails (the lobby's server has just died) is tried again at the next one.
        }
        finally
        {
            Volatile.Write(ref _renewing, 0);
        }
    }
}
