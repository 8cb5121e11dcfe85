using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// Room events for one connection, written one after another in the order they came. An event that
/// finds no write under way is written at once; one that comes while a write has not finished (a slow
/// reader) waits in a queue behind it rather than racing it. The queue exists only while events wait,
/// so an idle connection keeps none, and a queue past its limit closes that connection alone.
/// </summary>
public sealed partial class ConnectionOutbox(IHubContext<RoomHub> hub, ConnectionState owner, int limit, ILogger log)
{
    private Queue<RoomDelivery>? _queue;
    private bool _writing;

    public void Enqueue(RoomDelivery delivery)
    {
        lock (this)
        {
            if (_writing)
            {
                _queue ??= new Queue<RoomDelivery>();
                if (_queue.Count >= limit)
                {
                    LogFull(log, owner.ConnectionId, limit);
                    owner.Abort();
                    return;
                }
                _queue.Enqueue(delivery);
                return;
            }
            _writing = true;
        }
        _ = WriteAllAsync(delivery);
    }

    private async Task WriteAllAsync(RoomDelivery next)
    {
        // The connection's proxy is made for each run of writes rather than kept with every idle connection.
        var client = hub.Clients.Client(owner.ConnectionId);
        while (true)
        {
            try
            {
                await client.SendAsync(HubNames.Room, new RoomMessage(next.RoomId, next.Actor, next.Seq, next.Event));
            }
            catch (Exception)
            {
                // The connection is going; its disconnect clears up.
                lock (this)
                {
                    _queue = null;
                    _writing = false;
                }
                return;
            }
            lock (this)
            {
                if (_queue is null || !_queue.TryDequeue(out next!))
                {
                    _queue = null;
                    _writing = false;
                    return;
                }
            }
        }
    }

    [LoggerMessage(LogLevel.Warning, "Closed connection {Connection}: more than {Limit} messages waiting for it")]
    private static partial void LogFull(ILogger logger, string connection, int limit);
}
