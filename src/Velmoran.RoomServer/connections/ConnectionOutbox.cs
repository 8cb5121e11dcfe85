using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// What the service sends one connection unasked (room events and the lobby's room lists), written one
/// after another. A message that finds no write under way is written at once; one that comes while a
/// write has not finished (a slow reader) waits behind it rather than racing it. Room events wait in
/// order; of the room lists only the newest waits, since each replaces the one before. The queue exists
/// only while messages wait, so an idle connection keeps none. A reader that falls behind costs no one
/// else: past <c>limit</c> waiting events, or with a write stuck for <c>slowReader</c> while more
/// come, its connection alone is closed. It is the base of the connection's own
/// <see cref="ConnectionState"/>, so an open connection keeps one object for both, and the outbox takes
/// the same lock (held briefly by either).
/// </summary>
public abstract partial class ConnectionOutbox(OutboxRules rules)
{
    private Queue<RoomDelivery>? _queue;
    private RoomListEntry[]? _roomList;
    private bool _writing;
    private bool _closed;
    private long _writeStarted;

    /// <summary>The connection the outbox writes to.</summary>
    protected abstract string OutboxConnectionId { get; }

    /// <summary>Closes the connection (a reader that fell behind).</summary>
    protected abstract void AbortConnection();

    public void Enqueue(RoomDelivery delivery)
    {
        lock (this)
        {
            if (_closed)
            {
                return;
            }
            if (_writing)
            {
                _queue ??= new Queue<RoomDelivery>();
                if (_queue.Count >= rules.Limit)
                {
                    Close($"more than {rules.Limit} messages waiting for it");
                    return;
                }
                if (IsStuck())
                {
                    return;
                }
                _queue.Enqueue(delivery);
                return;
            }
            _writing = true;
            _writeStarted = Environment.TickCount64;
        }
        _ = WriteAllAsync(delivery, null);
    }

    /// <summary>A new room list for a player in the lobby; one still waiting is replaced.</summary>
    public void SendRoomList(RoomListEntry[] rooms)
    {
        lock (this)
        {
            if (_closed)
            {
                return;
            }
            if (_writing)
            {
                if (!IsStuck())
                {
                    _roomList = rooms;
                }
                return;
            }
            _writing = true;
            _writeStarted = Environment.TickCount64;
        }
        _ = WriteAllAsync(null, rooms);
    }

    /// <summary>Whether the write under way has waited past the slow-reader time; such a connection is closed (under the lock).</summary>
    private bool IsStuck()
    {
        if (Environment.TickCount64 - _writeStarted <= rules.SlowReaderMilliseconds)
        {
            return false;
        }
        Close($"it took nothing for {rules.SlowReader.TotalSeconds:0.#} s while messages waited");
        return true;
    }

    private void Close(string why)
    {
        _closed = true;
        _queue = null;
        _roomList = null;
        LogClosed(rules.Log, OutboxConnectionId, why);
        AbortConnection();
    }

    private async Task WriteAllAsync(RoomDelivery? next, RoomListEntry[]? list)
    {
        // The connection's proxy is made for each run of writes rather than kept with every idle connection.
        var client = rules.Hub.Clients.Client(OutboxConnectionId);
        while (true)
        {
            try
            {
                if (next is { } d)
                {
                    await client.SendAsync(HubNames.Room, new RoomMessage(d.RoomId, d.Actor, d.Seq, d.Event));
                }
                else
                {
                    await client.SendAsync(HubNames.RoomList, list);
                }
            }
            catch (Exception)
            {
                // The connection is going; its disconnect clears up.
                lock (this)
                {
                    _queue = null;
                    _roomList = null;
                    _writing = false;
                }
                return;
            }
            lock (this)
            {
                _writeStarted = Environment.TickCount64;
                if (_queue is { } queue && queue.TryDequeue(out var queued))
                {
                    next = queued;
                    list = null;
                    continue;
                }
                _queue = null;
                if (_roomList is { } newest)
                {
                    _roomList = null;
                    next = null;
                    list = newest;
                    continue;
                }
                _writing = false;
                return;
            }
        }
    }

    [LoggerMessage(LogLevel.Warning, "Closed connection {Connection}: {Why}")]
    private static partial void LogClosed(ILogger logger, string connection, string why);
}

/// <summary>What every connection's outbox shares: the hub's sender, the limits and the log, kept once rather than in each outbox.</summary>
public sealed class OutboxRules(IHubContext<RoomHub> hub, IOptions<RoomServerOptions> options, ILogger<RoomHub> log)
{
    public IHubContext<RoomHub> Hub { get; } = hub;

    public ILogger Log { get; } = log;

    public int Limit { get; } = options.Value.OutboxLimit;

    public TimeSpan SlowReader { get; } = options.Value.SlowReaderTimeout;

    public long SlowReaderMilliseconds { get; } = (long)options.Value.SlowReaderTimeout.TotalMilliseconds;
}
