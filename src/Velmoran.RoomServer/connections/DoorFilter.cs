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
            return invocation.HubMethod.ReturnType == typeof(Task<RoomReply>)
                ? RoomReply.Refused(RoomError.RateLimited, "Too many messages: try again in a moment.")
                : null;
        }
        return await next(invocation);
    }

    [LoggerMessage(LogLevel.Warning, "Closed connection {Connection}: {Method} before hello")]
    private partial void LogBeforeHello(string connection, string method);
}
