using System.Runtime.CompilerServices;
using Velmoran.Engine;
using Velmoran.Net;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// A scene's seat at a shared table: its own connection to the room service (apart from the rooms'
/// client), the seat taken, the newest roster and view. Everything the service sends is handed to the
/// scene's inbox, so the screens read it between frames; a failure is kept as one line in <see cref="Error"/>.
/// </summary>
public sealed class SharedTableSession
{
    private static readonly ConditionalWeakTable<Scene, SharedTableSession> Held = new();

    private readonly Scene _scene;
    private SharedTableClient? _client;
    private int _generation;

    private SharedTableSession(Scene scene) => _scene = scene;

    /// <summary>The scene's one session.</summary>
    public static SharedTableSession Instance(Scene scene) => Held.GetValue(scene, s => new SharedTableSession(s));

    public SharedTableClient? Client => _client;

    public SharedSeatReply? Seat { get; private set; }

    public TableRoster? Roster { get; private set; }

    public TableView? View => _client?.View;

    /// <summary>Why the connection or the seat failed, or empty.</summary>
    public string Error { get; private set; } = "";

    public bool IsMaster => Seat is { IsMaster: true };

    public event Action? Changed;

    /// <summary>The waiting room and the table screen last built for this session.</summary>
    public SharedWaitingRoomScreen? WaitingRoom { get; internal set; }

    public SharedTableScreen? Table { get; internal set; }

    /// <summary>Connects (the rooms' own address settings) and sits down at <paramref name="table"/> under <paramref name="name"/>.</summary>
    public void Join(RoomClientSettings settings, string table, string name)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Leave();
        var generation = ++_generation;
        Error = "";
        _ = JoinAsync(generation, settings, table, name);
    }

    /// <summary>The master starts the game at once: the empty seats go to the computer.</summary>
    public void Start()
    {
        if (_client is not { } client)
        {
            return;
        }

        var generation = _generation;
        client.StartAsync().ContinueWith(t => _scene.Post(() =>
        {
            if (generation == _generation && (t.IsFaulted || t.Result is { Length: > 0 }))
            {
                Fail(t.IsFaulted ? Reason(t.Exception!) : t.Result!);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Sends a move; <paramref name="answered"/> hears the table's reply (or a refusal made here when the connection failed) in the scene.</summary>
    public void Move(TableMoveKind kind, int cardId, Action<TableMoveReply> answered)
    {
        if (_client is not { } client)
        {
            answered(new TableMoveReply("", false, false, "Not at a shared table.", 0));
            return;
        }

        var generation = _generation;
        client.MoveAsync(kind, cardId).ContinueWith(t => _scene.Post(() =>
        {
            if (generation == _generation)
            {
                answered(t.IsCompletedSuccessfully ? t.Result : new TableMoveReply("", false, false, Reason(t.Exception!), 0));
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Drops the connection (the seat is held for its grace, as for any drop).</summary>
    public void Leave()
    {
        _generation++;
        Seat = null;
        Roster = null;
        if (_client is { } client)
        {
            _client = null;
            _ = client.DisposeAsync().AsTask();
        }
    }

    private async Task JoinAsync(int generation, RoomClientSettings settings, string table, string name)
    {
        try
        {
            var address = settings.ServerAddress.Length > 0 ? new Uri(settings.ServerAddress)
                : settings.LocalService is { } local ? await local(settings, line => _scene.Post(() => _scene.Platform.Log.Write(line)))
                : settings.LocalAddress;
            var hello = new HelloRequest(settings.AppId, settings.AppVersion, settings.Region, name);
            var client = await SharedTableClient.ConnectAsync(address, hello, _scene.Post, settings.KeepAliveInterval);
            client.RosterChanged += roster =>
            {
                if (generation == _generation)
                {
                    Roster = roster;
                    Changed?.Invoke();
                }
            };
            client.ViewChanged += _ =>
            {
                if (generation == _generation)
                {
                    Changed?.Invoke();
                }
            };
            WatchReconnects(generation, client);
            var seat = await client.SitAsync(table);
            _scene.Post(() =>
            {
                if (generation != _generation)
                {
                    _ = client.DisposeAsync().AsTask();
                    return;
                }

                _client = client;
                Seat = seat;
                if (!seat.Seated)
                {
                    Fail(seat.Reason);
                    return;
                }

                _scene.Platform.Log.Write($"Shared table {seat.Table}: seat {seat.Seat}, master {seat.IsMaster}");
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

    // A dropped connection is made again by the client (to the same service, which may be another
    // server by then) and the seat taken back with its ticket; the table screen goes on from the next view.
    private void WatchReconnects(int generation, SharedTableClient client)
    {
        client.Reconnecting += () =>
        {
            if (generation == _generation)
            {
                _scene.Platform.Log.Write("Shared table: connection lost, reconnecting");
            }
        };
        client.Rejoined += seat =>
        {
            if (generation == _generation)
            {
                Seat = seat;
                _scene.Platform.Log.Write($"Shared table {seat.Table}: seat {seat.Seat} taken back");
                Changed?.Invoke();
            }
        };
        client.Lost += reason =>
        {
            if (generation == _generation)
            {
                Fail(reason);
            }
        };
    }

    private void Fail(string reason)
    {
        Error = reason.Length > 0 ? reason : "The room service could not be reached.";
        _scene.Platform.Log.Write("Shared table: " + Error);
        Changed?.Invoke();
    }

    private static string Reason(Exception e) => (e is AggregateException { InnerException: { } inner } ? inner : e).Message;
}
