using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Velmoran.RoomProtocol;

namespace Velmoran.Net;

/// <summary>
/// The game's client of the room service. Every operation is called on the game's main thread and
/// returns at once; what the service answers is queued and handed to the registered
/// <see cref="IRoomCallbacks"/> through <c>post</c>, which runs work on the main thread between frames
/// (the game passes its scene's inbox). All state the properties show changes only there.
/// </summary>
public sealed partial class RoomClient : IAsyncDisposable
{
    private readonly RoomClientSettings _settings;
    private readonly Action<Action> _post;
    private readonly Action<string> _log;
    private readonly List<IRoomCallbacks> _callbacks = [];
    private HubConnection? _connection;

    // Each connection attempt has its own number; what an older one posts late is ignored.
    private int _generation;

    // From Connect until the service has answered the hello or the attempt failed.
    private bool _connecting;
    private bool _connected;
    private bool _closingByClient;
    private string _nickName = "";

    public RoomClient(RoomClientSettings settings, Action<Action> post, Action<string>? log = null)
    {
        _settings = settings;
        _post = post;
        _log = log ?? (_ => { });
    }

    /// <summary>
    /// The local player's display name; a change while connected reaches the service and the room. A
    /// name the service would refuse is not sent (one log line); an empty one is sent as "Player".
    /// </summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            if (_connected)
            {
                if (NameRules.NickName(NickNameToSend, Limits.MaxNickNameLength, out _) is { } bad)
                {
                    _log("The nickname was not sent: " + bad);
                    return;
                }
                Send("SetNickName", NickNameToSend);
                if (LocalPlayer is { } me)
                {
                    me.NickName = _nickName;
                }
            }
        }
    }

    /// <summary>The name sent for a player who has none.</summary>
    public const string NoNickName = "Player";

    /// <summary>The limits the service enforces, as it said in its hello's answer (its defaults until then).</summary>
    public ServiceLimits Limits { get; private set; } = ServiceLimits.Default;

    private string NickNameToSend => _nickName.Trim().Length == 0 ? NoNickName : _nickName;

    /// <summary>Whether the service accepted the connection and it stands.</summary>
    public bool IsConnected => _connected;

    /// <summary>The region the service stands for, once connected.</summary>
    public string? CloudRegion { get; private set; }

    public DisconnectCause DisconnectCause { get; private set; }

    /// <summary>The service's reason when it refused the connection, or what broke it.</summary>
    public string DisconnectReason { get; private set; } = "";

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!_callbacks.Contains(target))
        {
            _callbacks.Add(target);
        }
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => _callbacks.Remove(target);

    /// <summary>Connects with the stored settings (to the local service when no address is set); false when already connecting or connected.</summary>
    public bool Connect()
    {
        if (_connection is not null || _connecting)
        {
            return false;
        }
        var generation = ++_generation;
        DisconnectCause = DisconnectCause.None;
        DisconnectReason = "";
        _closingByClient = false;
        if (NameRules.NickName(NickNameToSend, Limits.MaxNickNameLength, out _) is { } bad)
        {
            // Refused here, as the service would refuse it, without a connection made for it.
            DisconnectCause = DisconnectCause.Refused;
            DisconnectReason = bad;
            _log("Not connected: " + bad);
            _post(() =>
            {
                if (generation == _generation)
                {
                    Raise(c => c.OnDisconnected(DisconnectCause.Refused));
                }
            });
            return true;
        }
        _connecting = true;
        _ = ConnectAsync(generation, new HelloRequest(_settings.AppId, _settings.AppVersion, _settings.Region, NickNameToSend));
        return true;
    }

    /// <summary>Closes the connection; <see cref="IRoomCallbacks.OnDisconnected"/> follows.</summary>
    public void Disconnect()
    {
        if (_connection is { } connection)
        {
            _closingByClient = true;
            _ = connection.StopAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _generation++;
        _connecting = false;
        if (_connection is { } connection)
        {
            _connection = null;
            await connection.DisposeAsync();
        }
    }

    private async Task ConnectAsync(int generation, HelloRequest hello)
    {
        HubConnection? connection = null;
        try
        {
            var address = _settings.ServerAddress.Length > 0 ? new Uri(_settings.ServerAddress)
                : _settings.LocalService is { } local ? await local(_settings, _log)
                : _settings.LocalAddress;
            connection = Build(new Uri(address, HubNames.Path), generation);
            _post(() =>
            {
                if (generation == _generation)
                {
                    _connection = connection;
                }
            });
            await connection.StartAsync();
            var reply = await connection.InvokeAsync<HelloReply>("Hello", hello);
            _post(() => OnHello(generation, connection, reply));
        }
        catch (Exception e)
        {
            _post(() => OnConnectFailed(generation, connection, e));
        }
    }

    private HubConnection Build(Uri hub, int generation)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(hub, HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol()
            .Build();
        connection.KeepAliveInterval = _settings.KeepAliveInterval;
        connection.ServerTimeout = _settings.ServerTimeout;
        connection.On<RoomMessage>(HubNames.Room, m =>
            _post(() => { if (generation == _generation) { OnRoomEvent(m.RoomId, m.Actor, m.Seq, m.Event); } }));
        connection.On<RoomListEntry[]>(HubNames.RoomList, rooms =>
            _post(() => { if (generation == _generation) { OnRoomList(rooms); } }));
        connection.On<string, string>(HubNames.Notice, (code, text) =>
            _post(() => { if (generation == _generation) { OnNotice(code, text); } }));
        connection.Closed += error =>
        {
            _post(() => OnClosed(generation, error));
            return Task.CompletedTask;
        };
        return connection;
    }

    private void OnHello(int generation, HubConnection connection, HelloReply reply)
    {
        if (generation != _generation)
        {
            // An attempt given up while it was under way (the client was closed): its connection goes too.
            _ = connection.DisposeAsync();
            return;
        }
        _connecting = false;
        if (!reply.Accepted)
        {
            DisconnectCause = DisconnectCause.Refused;
            DisconnectReason = reply.Reason;
            _log("The room service refused the connection: " + reply.Reason);
            _closingByClient = true;
            _ = connection.StopAsync();
            return;
        }
        _connected = true;
        CloudRegion = reply.Region;
        Limits = reply.Limits ?? ServiceLimits.Default;
        Raise(c => c.OnConnected());
    }

    private void OnConnectFailed(int generation, HubConnection? connection, Exception error)
    {
        if (generation != _generation)
        {
            _ = connection?.DisposeAsync();
            return;
        }
        _connecting = false;
        _connection = null;
        _ = connection?.DisposeAsync();
        DisconnectCause = DisconnectCause.CannotConnect;
        // The service answers a connection past its caps with 503 and closes it.
        DisconnectReason = error.Message.Contains("'503'", StringComparison.Ordinal)
            ? "The room service is full: try again later."
            : error.Message;
        _log("Could not reach the room service: " + DisconnectReason);
        Raise(c => c.OnDisconnected(DisconnectCause.CannotConnect));
    }

    private void OnClosed(int generation, Exception? error)
    {
        if (generation != _generation)
        {
            return;
        }
        var wasInRoom = InRoom;
        _connection = null;
        _connecting = false;
        _connected = false;
        if (DisconnectCause != DisconnectCause.Refused)
        {
            DisconnectCause = _closingByClient ? DisconnectCause.ClientDisconnect
                : error is null ? DisconnectCause.ServerClosed
                : DisconnectCause.ConnectionLost;
            DisconnectReason = error?.Message ?? "";
        }
        _inLobby = false;
        _wantsLobby = false;
        ClearRoom();
        if (wasInRoom)
        {
            Raise(c => c.OnLeftRoom());
        }
        Raise(c => c.OnDisconnected(DisconnectCause));
    }

    private void OnNotice(string code, string text)
    {
        _log("Room service: " + text);
        // The service has already taken the player out of a lost room: the client is out of it too
        // before the game hears why, and hears that it left after.
        var lostRoom = code == NoticeCodes.RoomLost && InRoom;
        if (lostRoom)
        {
            ClearRoom();
        }
        Raise(c => c.OnNotice(code, text));
        if (lostRoom)
        {
            Raise(c => c.OnLeftRoom());
        }
    }

    /// <summary>Sends a message that needs no answer, in the order sent; a failure is one log line.</summary>
    private void Send(string method, params object?[] args)
    {
        if (_connection is not { } connection)
        {
            return;
        }
        connection.SendCoreAsync(method, args).ContinueWith(
            t => _log($"Room service: {method} was not sent: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Asks the service and hands the answer (or null when the call failed) to the main thread.</summary>
    private void Ask<T>(string method, object?[] args, Action<T?> answered)
    {
        var connection = _connection!;
        var generation = _generation;
        connection.InvokeCoreAsync<T>(method, args).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : default;
            if (!t.IsCompletedSuccessfully)
            {
                _log($"Room service: {method} failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            }
            _post(() =>
            {
                if (generation == _generation)
                {
                    answered(result);
                }
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Raise(Action<IRoomCallbacks> callback)
    {
        foreach (var target in _callbacks.ToArray())
        {
            callback(target);
        }
    }
}
