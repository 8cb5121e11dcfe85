using Microsoft.AspNetCore.SignalR;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// What the service keeps about one connection on the server that holds it, the player's own state
/// among it. Its room and number change only under its lock, and never once it is gone, so the leave
/// that follows a drop and a join that finishes after it cannot miss each other.
/// </summary>
public sealed class ConnectionState(HubCallerContext context, TokenBucket bucket, OutboxRules outboxRules) : ConnectionOutbox(outboxRules)
{
    public string ConnectionId => context.ConnectionId;

    public TokenBucket Bucket { get; } = bucket;

    /// <summary>What the service sends the connection unasked: the same object.</summary>
    public ConnectionOutbox Outbox => this;

    public bool HelloDone { get; set; }

    public bool Refused { get; set; }

    public string NickName { get; set; } = "";

    /// <summary>The room the player is in and its number there.</summary>
    public string? Room { get; internal set; }

    public int Actor { get; internal set; }

    public RoomBucket? RoomBucket { get; internal set; }

    /// <summary>The shared table the player sits at (or watches), and the seat's ticket; null at none, as most are.</summary>
    public TableSeat? Seat { get; internal set; }

    public string? SharedTable => Seat?.Table;

    public string SeatTicket => Seat?.Ticket ?? "";

    /// <summary>Whether the connection has ended (it is no longer in the registry).</summary>
    public bool Gone { get; internal set; }

    /// <summary>Whether the player joined the lobby: it hears room lists whenever it is in no room.</summary>
    public bool WantsLobby { get; set; }

    /// <summary>When the player was last told it is rate-limited (a timestamp), so a flood gets one notice a second.</summary>
    public long LastRateNotice { get; set; }

    public void Abort() => context.Abort();

    protected override string OutboxConnectionId => context.ConnectionId;

    protected override void AbortConnection() => context.Abort();

    /// <summary>The player as a request starts, for its room work (<see cref="RoomSessions"/>).</summary>
    public SessionTicket Ticket()
    {
        lock (this)
        {
            return new SessionTicket(ConnectionId, NickName, Room, Actor);
        }
    }
}

/// <summary>A connection's place at a shared table: the table's name and the seat's ticket (empty for a watcher).</summary>
public sealed record TableSeat(string Table, string Ticket);
