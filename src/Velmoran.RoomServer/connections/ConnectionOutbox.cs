using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// What the service sends one connection unasked (room events, the lobby's room lists, and a shared
/// table's views and rosters), written one after another. A message that finds no write under way is
/// written at once; one that comes while a write has not finished (a slow reader) waits behind it
/// rather than racing it. Room events wait in order; of the room lists, of the table views and of the
/// table rosters only the newest of each waits, since each replaces the one before. The queue exists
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
    private TableView? _tableView;
    private TableRoster? _tableRoster;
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
        _ = WriteAllAsync(new Pending(delivery, null, null, null));
    }

    /// <summary>A new room list for a player in the lobby; one still waiting is replaced.</summary>
    public void SendRoomList(RoomListEntry[] rooms) => SendNewest(new Pending(null, rooms, null, null));

    /// <summary>A shared table's newest view for this connection's seat; one still waiting is replaced.</summary>
    public void SendTableView(TableView view) => SendNewest(new Pending(null, null, view, null));

    /// <summary>A shared table's newest roster; one still waiting is replaced.</summary>
    public void SendTableRoster(TableRoster roster) => SendNewest(new Pending(null, null, null, roster));

    private void SendNewest(Pending message)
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
                    _roomList = message.List ?? _roomList;
                    _tableView = message.View ?? _tableView;
                    _tableRoster = message.Roster ?? _tableRoster;
                }
                return;
            }
            _writing = true;
            _writeStarted = Environment.TickCount64;
        }
        _ = WriteAllAsync(message);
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
        _tableView = null;
        _tableRoster = null;
        LogClosed(rules.Log, OutboxConnectionId, why);
        AbortConnection();
    }

    private async Task WriteAllAsync(Pending message)
    {
        // The connection's proxy is made for each run of writes rather than kept with every idle connection.
        var client = rules.Hub.Clients.Client(OutboxConnectionId);
        while (true)
        {
            try
            {
                if (message.Delivery is { } d)
                {
                    await client.SendAsync(HubNames.Room, new RoomMessage(d.RoomId, d.Actor, d.Seq, d.Event));
                }
                else if (message.List is { } list)
                {
                    await client.SendAsync(HubNames.RoomList, list);
                }
                else if (message.Roster is { } roster)
                {
                    await client.SendAsync(HubNames.TableRoster, roster);
                }
                else
                {
                    await client.SendAsync(HubNames.TableView, message.View);
                }
            }
            catch (Exception)
            {
                // The connection is going; its disconnect clears up.
                lock (this)
                {
                    _queue = null;
                    _roomList = null;
                    _tableView = null;
                    _tableRoster = null;
                    _writing = false;
                }
                return;
            }
            lock (this)
            {
                _writeStarted = Environment.TickCount64;
                if (_queue is { } queue && queue.TryDequeue(out var queued))
                {
                    message = new Pending(queued, null, null, null);
                    continue;
                }
                _queue = null;
                if (_roomList is { } newest)
                {
                    _roomList = null;
                    message = new Pending(null, newest, null, null);
                    continue;
                }
                if (_tableRoster is { } roster)
                {
                    _tableRoster = null;
                    message = new Pending(null, null, null, roster);
                    continue;
                }
                if (_tableView is { } view)
                {
                    _tableView = null;
                    message = new Pending(null, null, view, null);
                    continue;
                }
                _writing = false;
                return;
            }
        }
    }

    /// <summary>One message to write: exactly one of its parts is set.</summary>
    private readonly record struct Pending(RoomDelivery? Delivery, RoomListEntry[]? List, TableView? View, TableRoster? Roster);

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
