using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// The door of the service: every client call comes through here, is checked, and goes on to the
/// player's room work (<see cref="RoomSessions"/>) or its room. The connection's own state lives in <see cref="ConnectionRegistry"/>.
/// </summary>
public sealed partial class RoomHub(
    IGrainFactory grains,
    RoomSessions sessions,
    ConnectionRegistry connections,
    DoorChecks checks,
    LobbyFeed lobby,
    FeedReferences feeds,
    OutboxRules outboxRules,
    IOptions<RoomServerOptions> options,
    ConnectionDoor door,
    ILogger<RoomHub> log) : Hub
{
    public override Task OnConnectedAsync()
    {
        var context = Context;
        // The upgraded request stays with the connection for as long as it lasts, and nothing reads its
        // headers again: let them go rather than keep some six strings of them per connection.
        context.GetHttpContext()?.Request.Headers.Clear();
        // The outbox keeps the shared rules, not this hub: a hub lives for one call.
        // A connection that has not said hello in time is closed at the door (ConnectionDoor).
        var state = new ConnectionState(context, connections.ConnectionBucket(), outboxRules);
        connections.Add(state);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (connections.Remove(Context.ConnectionId) is not { } state)
        {
            return;
        }
        // Gone now, so the room read here is the last one: a join still under way takes its seat back itself.
        var me = state.Ticket();
        connections.LeaveRoom(state);
        await LeaveSharedTable(state);
        await sessions.LeaveRoom(me);
    }

    public HelloReply Hello(HelloRequest hello)
    {
        var state = State();
        if (state.HelloDone || state.Refused)
        {
            // One hello a connection: a second would change who the player is behind the room's back.
            return new HelloReply(false, "Hello was already said on this connection.", options.Value.Region);
        }
        if (checks.Hello(hello, out var nickName) is { } reason)
        {
            state.Refused = true;
            LogRefused(Context.ConnectionId, reason);
            // The client closes on a refusal; one that does not is closed at the door's hello deadline.
            return new HelloReply(false, reason, options.Value.Region);
        }
        state.NickName = nickName;
        state.HelloDone = true;
        door.HelloDone(Context.GetHttpContext());
        return new HelloReply(true, "", options.Value.Region, options.Value.Limits());
    }

    public async Task<string?> SetNickName(string nickName)
    {
        if (checks.NickName(nickName, out var clean) is { } reason)
        {
            return reason;
        }
        var state = State();
        state.NickName = clean;
        await sessions.Rename(state.Ticket());
        return null;
    }

    public Task<RoomListEntry[]> JoinLobby()
    {
        // Room lists reach the player through its own outbox whenever it is in no room (see LobbyFeed).
        State().WantsLobby = true;
        return Task.FromResult(lobby.Rooms);
    }

    public Task LeaveLobby()
    {
        State().WantsLobby = false;
        return Task.CompletedTask;
    }

    private ConnectionState State() =>
        connections.Get(Context.ConnectionId) ?? throw new HubException("The connection is not known.");

    [LoggerMessage(LogLevel.Information, "Refused connection {Connection}: {Reason}")]
    private partial void LogRefused(string connection, string reason);

    [LoggerMessage(LogLevel.Warning, "Closed connection {Connection}: {Reason}")]
    private partial void LogHostile(string connection, string reason);
}
