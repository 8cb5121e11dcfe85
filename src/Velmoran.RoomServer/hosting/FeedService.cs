using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// Once the cluster runs, makes this server's room and lobby inboxes reachable, subscribes to the
/// lobby, and renews the subscription every minute (the lobby drops servers that stop renewing).
/// </summary>
public sealed class FeedService(IGrainFactory grains, RoomFeed rooms, LobbyFeed lobby, FeedReferences references, TimeProvider time)
    : IHostedService, IDisposable
{
    private static readonly TimeSpan Renewal = TimeSpan.FromMinutes(1);
    private ITimer? _renew;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        references.Rooms = grains.CreateObjectReference<IRoomFeed>(rooms);
        references.Lobby = grains.CreateObjectReference<ILobbyFeed>(lobby);
        await Subscribe();
        _renew = time.CreateTimer(_ => _ = Subscribe(), null, Renewal, Renewal);
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _renew?.Dispose();
        return Task.CompletedTask;
    }

    public void Dispose() => _renew?.Dispose();

    private async Task Subscribe()
    {
        try
        {
            lobby.Seed(await grains.GetGrain<ILobbyGrain>(0).Subscribe(references.Lobby!));
        }
        catch (Exception) when (_renew is not null)
        {
            // A renewal that fails is tried again at the next one.
        }
    }
}
