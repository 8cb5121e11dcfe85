using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Hosting;

/// <summary>Builds the room service: the web host with the hub, and the cluster member that holds the grains, in one process.</summary>
public static class RoomServerHost
{
    /// <summary>The service as the command line and configuration say (section "RoomServer").</summary>
    public static RoomServerInstance Create(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(HostOptions(args));
        var options = builder.Configuration.GetSection(RoomServerOptions.Section).Get<RoomServerOptions>() ?? new RoomServerOptions();
        return Build(builder, options, LogLevel.Information, null);
    }

    /// <summary>The service with these settings and nothing read from the environment (the embedded default and tests).</summary>
    public static RoomServerInstance Create(RoomServerOptions options, LogLevel logLevel = LogLevel.Warning, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateSlimBuilder(HostOptions([]));
        return Build(builder, options, logLevel, services);
    }

    /// <summary>
    /// The service's files are beside it (its appsettings.json too), wherever it is started from, and
    /// its settings are read once: without these the host would watch the whole folder it was started
    /// in, and every folder under it, for a changed settings file (a repository's thousands).
    /// </summary>
    private static WebApplicationOptions HostOptions(string[] args) => new()
    {
        Args = [.. args, "--hostBuilder:reloadConfigOnChange=false"],
        ContentRootPath = AppContext.BaseDirectory,
    };

    private static RoomServerInstance Build(WebApplicationBuilder builder, RoomServerOptions options, LogLevel logLevel, Action<IServiceCollection>? services)
    {
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        var console = builder.Services.Single(d => d.ServiceType == typeof(ILoggerProvider) && d.ImplementationType == typeof(ConsoleLoggerProvider));
        builder.Services.Remove(console);
        builder.Services.AddSingleton<ILoggerProvider>(sp => new ScopelessLoggerProvider(new ConsoleLoggerProvider(
            sp.GetRequiredService<IOptionsMonitor<ConsoleLoggerOptions>>(), sp.GetServices<ConsoleFormatter>())));
        builder.Logging.SetMinimumLevel(logLevel);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        // The host's request lines are not wanted, and while its category is on it keeps an activity and a
        // log scope for every request, which a WebSocket connection is for as long as it lasts.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        // Every connection is a descriptor: the cap leaves the process room for its cluster and files.
        var limit = DescriptorLimit.Read();
        var openAtStart = DescriptorLimit.OpenNow();
        var fromLimit = limit is { } l ? DescriptorLimit.CapFor(l, openAtStart) : 65_536;
        var cap = options.MaxConnections > 0 ? Math.Min(options.MaxConnections, fromLimit) : fromLimit;
        var adminPort = options.AdminToken.Length == 0 ? 0 : options.AdminPort == 0 ? FreePort() : options.AdminPort;
        if (adminPort > 0 && adminPort == options.Port)
        {
            throw new InvalidOperationException($"RoomServer:AdminPort {adminPort} is the players' port: give the admin endpoint a port of its own.");
        }
        var door = new ConnectionDoor(options, cap, limit, options.MaxConnections > 0 ? options.MaxConnections : int.MaxValue);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The door counts every socket of the players' port and answers those past its caps with a
            // reason; Kestrel's own count of connections would only keep a second record of each.
            k.Limits.MaxConcurrentUpgradedConnections = cap;
            k.Limits.RequestHeadersTimeout = options.HelloTimeout;
            k.Limits.KeepAliveTimeout = options.HelloTimeout;
            k.Listen(IPAddress.Parse(options.Address), options.Port, listen => listen.Use(next => context => door.OnConnection(context, next)));
            if (adminPort > 0)
            {
                k.Listen(IPAddress.Loopback, adminPort);
            }
        });
        builder.UseOrleans(silo =>
        {
            ConfigureCluster(silo, options.Cluster);
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                // A server killed outright is declared dead within a few seconds: probes missed in a
                // row, then one vote where two servers are left (the cluster asks for at most half).
                o.ProbeTimeout = options.Cluster.ProbeTimeout;
                o.NumMissedProbesLimit = Math.Max(1, options.Cluster.MissedProbesLimit);
                o.TableRefreshTimeout = TimeSpan.FromSeconds(10);
                o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
            });
            silo.Configure<GrainDirectoryOptions>(o => o.CacheSize = Math.Max(1, options.Cluster.DirectoryCacheSize));
            AddTableStorage(silo, options.Cluster);
        });

        var s = builder.Services;
        s.AddSingleton(Options.Create(options));
        s.TryAddSingleton(TimeProvider.System);
        s.AddSingleton<IMemoryPoolFactory<byte>, SharedMemoryPoolFactory>();
        s.AddSingleton(door);
        // The players' port accepts no socket the process has no descriptor for (see DoorListenerFactory).
        s.AddSingleton<SocketTransportFactory>();
        var players = new IPEndPoint(IPAddress.Parse(options.Address), options.Port);
        s.AddSingleton<IConnectionListenerFactory>(sp => new DoorListenerFactory(sp.GetRequiredService<SocketTransportFactory>(), door, players));
        s.AddSingleton<ConnectionRegistry>();
        s.AddSingleton<OutboxRules>();
        s.AddSingleton<DoorChecks>();
        s.AddSingleton<LobbyFeed>();
        s.AddSingleton<RoomFeed>();
        s.AddSingleton<TableFeed>();
        s.AddSingleton<FeedReferences>();
        s.AddSingleton<RoomSessions>();
        s.AddSingleton<RoomCounters>();
        s.AddHostedService<FeedService>();
        s.AddHostedService<ClusterWatch>();
        // A stop that cannot reach the cluster store gives up on it rather than wait for it.
        s.Configure<HostOptions>(o => o.ShutdownTimeout = options.Cluster.StopTimeout);
        s.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = options.MaxMessageBytes;
            o.ClientTimeoutInterval = options.ClientTimeout;
            o.KeepAliveInterval = options.KeepAliveInterval;
            o.HandshakeTimeout = options.HelloTimeout;
            o.EnableDetailedErrors = false;
            o.SupportedProtocols = ["messagepack"];
            o.AddFilter<DoorFilter>();
        });
        // The MessagePack protocol, as AddMessagePackProtocol would add it, behind the door's trim of
        // unknown method names.
        s.TryAddEnumerable(ServiceDescriptor.Singleton<Microsoft.AspNetCore.SignalR.Protocol.IHubProtocol, DoorHubProtocol>());
        services?.Invoke(s);

        var app = builder.Build();
        // The service signs no one in and no endpoint asks for authorization, but SignalR registers the
        // authorization services, and the host then puts its authorization step in front of every
        // endpoint unless this mark says it is placed: for a WebSocket that step stays under way, with
        // its state, for the connection's whole life. (Were the mark ever renamed, the step would only
        // come back.)
        ((IApplicationBuilder)app).Properties["__AuthorizationMiddlewareSet"] = true;
        app.Use((context, next) =>
        {
            context.User = AnonymousUser.Instance;
            return next(context);
        });
        app.MapHub<RoomHub>(HubNames.Path, o => o.Transports = HttpTransportType.WebSockets);
        AdminEndpoint.Map(app, adminPort, options.AdminToken);
        door.Log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionDoor>();
        return new RoomServerInstance(app, door, limit, adminPort, options.Cluster.StopTimeout);
    }

    private static void ConfigureCluster(ISiloBuilder silo, ClusterSettings cluster)
    {
        var siloPort = cluster.SiloPort == 0 ? FreePort() : cluster.SiloPort;
        switch (cluster.Provider.ToUpperInvariant())
        {
            case "LOCALHOST":
                var primary = cluster.PrimarySiloPort > 0 && cluster.PrimarySiloPort != siloPort
                    ? new IPEndPoint(IPAddress.Loopback, cluster.PrimarySiloPort)
                    : null;
                silo.UseLocalhostClustering(siloPort, 0, primary, cluster.ServiceId, cluster.ClusterId);
                return;
            case "REDIS":
                silo.UseRedisClustering(cluster.ConnectionString);
                break;
            case "ADONET":
                silo.UseAdoNetClustering(o =>
                {
                    o.Invariant = cluster.Invariant;
                    o.ConnectionString = cluster.ConnectionString;
                });
                break;
            default:
                throw new InvalidOperationException(
                    $"Unknown clustering provider \"{cluster.Provider}\": use Localhost, Redis or AdoNet.");
        }
        silo.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = cluster.ClusterId;
            o.ServiceId = cluster.ServiceId;
        });
        silo.ConfigureEndpoints(IPAddress.Parse(cluster.AdvertisedAddress), siloPort, 0, listenOnAnyHostAddress: false);
    }

    /// <summary>
    /// Where the shared tables are kept: in the cluster's own store when it has one (Redis, or the
    /// ADO.NET database, which needs Orleans' persistence tables), so a table whose server dies is
    /// taken up by another; in memory with development clustering, where no other server could read it.
    /// </summary>
    private static void AddTableStorage(ISiloBuilder silo, ClusterSettings cluster)
    {
        switch (cluster.Provider.ToUpperInvariant())
        {
            case "REDIS":
                silo.AddRedisGrainStorage(TableGrain.Storage, o => o.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(cluster.ConnectionString));
                break;
            case "ADONET":
                silo.AddAdoNetGrainStorage(TableGrain.Storage, o =>
                {
                    o.Invariant = cluster.Invariant;
                    o.ConnectionString = cluster.ConnectionString;
                });
                break;
            default:
                // In memory the snapshots are kept in Orleans' own binary form: the default JSON turns
                // every turn's snapshot into text and back, which cost more than the turn it records.
                silo.AddMemoryGrainStorage(TableGrain.Storage, (OptionsBuilder<MemoryGrainStorageOptions> o) =>
                    o.Configure<Orleans.Serialization.Serializer>((m, serializer) => m.GrainStorageSerializer = new Orleans.Storage.OrleansGrainStorageSerializer(serializer)));
                break;
        }
    }

    /// <summary>
    /// A port free on loopback at this moment, taken below the system's range of ephemeral ports: a port
    /// of that range (which is what binding port 0 hands out) may go to another program's outgoing
    /// connection before the caller binds it, and the caller's bind then fails.
    /// </summary>
    public static int FreePort()
    {
        var below = FirstEphemeralPort();
        for (var tries = 0; below > LowestChosenPort && tries < 200; tries++)
        {
            var port = Random.Shared.Next(LowestChosenPort, below);
            try
            {
                using var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                return port;
            }
            catch (SocketException)
            {
                // Taken: try another.
            }
        }

        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private const int LowestChosenPort = 10_000;

    /// <summary>The first port of the ephemeral range: Linux says it, elsewhere the registered range's end.</summary>
    private static int FirstEphemeralPort()
    {
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries);
            return int.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            return 49_152;
        }
    }
}
