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
    private readonly HubConnection _connection;
    private readonly Action<Action> _post;

    // Unique to this client, so a device that comes back on a new connection never sends an id its
    // seat has already been answered for (the table would take the move for a repeat).
    private readonly string _movePrefix = Guid.NewGuid().ToString("N")[..12] + "-";
    private long _nextMove;

    private SharedTableClient(HubConnection connection, Action<Action> post)
    {
        _connection = connection;
        _post = post;
        _connection.On<TableView>(HubNames.TableView, OnView);
        _connection.On<TableRoster>(HubNames.TableRoster, roster => _post(() => RosterChanged?.Invoke(roster)));
        _connection.Closed += e =>
        {
            _post(() => Closed?.Invoke(e));
            return Task.CompletedTask;
        };
    }

    /// <summary>The newest view this device has been sent, or null before the game begins.</summary>
    public TableView? View { get; private set; }

    /// <summary>The seat taken (its ticket takes it back after a drop).</summary>
    public SharedSeatReply? Seat { get; private set; }

    public event Action<TableView>? ViewChanged;

    public event Action<TableRoster>? RosterChanged;

    /// <summary>Raised when the connection has ended, by this device or not (the exception, if any, says why).</summary>
    public event Action<Exception?>? Closed;

    /// <summary>Raised with every view received, the stale ones too, before they are compared (for a device's own checks).</summary>
    public event Action<TableView>? ViewReceived;

    /// <summary>Connects to the service at <paramref name="server"/> and says hello; throws with the service's reason when refused.</summary>
    public static async Task<SharedTableClient> ConnectAsync(Uri server, HelloRequest hello, Action<Action>? post = null, TimeSpan? keepAlive = null, CancellationToken cancellation = default)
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

        var client = new SharedTableClient(connection, post ?? (a => a()));
        await connection.StartAsync(cancellation);
        var reply = await connection.InvokeAsync<HelloReply>("Hello", hello, cancellation);
        if (!reply.Accepted)
        {
            await connection.DisposeAsync();
            throw new InvalidOperationException(reply.Reason);
        }

        return client;
    }

    /// <summary>Sits down at the shared table of this name.</summary>
    public async Task<SharedSeatReply> SitAsync(string table)
    {
        var reply = await _connection.InvokeAsync<SharedSeatReply>("ShareTable", table);
        if (reply.Seated)
        {
            Seat = reply;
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
        return reply;
    }

    /// <summary>The master starts the game: null when started, else the reason.</summary>
    public Task<string?> StartAsync() => _connection.InvokeAsync<string?>("StartTable");

    /// <summary>Sends a move with a new id of this client's own.</summary>
    public Task<TableMoveReply> MoveAsync(TableMoveKind kind, int cardId = -1, int target = 0, bool atFront = false) =>
        SendAsync(new TableMove(NextMoveId(), kind, cardId, target, atFront));

    /// <summary>Sends a move as it is (sending one again with its id is answered as a repeat).</summary>
    public Task<TableMoveReply> SendAsync(TableMove move) => _connection.InvokeAsync<TableMoveReply>("TableMove", move);

    public string NextMoveId() => _movePrefix + Interlocked.Increment(ref _nextMove).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ValueTask DisposeAsync() => _connection.DisposeAsync();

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
