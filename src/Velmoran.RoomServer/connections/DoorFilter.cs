using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// Runs before every hub call: a connection must say hello before anything else, and each call takes a
/// token from the connection's bucket and from its room's. A call with no token is not run; the client
/// is told, at most once a second. (ASP.NET's HTTP rate limiter sees only the connection's start, not
/// the calls over it.)
/// </summary>
public sealed partial class DoorFilter(ConnectionRegistry connections, TimeProvider time, ILogger<DoorFilter> log) : IHubFilter
{
    private static readonly TimeSpan NoticeGap = TimeSpan.FromSeconds(1);

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        if (connections.Get(context.ConnectionId) is not { } state)
        {
            context.Abort();
            return null;
        }
        var method = invocation.HubMethodName;
        if (method != nameof(RoomHub.Hello) && !state.HelloDone)
        {
            LogBeforeHello(context.ConnectionId, method);
            context.Abort();
            return null;
        }
        if (!state.Bucket.TryTake() || (state.RoomBucket is { } room && !room.Bucket.TryTake()))
        {
            var now = time.GetTimestamp();
            if (state.LastRateNotice == 0 || time.GetElapsedTime(state.LastRateNotice, now) >= NoticeGap)
            {
                state.LastRateNotice = now;
                await invocation.Hub.Clients.Caller.SendAsync(HubNames.Notice, NoticeCodes.RateLimited,
                    "Too many messages: some were dropped. Slow down.");
            }
            return RateLimitedAnswer(invocation);
        }
        return await next(invocation);
    }

    /// <summary>
    /// The answer to a call that was not run: a refusal in the shape the method answers in, so no caller
    /// reads an empty answer as done (a null reason means success; a move or a seat must say why not).
    /// </summary>
    private static object? RateLimitedAnswer(HubInvocationContext invocation)
    {
        const string Text = "Too many messages: try again in a moment.";
        var type = invocation.HubMethod.ReturnType;
        var first = invocation.HubMethodArguments.Count > 0 ? invocation.HubMethodArguments[0] : null;
        return type == typeof(Task<RoomReply>) ? RoomReply.Refused(RoomError.RateLimited, Text)
            : type == typeof(Task<string>) ? Text
            : type == typeof(Task<TableMoveReply>) ? new TableMoveReply((first as TableMove)?.MoveId ?? "", false, false, Text, 0)
            : type == typeof(Task<SharedSeatReply>) ? SharedSeatReply.Refused(first as string ?? "", Text)
            : null;
    }

    [LoggerMessage(LogLevel.Warning, "Closed connection {Connection}: {Method} before hello")]
    private partial void LogBeforeHello(string connection, string method);
}
