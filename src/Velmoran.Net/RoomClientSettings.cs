namespace Velmoran.Net;

/// <summary>How the client reaches the room service and who the game says it is.</summary>
public sealed class RoomClientSettings
{
    /// <summary>The service's address, such as http://127.0.0.1:5190; empty starts the embedded service (or uses one already on <see cref="EmbeddedPort"/>).</summary>
    public string ServerAddress { get; set; } = "";

    public string AppId { get; set; } = "velmoran-rummy";

    public string AppVersion { get; set; } = "1.0";

    /// <summary>The region asked for; empty takes the one the service stands for.</summary>
    public string Region { get; set; } = "";

    /// <summary>The loopback port of the embedded service.</summary>
    public int EmbeddedPort { get; set; } = 5190;

    /// <summary>How often the client shows it is alive; below the service's client timeout.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the client waits to hear from the service before it takes the connection as lost.</summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(30);
}
