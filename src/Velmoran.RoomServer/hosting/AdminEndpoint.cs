using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// The operator's endpoint, apart from the players': its own port on loopback, and only with the token
/// from the settings. The players' port serves the hub and nothing else, so nothing a player reaches
/// makes the service collect its heap or count its connections for them.
/// </summary>
public static class AdminEndpoint
{
    public const string StatsPath = "/stats";

    /// <summary>Under it, <c>/NAME</c> hands out the shared table's seed and log of moves (the runner's --replay reads it).</summary>
    public const string TableLogPath = StatsPath + "/table";

    public static void Map(WebApplication app, int adminPort, string token)
    {
        var expected = Encoding.UTF8.GetBytes("Bearer " + token);
        app.Use((context, next) =>
        {
            // The port is read from the connection's feature: HttpContext.Connection would make a wrapper
            // that the upgraded request keeps for the whole life of every player's connection.
            var onAdminPort = adminPort > 0 && context.Features.Get<IHttpConnectionFeature>()?.LocalPort == adminPort;
            if (onAdminPort != context.Request.Path.StartsWithSegments(StatsPath, StringComparison.Ordinal))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            if (onAdminPort && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(context.Request.Headers.Authorization.ToString()), expected))
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return context.Response.WriteAsync("The admin endpoint needs its token (Authorization: Bearer ...).\n");
            }
            return next(context);
        });
        app.MapGet(TableLogPath + "/{name}", async (string name, IGrainFactory grains) =>
            await grains.GetGrain<ITableGrain>(name).ReadLog() is { Length: > 0 } log
                ? Results.Text(log + "\n", "application/json")
                : Results.NotFound());
        app.MapGet(StatsPath, (HttpRequest request, ConnectionRegistry connections, ConnectionDoor door, RoomCounters rooms) =>
        {
            if (request.Query.ContainsKey("collect"))
            {
                // Compacting, so the figure is what is live rather than what a sweep left between it.
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return string.Create(CultureInfo.InvariantCulture,
                $"connections={connections.Count} sockets={door.Count} refused={door.Refused} rooms={rooms.Rooms} managed={GC.GetTotalMemory(false)} workingset={self.WorkingSet64} gcs={GC.CollectionCount(0)} gen1={GC.CollectionCount(1)} gen2={GC.CollectionCount(2)} gcpause={(long)GC.GetTotalPauseDuration().TotalMilliseconds} allocated={GC.GetTotalAllocatedBytes()}\n");
        });
    }
}
