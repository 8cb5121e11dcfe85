namespace Velmoran.Net;

/// <summary>Why the client is not connected.</summary>
public enum DisconnectCause
{
    None,

    /// <summary>The game asked for it.</summary>
    ClientDisconnect,

    /// <summary>The service refused the connection (wrong application id or version, a bad nickname): see <see cref="RoomClient.DisconnectReason"/>.</summary>
    Refused,

    /// <summary>The service could not be reached.</summary>
    CannotConnect,

    /// <summary>The connection broke or the service stopped answering.</summary>
    ConnectionLost,

    /// <summary>The service closed the connection.</summary>
    ServerClosed,
}
