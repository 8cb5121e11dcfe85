using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// Follows the cluster's membership. When another server is declared dead, this one: drops that
/// server's players from the rooms held here (the master passes on, the rooms' players hear it); takes
/// that server's rooms and feed out of the lobby; and tells its own players whose room lived there that
/// the room is lost (<see cref="NoticeCodes.RoomLost"/>), taking them out of it; and seats its players
/// at shared tables again, so a table that lived there, taken up by another server, sends them its views.
/// </summary>
public sealed partial class ClusterWatch(
    IClusterMembershipService membership,
    ILocalSiloDetails silo,
    IGrainFactory grains,
    RoomCounters held,
    ConnectionRegistry connections,
    FeedReferences feeds,
    IHubContext<RoomHub> hub,
    ILogger<ClusterWatch> log) : BackgroundService
{
    public const string LostText = "The room was lost: the server that held it went down.";

    /// <summary>How long a step of the clear-up keeps trying a grain whose server has just died.</summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The servers already dead when this one joined held nothing of its own.
        var dead = membership.CurrentSnapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Dead).Select(m => m.SiloAddress).ToHashSet();
        try
        {
            await foreach (var update in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                foreach (var member in update.Members.Values)
                {
                    if (member.Status == SiloStatus.Dead && !member.SiloAddress.Equals(silo.SiloAddress) && dead.Add(member.SiloAddress))
                    {
                        LogDead(member.SiloAddress.ToString());
                        _ = ServerLost(member.SiloAddress, stoppingToken);
                    }
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task ServerLost(SiloAddress server, CancellationToken stop)
    {
        await Task.WhenAll(
            Task.WhenAll(held.Names.Select(name => Retrying(() => grains.GetGrain<IRoomGrain>(name).DropServer(server), stop))),
            Retrying(() => grains.GetGrain<ILobbyGrain>(0).ServerLost(server), stop),
            Task.WhenAll(connections.InRooms().GroupBy(c => c.Room!).Where(g => !held.Holds(g.Key))
                .Select(g => CheckRoom(g.Key, [.. g], stop))),
            Task.WhenAll(AtTables().Select(c => Retrying(() => grains.GetGrain<ITableGrain>(c.SharedTable!).Rejoin(c.SeatTicket, c.ConnectionId, feeds.Tables!), stop))));
    }

    // A table's grain on a live server answers the same connection's rejoin with its view alone.
    private List<ConnectionState> AtTables()
    {
        var at = new List<ConnectionState>();
        connections.ForEach(c =>
        {
            if (c.SharedTable is not null && c.SeatTicket.Length > 0)
            {
                at.Add(c);
            }
        });
        return at;
    }

    /// <summary>Asks a room held elsewhere whether this server's players are still in it; those that are not have lost it.</summary>
    private async Task CheckRoom(string room, ConnectionState[] players, CancellationToken stop)
    {
        var actors = players.Select(p => p.Actor).ToArray();
        int[] missing = [];
        await Retrying(async () => missing = await grains.GetGrain<IRoomGrain>(room).NotMembers(actors, [.. players.Select(p => p.ConnectionId)]), stop);
        foreach (var actor in missing)
        {
            var player = players.First(p => p.Actor == actor);
            if (!connections.LoseRoom(player, room, actor))
            {
                continue;
            }
            try
            {
                // Out of the room, a player who wants the lobby is handed its lists again (LobbyFeed).
                await hub.Clients.Client(player.ConnectionId).SendAsync(HubNames.Notice, NoticeCodes.RoomLost, LostText, stop);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The connection is going; its disconnect clears up.
            }
        }
        if (missing.Length > 0)
        {
            LogLost(room, missing.Length);
        }
    }

    private async Task Retrying(Func<Task> step, CancellationToken stop)
    {
        var started = TimeProvider.System.GetTimestamp();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await step();
                return;
            }
            catch (Exception e) when (e is OrleansException or TimeoutException)
            {
                if (TimeProvider.System.GetElapsedTime(started) >= RetryFor)
                {
                    LogGaveUp(e.Message);
                    return;
                }
                await Task.Delay(TimeSpan.FromMilliseconds(250), CancellationToken.None);
            }
        }
    }

    [LoggerMessage(LogLevel.Warning, "Server {Server} of the cluster is dead: clearing up after it")]
    private partial void LogDead(string server);

    [LoggerMessage(LogLevel.Information, "Room {Room} was lost with its server: {Players} players here told")]
    private partial void LogLost(string room, int players);

    [LoggerMessage(LogLevel.Warning, "A clear-up after a dead server gave up: {Reason}")]
    private partial void LogGaveUp(string reason);
}
