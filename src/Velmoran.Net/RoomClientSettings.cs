namespace Velmoran.Net;

/// <summary>How the client reaches the room service and who the game says it is.</summary>
public sealed class RoomClientSettings
{
    /// <summary>The service's address, such as http://127.0.0.1:5190; empty takes the one on <see cref="EmbeddedPort"/> (see <see cref="LocalService"/>).</summary>
    public string ServerAddress { get; set; } = "";

    public string AppId { get; set; } = "velmoran-rummy";

    public string AppVersion { get; set; } = "1.0";

    /// <summary>The region asked for; empty takes the one the service stands for.</summary>
    public string Region { get; set; } = "";

    /// <summary>The loopback port of the service used when no address is set: one the host starts there, or one already running.</summary>
    public int EmbeddedPort { get; set; } = 5190;

    /// <summary>
    /// With no address set, what the client asks for the local service's address: the host that runs the
    /// service in its own process supplies it. None: the client connects to <see cref="LocalAddress"/> as it stands.
    /// </summary>
    public LocalRoomService? LocalService { get; set; }

    /// <summary>The address of the service on 127.0.0.1 at <see cref="EmbeddedPort"/>.</summary>
    public Uri LocalAddress => new($"http://127.0.0.1:{EmbeddedPort}");

    /// <summary>How often the client shows it is alive; below the service's client timeout.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the client waits to hear from the service before it takes the connection as lost.</summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(30);
}
