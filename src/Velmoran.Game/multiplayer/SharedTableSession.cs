using System.Runtime.CompilerServices;
using Velmoran.Engine;
using Velmoran.Net;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// A scene's seat at a shared table: its own connection to the room service (apart from the rooms'
/// client), the open tables it may join, the seat taken with its ticket, the newest roster and view.
/// Everything the service sends is handed to the scene's inbox, so the screens read it between frames;
/// a failure is kept as one line in <see cref="Error"/>. When the connection drops during a game the
/// seat and its ticket are kept, so <see cref="Rejoin"/> takes the seat back (or watches, once the
/// computer has it).
/// </summary>
public sealed class SharedTableSession
{
    private static readonly ConditionalWeakTable<Scene, SharedTableSession> Held = new();

    private readonly Scene _scene;
    private SharedTableClient? _client;
    private RoomClientSettings? _settings;
    private string _name = "";
    private TableView? _lastView;
    private int _generation;

    private SharedTableSession(Scene scene) => _scene = scene;

    /// <summary>The scene's one session.</summary>
    public static SharedTableSession Instance(Scene scene) => Held.GetValue(scene, s => new SharedTableSession(s));

    public SharedTableClient? Client => _client;

    public SharedSeatReply? Seat { get; private set; }

    public TableRoster? Roster { get; private set; }

    /// <summary>The open tables as last listed (oldest first), or null before the first list.</summary>
    public SharedTableEntry[]? Tables { get; private set; }

    /// <summary>The newest view this device has had, kept through a drop until the next one arrives.</summary>
    public TableView? View => _client?.View ?? _lastView;

    /// <summary>Why the connection or the seat failed, or empty.</summary>
    public string Error { get; private set; } = "";

    public bool IsMaster => Seat is { IsMaster: true };

    /// <summary>Connected to the service and not (yet) seated: the list of open tables is what it shows.</summary>
    public bool Connected => _client is not null;

    /// <summary>The connection dropped during a game: the seat is held for a while, and <see cref="Rejoin"/> takes it back.</summary>
    public bool Dropped { get; private set; }

    /// <summary>The connection dropped and the client is making it again by itself.</summary>
    public bool Reconnecting { get; private set; }

    /// <summary>A rejoin found the computer at the seat: the game is only watched from here.</summary>
    public bool Watching { get; private set; }

    /// <summary>The table this device sits at (or sat at before a drop), or empty.</summary>
    public string TableName { get; private set; } = "";

    /// <summary>The statistics of this device's player at the table sat at last.</summary>
    public SharedTableStatistics? Statistics { get; private set; }

    public event Action? Changed;

    /// <summary>The waiting room and the table screen last built for this session.</summary>
    public SharedWaitingRoomScreen? WaitingRoom { get; internal set; }

    public SharedTableScreen? Table { get; internal set; }

    /// <summary>Connects under <paramref name="name"/> (the rooms' own address settings) and lists the open tables.</summary>
    public void Connect(RoomClientSettings settings, string name)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Begin(settings, name);
        Run(client => client.TablesAsync(), (_, tables) => Tables = tables);
    }

    /// <summary>Connects and sits down at <paramref name="table"/> under <paramref name="name"/>.</summary>
    public void Join(RoomClientSettings settings, string table, string name)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Begin(settings, name);
        Run(client => client.SitAsync(table), Seated);
    }

    /// <summary>Asks for the open tables again.</summary>
    public void ListTables() => Run(client => client.TablesAsync(), (_, tables) => Tables = tables);

    /// <summary>Sits down at an open table of the list.</summary>
    public void SitAt(string table) => Run(client => client.SitAsync(table), Seated);

    /// <summary>Opens a table of a new name and sits down there as its master.</summary>
    public void OpenTable() => Run(client => client.OpenAsync(), Seated);

    /// <summary>The master starts the game at once: the empty seats go to the computer.</summary>
    public void Start() => Run(client => client.StartAsync(), (_, refused) =>
    {
        if (refused is { Length: > 0 })
        {
            Fail(refused);
        }
    });

    /// <summary>The last move this device sent (its id left empty), for the device's own checks.</summary>
    public TableMove? LastMove { get; private set; }

    /// <summary>Sends a move; <paramref name="answered"/> hears the table's reply (or a refusal made here when the connection failed) in the scene.</summary>
    public void Move(TableMoveKind kind, int cardId, Action<TableMoveReply> answered, int target = 0, bool atFront = false)
    {
        ArgumentNullException.ThrowIfNull(answered);
        LastMove = new TableMove("", kind, cardId, target, atFront);
        if (_client is not { } client || Dropped)
        {
            answered(new TableMoveReply("", false, false, "The line to the harbour is cut: rejoin the table first.", 0));
            return;
        }

        var generation = _generation;
        client.MoveAsync(kind, cardId, target, atFront).ContinueWith(t => _scene.Post(() =>
        {
            if (generation == _generation)
            {
                answered(t.IsCompletedSuccessfully ? t.Result : new TableMoveReply("", false, false, Reason(t), 0));
            }
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Ends the connection as a lost line does (the service holds the seat for its grace), keeping the seat
    /// and its ticket for <see cref="Rejoin"/>.
    /// </summary>
    public void DropConnection()
    {
        if (_client is not { } client)
        {
            return;
        }

        _lastView = client.View ?? _lastView;
        _client = null;
        // Before the game the service frees the seat of a dropped connection; during it the seat is held.
        Dropped = Seat is { Seated: true } && (View is not null || Roster is { Started: true });
        if (!Dropped)
        {
            Seat = null;
            Error = "The line to the harbour was cut.";
        }

        _scene.Platform.Log.Write("Shared table " + TableName + ": the connection dropped");
        _ = client.DisposeAsync().AsTask();
        Changed?.Invoke();
    }

    /// <summary>Connects again and takes the seat back with its ticket; the table's snapshot follows.</summary>
    public void Rejoin()
    {
        if (!Dropped || Seat is not { Seated: true } seat || _settings is null)
        {
            return;
        }

        var table = seat.Table;
        var ticket = seat.Ticket;
        var generation = ++_generation;
        Error = "";
        _ = ConnectAsync(generation, _settings, _name, client => client.RejoinAsync(table, ticket), (_, reply) =>
        {
            Dropped = false;
            if (!reply.Seated && reply.Reason.Length > 0)
            {
                Fail(reply.Reason);
                return;
            }

            Watching = !reply.Seated;
            Seat = reply.Seated ? reply : seat;
            _scene.Platform.Log.Write(Watching
                ? $"Shared table {table}: the computer has seat {seat.Seat}; watching"
                : $"Shared table {table}: seat {reply.Seat} taken back");
        });
    }

    /// <summary>Leaves for good: the connection ends (the seat is held for its grace, as for any drop) and the ticket is forgotten.</summary>
    public void Leave()
    {
        _generation++;
        Seat = null;
        Roster = null;
        Tables = null;
        Dropped = false;
        Reconnecting = false;
        Watching = false;
        TableName = "";
        Statistics = null;
        _lastView = null;
        if (_client is { } client)
        {
            _client = null;
            _ = client.DisposeAsync().AsTask();
        }
    }

    private void Begin(RoomClientSettings settings, string name)
    {
        Leave();
        _settings = settings;
        _name = name;
        Error = "";
    }

    // Runs one call on the connection (made first when there is none), its answer handed to the scene.
    private void Run<T>(Func<SharedTableClient, Task<T>> call, Action<SharedTableClient, T> answered)
    {
        if (_settings is null)
        {
            return;
        }

        var generation = _generation;
        Error = "";
        if (_client is { } client)
        {
            call(client).ContinueWith(t => _scene.Post(() =>
            {
                if (generation != _generation)
                {
                    return;
                }

                if (t.IsCompletedSuccessfully)
                {
                    answered(client, t.Result);
                    Changed?.Invoke();
                }
                else
                {
                    Fail(Reason(t));
                }
            }), TaskScheduler.Default);
            return;
        }

        _ = ConnectAsync(generation, _settings, _name, call, answered);
    }

    private async Task ConnectAsync<T>(int generation, RoomClientSettings settings, string name, Func<SharedTableClient, Task<T>> call, Action<SharedTableClient, T> answered)
    {
        try
        {
            var address = settings.ServerAddress.Length > 0 ? new Uri(settings.ServerAddress)
                : settings.LocalService is { } local ? await local(settings, line => _scene.Post(() => _scene.Platform.Log.Write(line)))
                : settings.LocalAddress;
            var hello = new HelloRequest(settings.AppId, settings.AppVersion, settings.Region, name);
            var client = await SharedTableClient.ConnectAsync(address, hello, _scene.Post, settings.KeepAliveInterval);
            Follow(generation, client);
            var result = await call(client);
            _scene.Post(() =>
            {
                if (generation != _generation)
                {
                    _ = client.DisposeAsync().AsTask();
                    return;
                }

                _client = client;
                answered(client, result);
                Changed?.Invoke();
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _scene.Post(() =>
            {
                if (generation == _generation)
                {
                    Fail(Reason(e));
                }
            });
        }
    }

    private void Follow(int generation, SharedTableClient client)
    {
        client.RosterChanged += roster =>
        {
            if (generation == _generation)
            {
                Roster = roster;
                Changed?.Invoke();
            }
        };
        client.ViewChanged += view =>
        {
            if (generation == _generation)
            {
                _lastView = view;
                Statistics?.See(view);
                Changed?.Invoke();
            }
        };
        client.Closed += _ =>
        {
            // A connection this device did not end, before it was seated: there is no seat to hold.
            if (generation == _generation && _client == client)
            {
                DropConnection();
            }
        };

        // A seated client makes a dropped connection again by itself (to the same service, which may be
        // another server by then) and takes the seat back with its ticket; the screen goes on from the next view.
        client.Reconnecting += () =>
        {
            if (generation == _generation && _client == client)
            {
                Reconnecting = true;
                _scene.Platform.Log.Write("Shared table " + TableName + ": connection lost, reconnecting");
                Changed?.Invoke();
            }
        };
        client.Rejoined += seat =>
        {
            if (generation == _generation && _client == client)
            {
                Reconnecting = false;
                Watching = !seat.Seated;
                Seat = seat.Seated ? seat : Seat;
                _scene.Platform.Log.Write(Watching
                    ? $"Shared table {seat.Table}: the computer has the seat; watching"
                    : $"Shared table {seat.Table}: seat {seat.Seat} taken back");
                Changed?.Invoke();
            }
        };
        client.Lost += reason =>
        {
            // The client gave up: the seat and its ticket stay for Rejoin, which tries once more.
            if (generation == _generation && _client == client)
            {
                Reconnecting = false;
                _scene.Platform.Log.Write("Shared table " + TableName + ": " + reason);
                DropConnection();
            }
        };
    }

    private void Seated(SharedTableClient client, SharedSeatReply seat)
    {
        Seat = seat;
        if (!seat.Seated)
        {
            Fail(seat.Reason);
            return;
        }

        TableName = seat.Table;
        Statistics = new SharedTableStatistics(_scene.Platform.Settings);
        _scene.Platform.Log.Write($"Shared table {seat.Table}: seat {seat.Seat}, master {seat.IsMaster}");
    }

    private void Fail(string reason)
    {
        Error = reason.Length > 0 ? reason : "The room service could not be reached.";
        _scene.Platform.Log.Write("Shared table: " + Error);
        Changed?.Invoke();
    }

    // A call cut off by the connection's end is cancelled rather than failed: it has no exception to tell.
    private static string Reason(Task t) => t.Exception is { } e ? Reason(e) : "The line to the harbour was cut before the table answered.";

    private static string Reason(Exception e) => (e is AggregateException { InnerException: { } inner } ? inner : e).Message;
}
