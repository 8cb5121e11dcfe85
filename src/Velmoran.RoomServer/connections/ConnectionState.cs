namespace Velmoran.RoomServer.Connections;

/// <summary>What the service keeps about one connection on the server that holds it.</summary>
public sealed class ConnectionState(string connectionId, Action abort, TokenBucket bucket)
{
    public string ConnectionId { get; } = connectionId;

    public TokenBucket Bucket { get; } = bucket;

    public ConnectionOutbox? Outbox { get; set; }

    public bool HelloDone { get; set; }

    public bool Refused { get; set; }

    public string NickName { get; set; } = "";

    /// <summary>The room the player is in and its number there.</summary>
    public string? Room { get; set; }

    public int Actor { get; set; }

    public RoomBucket? RoomBucket { get; set; }

    /// <summary>Whether the player joined the lobby: it hears room lists whenever it is in no room.</summary>
    public bool WantsLobby { get; set; }

    public ITimer? HelloTimer { get; set; }

    /// <summary>When the player was last told it is rate-limited (a timestamp), so a flood gets one notice a second.</summary>
    public long LastRateNotice { get; set; }

    public void Abort() => abort();
}
