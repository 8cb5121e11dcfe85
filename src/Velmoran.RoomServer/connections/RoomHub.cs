using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// The door of the service: every client call comes through here, is checked, and goes on to the
/// player's session or room. The connection's own state lives in <see cref="ConnectionRegistry"/>.
/// </summary>
public sealed partial class RoomHub(
    IGrainFactory grains,
    ConnectionRegistry connections,
    DoorChecks checks,
    LobbyFeed lobby,
    FeedReferences feeds,
    IHubContext<RoomHub> hubContext,
    IOptions<RoomServerOptions> options,
    TimeProvider time,
    ILogger<RoomHub> log) : Hub
{
    public override Task OnConnectedAsync()
    {
        var context = Context;
        // The upgraded request stays with the connection for as long as it lasts, and nothing reads its
        // headers again: let them go rather than keep some six strings of them per connection.
        context.GetHttpContext()?.Request.Headers.Clear();
        var o = options.Value;
        var state = new ConnectionState(context, connections.ConnectionBucket());
        // The outbox keeps the logger, not this hub: a hub lives for one call.
        state.Outbox = new ConnectionOutbox(hubContext, state, o.OutboxLimit, log);
        state.HelloTimer = time.CreateTimer(_ =>
        {
            if (!state.HelloDone)
            {
                state.Abort();
            }
        }, null, o.HelloTimeout, Timeout.InfiniteTimeSpan);
        connections.Add(state);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (connections.Remove(Context.ConnectionId) is not { } state)
        {
            return;
        }
        state.HelloTimer?.Dispose();
        // Gone now, so the room read here is the last one: a join still under way takes its seat back itself.
        var me = Me(state);
        connections.LeaveRoom(state);
        if (state.HelloDone)
        {
            await Session().End(me);
        }
    }

    public async Task<HelloReply> Hello(HelloRequest hello)
    {
        var state = State();
        if (state.HelloDone)
        {
            return new HelloReply(true, "", options.Value.Region);
        }
        if (checks.Hello(hello) is { } reason)
        {
            state.Refused = true;
            LogRefused(Context.ConnectionId, reason);
            // The client closes on a refusal; one that does not is closed soon after.
            state.HelloTimer?.Change(TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);
            return new HelloReply(false, reason, options.Value.Region);
        }
        state.NickName = hello.NickName;
        // The session is made ready now, so the player's first join need not wait for it.
        // Tried again while the cluster has not yet declared a server dead that the call met.
        await SessionGrain.Retrying(async () =>
        {
            await Session().Ready();
            return true;
        });
        state.HelloDone = true;
        // Dropped, not only stopped: ten thousand idle connections need keep no timer each.
        state.HelloTimer?.Dispose();
        state.HelloTimer = null;
        return new HelloReply(true, "", options.Value.Region);
    }

    public async Task<string?> SetNickName(string nickName)
    {
        if (checks.NickName(nickName) is { } reason)
        {
            return reason;
        }
        var state = State();
        state.NickName = nickName;
        await Session().Rename(Me(state));
        return null;
    }

    public async Task<RoomListEntry[]> JoinLobby()
    {
        var state = State();
        state.WantsLobby = true;
        if (state.Room is null)
        {
            await Groups.AddToGroupAsync(Context.ConnectionId, LobbyFeed.Group);
        }
        return lobby.Rooms;
    }

    public async Task LeaveLobby()
    {
        State().WantsLobby = false;
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, LobbyFeed.Group);
    }

    /// <summary>The player as its session needs it, with this server's room inbox.</summary>
    private SessionTicket Me(ConnectionState state) => state.Ticket(feeds.Rooms!, feeds.Server!);

    private ISessionGrain Session() => grains.GetGrain<ISessionGrain>(Context.ConnectionId);

    private ConnectionState State() =>
        connections.Get(Context.ConnectionId) ?? throw new HubException("The connection is not known.");

    [LoggerMessage(LogLevel.Information, "Refused connection {Connection}: {Reason}")]
    private partial void LogRefused(string connection, string reason);

    [LoggerMessage(LogLevel.Warning, "Closed connection {Connection}: {Reason}")]
    private partial void LogHostile(string connection, string reason);
}
