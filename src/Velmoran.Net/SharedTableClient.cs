using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Velmoran.RoomProtocol;

namespace Velmoran.Net;

/// <summary>
/// A device at a shared table: its own connection to the room service, the seat it took, and the
/// newest view of the table it has been sent (older views arriving late are dropped). Moves go out
/// with ids of this client's own; a move sent again with the same id is answered, not applied twice.
/// Views and rosters are handed to <c>post</c> (the game passes its scene's inbox).
/// </summary>
public sealed class SharedTableClient : IAsyncDisposable
{
    private readonly Action<Action> _post;
    private readonly HelloRequest _hello;
    private readonly Uri[] _servers;
    private readonly TimeSpan? _keepAlive;
    private HubConnection _connection;
    private readonly string _movePrefix = Guid.NewGuid().ToString("N")[..12] + ".";
    private long _nextMove;
    private string _table = "";
    private string _ticket = "";
    private volatile bool _disposed;
    private long _seenVersion;

    private SharedTableClient(HubConnection connection, Action<Action> post, HelloRequest hello, Uri[] servers, TimeSpan? keepAlive)
    {
        _connection = connection;
        _post = post;
        _hello = hello;
        _servers = servers;
        _keepAlive = keepAlive;
        Wire(connection);
    }

    /// <summary>The newest view this device has been sent, or null before the game begins.</summary>
    public TableView? View { get; private set; }

    /// <summary>The seat taken (its ticket takes it back after a drop).</summary>
    public SharedSeatReply? Seat { get; private set; }

    /// <summary>
    /// How long a dropped connection is tried again, server after server, before the seat is given up
    /// (the service holds a dropped seat for its grace, 60 s unless set otherwise).
    /// </summary>
    public TimeSpan ReconnectFor { get; set; } = TimeSpan.FromSeconds(60);

    public event Action<TableView>? ViewChanged;

    public event Action<TableRoster>? RosterChanged;

    /// <summary>Raised with every view received, the stale ones too, before they are compared (for a device's own checks).</summary>
    public event Action<TableView>? ViewReceived;

    /// <summary>The connection dropped while seated (or watching): it is being made again.</summary>
    public event Action? Reconnecting;

    /// <summary>A new connection has the seat back (or watches again), with the service's answer.</summary>
    public event Action<SharedSeatReply>? Rejoined;

    /// <summary>
    /// The connection ended and is not made again: this client was not seated (or was disposed). The
    /// exception, if any, says why.
    /// </summary>
    public event Action<Exception?>? Closed;

    /// <summary>The seat could not be taken back: the reason, after which the client is done.</summary>
    public event Action<string>? Lost;

    /// <summary>
    /// Connects to the service at <paramref name="server"/> and says hello; throws with the service's
    /// reason when refused. A connection that drops later is made again to the same server or, failing
    /// it, to each of <paramref name="otherServers"/> in turn, and the seat taken back with its ticket.
    /// </summary>
    public static async Task<SharedTableClient> ConnectAsync(Uri server, HelloRequest hello, Action<Action>? post = null, TimeSpan? keepAlive = null, CancellationToken cancellation = default, IReadOnlyList<Uri>? otherServers = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        var connection = await OpenHubAsync(server, hello, keepAlive, cancellation);
        return new SharedTableClient(connection, post ?? (a => a()), hello, [server, .. otherServers ?? []], keepAlive);
    }

    /// <summary>Sits down at the shared table of this name.</summary>
    public async Task<SharedSeatReply> SitAsync(string table)
    {
        var reply = await _connection.InvokeAsync<SharedSeatReply>("ShareTable", table);
        if (reply.Seated)
        {
            Seat = reply;
            _table = reply.Table;
            _ticket = reply.Ticket;
        }

        return reply;
    }

    /// <summary>Opens a shared table of a new name, which the service chooses, and sits down there.</summary>
    public async Task<SharedSeatReply> OpenAsync()
    {
        var reply = await _connection.InvokeAsync<SharedSeatReply>("OpenTable");
        if (reply.Seated)
        {
            Seat = reply;
            _table = reply.Table;
            _ticket = reply.Ticket;
        }

        return reply;
    }

    /// <summary>The shared tables whose game has not begun, oldest first.</summary>
    public Task<SharedTableEntry[]> TablesAsync() => _connection.InvokeAsync<SharedTableEntry[]>("SharedTables");

    /// <summary>Takes a seat back with the ticket of a connection that dropped.</summary>
    public async Task<SharedSeatReply> RejoinAsync(string table, string ticket)
    {
        var reply = await _connection.InvokeAsync<SharedSeatReply>("RejoinTable", table, ticket);
        Seat = reply;
        if (reply.Reason.Length == 0)
        {
            _table = reply.Table;
            _ticket = ticket;
        }

        return reply;
    }

    /// <summary>The master starts the game: null when started, else the reason.</summary>
    public Task<string?> StartAsync() => _connection.InvokeAsync<string?>("StartTable");

    /// <summary>
    /// The newest table version this device knows of: its newest view's, or that of its own move the
    /// table last applied. A move made on it is refused when the table has since moved on.
    /// </summary>
    public long SeenVersion => Math.Max(View?.Version ?? 0, Interlocked.Read(ref _seenVersion));

    /// <summary>Sends a move with a new id of this client's own, made on the newest version this device knows of.</summary>
    public Task<TableMoveReply> MoveAsync(TableMoveKind kind, int cardId = -1, int target = 0, bool atFront = false) =>
        SendAsync(new TableMove(NextMoveId(), kind, cardId, target, atFront, SeenVersion));

    /// <summary>Sends a move as it is (sending one again with its id is answered as a repeat).</summary>
    public async Task<TableMoveReply> SendAsync(TableMove move)
    {
        var reply = await _connection.InvokeAsync<TableMoveReply>("TableMove", move);
        if (reply.Applied)
        {
            var seen = Interlocked.Read(ref _seenVersion);
            while (reply.Version > seen && Interlocked.CompareExchange(ref _seenVersion, reply.Version, seen) != seen)
            {
                seen = Interlocked.Read(ref _seenVersion);
            }
        }

        return reply;
    }

    /// <summary>
    /// A move id no other client's is: the table remembers ids per seat, and a device that takes a seat
    /// back on a new client must not have its first moves taken for repeats of the old one's.
    /// </summary>
    public string NextMoveId() => _movePrefix + Interlocked.Increment(ref _nextMove).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ValueTask DisposeAsync()
    {
        _disposed = true;
        return _connection.DisposeAsync();
    }

    private static async Task<HubConnection> OpenHubAsync(Uri server, HelloRequest hello, TimeSpan? keepAlive, CancellationToken cancellation)
    {
        var hub = new Uri(server, HubNames.Path);
        var connection = new HubConnectionBuilder()
            .WithUrl(hub, HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol()
            .Build();
        if (keepAlive is { } interval)
        {
            // The service closes a connection silent for its client timeout: a watcher sends only these.
            connection.KeepAliveInterval = interval;
        }

        try
        {
            await connection.StartAsync(cancellation);
            var reply = await connection.InvokeAsync<HelloReply>("Hello", hello, cancellation);
            if (!reply.Accepted)
            {
                throw new InvalidOperationException(reply.Reason);
            }
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }

        return connection;
    }

    private void Wire(HubConnection connection)
    {
        connection.On<TableView>(HubNames.TableView, OnView);
        connection.On<TableRoster>(HubNames.TableRoster, roster => _post(() => RosterChanged?.Invoke(roster)));
        connection.Closed += e => OnClosed(connection, e);
    }

    private Task OnClosed(HubConnection connection, Exception? e)
    {
        if (connection != _connection)
        {
            return Task.CompletedTask;
        }

        if (!_disposed && _table.Length > 0 && _ticket.Length > 0)
        {
            _post(() => Reconnecting?.Invoke());
            _ = ReconnectAsync(connection);
        }
        else
        {
            _post(() => Closed?.Invoke(e));
        }

        return Task.CompletedTask;
    }

    // Server after server, with a short pause after each round, until one takes the seat back or the
    // time runs out. A refusal with a reason (the ticket unknown there) ends it; a failure tries on.
    private async Task ReconnectAsync(HubConnection dropped)
    {
        var until = DateTime.UtcNow + ReconnectFor;
        var why = "The room service could not be reached again.";
        for (var round = 0; !_disposed && DateTime.UtcNow < until; round++)
        {
            foreach (var server in _servers)
            {
                HubConnection? fresh = null;
                try
                {
                    using var attempt = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                    fresh = await OpenHubAsync(server, _hello, _keepAlive, attempt.Token);
                    Wire(fresh);
                    var reply = await fresh.InvokeAsync<SharedSeatReply>("RejoinTable", _table, _ticket, attempt.Token);
                    if (reply.Reason.Length > 0)
                    {
                        why = reply.Reason;
                        if (reply.Reason == "That seat ticket is not of this table.")
                        {
                            // The server answered but holds no such seat: another may still take the table up.
                            await fresh.DisposeAsync();
                            continue;
                        }

                        await Finish(fresh, why);
                        return;
                    }

                    Seat = reply;
                    _connection = fresh;
                    await dropped.DisposeAsync();
                    _post(() => Rejoined?.Invoke(reply));
                    return;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    why = e.Message;
                    if (fresh is not null)
                    {
                        await fresh.DisposeAsync();
                    }
                }

                if (_disposed)
                {
                    return;
                }
            }

            await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(2000, 250 * (round + 1))));
        }

        if (!_disposed)
        {
            await Finish(null, why);
        }
    }

    private async Task Finish(HubConnection? fresh, string why)
    {
        _table = "";
        if (fresh is not null)
        {
            await fresh.DisposeAsync();
        }

        _post(() => Lost?.Invoke(why));
    }

    private void OnView(TableView view)
    {
        _post(() =>
        {
            ViewReceived?.Invoke(view);
            if (View is not null && view.Version <= View.Version)
            {
                return;
            }

            View = view;
            ViewChanged?.Invoke(view);
        });
    }
}
