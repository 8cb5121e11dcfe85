using Microsoft.AspNetCore.SignalR;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Protocol;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// Room events waiting for one connection, written one after another in the order they came. A write
/// that does not finish at once (a slow reader) leaves the rest queued behind it rather than racing it;
/// a queue past its limit closes that connection alone.
/// </summary>
public sealed class ConnectionOutbox(ISingleClientProxy client, int limit, Action overflow)
{
    private readonly Queue<RoomDelivery> _queue = new();
    private bool _writing;

    public void Enqueue(RoomDelivery delivery)
    {
        lock (_queue)
        {
            if (_queue.Count >= limit)
            {
                overflow();
                return;
            }
            _queue.Enqueue(delivery);
            if (_writing)
            {
                return;
            }
            _writing = true;
        }
        _ = WriteAllAsync();
    }

    private async Task WriteAllAsync()
    {
        while (true)
        {
            RoomDelivery next;
            lock (_queue)
            {
                if (!_queue.TryDequeue(out next!))
                {
                    _writing = false;
                    return;
                }
            }
            try
            {
                await client.SendAsync(HubNames.Room, new RoomMessage(next.RoomId, next.Actor, next.Seq, next.Event));
            }
            catch (Exception)
            {
                // The connection is going; its disconnect clears up.
                lock (_queue)
                {
                    _queue.Clear();
                    _writing = false;
                }
                return;
            }
        }
    }
}
