namespace Velmoran.RoomServer.Hosting;

/// <summary>How the servers of one service find each other (configuration section "RoomServer:Cluster").</summary>
public sealed class ClusterSettings
{
    /// <summary>"Localhost" (one machine; the default), "Redis" or "AdoNet" (PostgreSQL).</summary>
    public string Provider { get; set; } = "Localhost";

    /// <summary>The Redis or PostgreSQL connection string.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>The ADO.NET provider name for "AdoNet".</summary>
    public string Invariant { get; set; } = "Npgsql";

    public string ClusterId { get; set; } = "velmoran";

    public string ServiceId { get; set; } = "velmoran-rooms";

    /// <summary>The port servers talk to each other on; 0 takes a free one.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>Localhost clustering: the silo port of the first server, for a second one on the same machine; 0 makes this server the first.</summary>
    public int PrimarySiloPort { get; set; }

    /// <summary>
    /// How many grain addresses this server remembers (least recently used go first). The rooms its
    /// players are in stay; the cluster leaves the addresses of grains gone since (closed rooms, the
    /// sessions of seated players) in it until they are pushed out, so a bound keeps those few.
    /// </summary>
    public int DirectoryCacheSize { get; set; } = 4096;

    /// <summary>The address other servers reach this one on (Redis and PostgreSQL clusters).</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";

    /// <summary>
    /// How long a server waits for an answer to a liveness probe of another. A server that misses
    /// <see cref="MissedProbesLimit"/> probes in a row is suspected, and declared dead by the cluster:
    /// a killed server is declared dead a few seconds after it dies.
    /// </summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(1);

    public int MissedProbesLimit { get; set; } = 2;

    /// <summary>How often a server renews, in the lobby, its subscription and the leases of the rooms it holds.</summary>
    public TimeSpan LeaseRenewal { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>A room or subscription not renewed for this long leaves the lobby (checked every <see cref="LeaseRenewal"/>).</summary>
    public TimeSpan Lease { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The longest a stop (SIGTERM) takes: past it the server leaves the cluster without telling the
    /// cluster store (the others declare it dead), as when the store is unreachable.
    /// </summary>
    public TimeSpan StopTimeout { get; set; } = TimeSpan.FromSeconds(5);
}
