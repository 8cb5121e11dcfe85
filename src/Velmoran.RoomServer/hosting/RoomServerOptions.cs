namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// The room service's settings (configuration section "RoomServer"; environment variables
/// RoomServer__Port and so on, or --RoomServer:Port=... on the command line).
/// </summary>
public sealed class RoomServerOptions
{
    public const string Section = "RoomServer";

    /// <summary>The address the service listens on.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>The port the service listens on; 0 takes a free one.</summary>
    public int Port { get; set; } = 5190;

    /// <summary>The application id every client must send.</summary>
    public string AppId { get; set; } = "velmoran-rummy";

    /// <summary>The game versions served.</summary>
    public List<string> AppVersions { get; set; } = ["1.0"];

    /// <summary>The region this service stands for; a client asking for another is refused (an empty ask takes this one).</summary>
    public string Region { get; set; } = "local";

    /// <summary>
    /// The most connections open at once (0: as many as the process's open-file limit leaves room for,
    /// read at start-up). A connection past it is refused at once with the reason.
    /// </summary>
    public int MaxConnections { get; set; }

    /// <summary>The most connections open at once from one remote address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 128;

    /// <summary>The admin endpoint's loopback port (0: a free one); it serves only with <see cref="AdminToken"/> set.</summary>
    public int AdminPort { get; set; } = 5199;

    /// <summary>The token every admin request carries (Authorization: Bearer ...); empty: no admin endpoint.</summary>
    public string AdminToken { get; set; } = "";

    /// <summary>Nickname and room name limits, in text elements (what a reader counts as one character).</summary>
    public int MaxNickNameLength { get; set; } = 32;

    public int MaxRoomNameLength { get; set; } = 32;

    /// <summary>The largest message a client may send; a larger one closes its connection.</summary>
    public int MaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>The largest arguments of one remote call.</summary>
    public int MaxRemoteCallBytes { get; set; } = 4096;

    public int MaxMethodNameLength { get; set; } = 64;

    public int MaxResourcePathLength { get; set; } = 128;

    public int MaxObjectDataBytes { get; set; } = 1024;

    /// <summary>The most networked objects one player keeps in a room at once.</summary>
    public int MaxObjectsPerPlayer { get; set; } = 1024;

    /// <summary>The most networked objects a room keeps at once, of all its players.</summary>
    public int MaxObjectsPerRoom { get; set; } = 2048;

    /// <summary>The most bytes of resource paths and creation data a room keeps at once, of all its objects.</summary>
    public int MaxRoomObjectBytes { get; set; } = 128 * 1024;

    /// <summary>A connection that has not finished its handshake and hello this long after it opened is closed.</summary>
    public TimeSpan HelloTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A client silent for this long is taken as gone (and leaves its room).</summary>
    public TimeSpan ClientTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Messages waiting for one slow client before its connection is closed.</summary>
    public int OutboxLimit { get; set; } = 2048;

    /// <summary>A client that has not taken a message this long while more wait for it is closed.</summary>
    public TimeSpan SlowReaderTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Token bucket per connection: burst and refill per second.</summary>
    public int ConnectionBurst { get; set; } = 256;

    public double ConnectionRate { get; set; } = 100;

    /// <summary>Token bucket per room (on this server): burst and refill per second.</summary>
    public int RoomBurst { get; set; } = 1024;

    public double RoomRate { get; set; } = 400;

    /// <summary>How long the lobby gathers changes before it sends a new room list.</summary>
    public TimeSpan RoomListDelay { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The most rooms one room list carries (rooms with free seats first).</summary>
    public int RoomListLimit { get; set; } = 500;

    public ClusterSettings Cluster { get; set; } = new();

    /// <summary>How fast a shared table's clock runs against real time (1: the game's own pace; tests run it faster).</summary>
    public double SharedTableClockSpeed { get; set; } = 1;

    /// <summary>How often a shared table moves its clock on.</summary>
    public TimeSpan SharedTableTick { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Whether a shared table runs at once through the stretches in which no person is to act (the computer
    /// seats' turns, the deal, a hand's end), so a game goes at the pace of its people (tests, load runs).
    /// Off, those stretches take their time on the table's clock, as at a table of one's own.
    /// </summary>
    public bool SharedTableFastForward { get; set; }

    /// <summary>How long a dropped player's seat at a shared table is held before the computer takes it, in real time.</summary>
    public TimeSpan SeatGrace { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The limits as the client hears them in its hello's answer.</summary>
    public Velmoran.RoomProtocol.ServiceLimits Limits() => new(
        MaxNickNameLength, MaxRoomNameLength, MaxMethodNameLength, MaxRemoteCallBytes, MaxResourcePathLength,
        MaxObjectDataBytes, MaxObjectsPerPlayer, MaxObjectsPerRoom, MaxRoomObjectBytes, MaxMessageBytes);
}
