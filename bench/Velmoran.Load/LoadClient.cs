using System.Diagnostics;
using Velmoran.Net;
using Velmoran.RoomProtocol;

namespace Velmoran.Load;

/// <summary>
/// One loading client: a real <see cref="RoomClient"/> whose "main thread" is a lock (each client's
/// callbacks run one at a time, as on a game's main thread). It joins a random room, or creates one
/// when none is free, and counts the remote calls it receives.
/// </summary>
public sealed class LoadClient : IRoomCallbacks
{
    private readonly Lock _main = new();
    private readonly TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _left = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _joinStarted;
    private NetView? _view;
    private long _received;

    private readonly TaskCompletionSource _inLobby = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly KillWatch? _watch;

    public LoadClient(Uri server, int number, KillWatch? watch = null, int serverIndex = 0)
    {
        _watch = watch;
        ServerIndex = serverIndex;
        Client = new RoomClient(new RoomClientSettings { ServerAddress = server.ToString() }, Post) { NickName = $"Load{number}" };
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }

    /// <summary>Which of the driver's servers the client connected to.</summary>
    public int ServerIndex { get; }

    /// <summary>The room joined, once joined.</summary>
    public string? Room { get; private set; }

    /// <summary>What the client saw after the kill, each as the time since it (null: not seen).</summary>
    public TimeSpan? Disconnected { get; private set; }

    public TimeSpan? HelloAnswered { get; private set; }

    public TimeSpan? Joined { get; private set; }

    public TimeSpan? RoomLost { get; private set; }

    public TimeSpan? MasterChanged { get; private set; }

    public TimeSpan? PlayerLeft { get; private set; }

    /// <summary>The first room list after the kill with none of the dead server's rooms in it.</summary>
    public TimeSpan? ListRebuilt { get; private set; }

    /// <summary>How long the join took (random join, or its failure and a create), once joined.</summary>
    public TimeSpan JoinTime { get; private set; }

    public bool Created { get; private set; }

    public long Received => Interlocked.Read(ref _received);

    public async Task Connect()
    {
        Post(() => Client.Connect());
        await _connected.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public async Task Join()
    {
        Post(() =>
        {
            _joinStarted = Stopwatch.GetTimestamp();
            Client.JoinRandomRoom();
        });
        await _joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>Joins the lobby and stays there, hearing the room lists.</summary>
    public async Task WatchLobby()
    {
        Post(() => Client.JoinLobby());
        await _inLobby.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public void Call()
    {
        Post(() => _view?.Rpc("Tick", RpcTarget.Others, 1));
    }

    public async Task Leave()
    {
        Post(() =>
        {
            if (!Client.LeaveRoom())
            {
                _left.TrySetResult();
            }
        });
        await _left.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public void Tick(int value) => Interlocked.Add(ref _received, value);

    public void OnConnected()
    {
        HelloAnswered ??= _watch?.SinceKill;
        _connected.TrySetResult();
    }

    public void OnJoinedLobby() => _inLobby.TrySetResult();

    public void OnRoomListUpdated(IReadOnlyList<RoomInfo> rooms)
    {
        if (_watch is { Killed: true } watch && ListRebuilt is null && !rooms.Any(r => watch.Dead(r.Name)))
        {
            ListRebuilt = watch.SinceKill;
        }
    }

    public void OnNotice(string code, string text)
    {
        if (code == NoticeCodes.RoomLost)
        {
            RoomLost ??= _watch?.SinceKill;
        }
    }

    public void OnMasterChanged(NetPlayer newMaster) => MasterChanged ??= _watch?.SinceKill;

    public void OnPlayerLeft(NetPlayer player) => PlayerLeft ??= _watch?.SinceKill;

    public void OnDisconnected(DisconnectCause cause)
    {
        Disconnected ??= _watch?.SinceKill;
        var error = new InvalidOperationException($"disconnected: {cause} {Client.DisconnectReason}");
        _connected.TrySetException(error);
        _joined.TrySetException(error);
        _left.TrySetResult();
    }

    public void OnJoinRandomFailed(short code, string message)
    {
        Created = true;
        Client.CreateRoom(null, new RoomOptions(LoadRun.RoomSize));
    }

    public void OnCreateRoomFailed(short code, string message) => _joined.TrySetException(new InvalidOperationException(message));

    public void OnJoinedRoom()
    {
        JoinTime = Stopwatch.GetElapsedTime(_joinStarted);
        Joined ??= _watch?.SinceKill;
        Room = Client.CurrentRoom?.Name;
        if (Created && Room is { } made)
        {
            _watch?.Made(made, ServerIndex);
        }
        _view = Client.RegisterSceneView(1, this);
        _joined.TrySetResult();
    }

    public void OnLeftRoom() => _left.TrySetResult();

    /// <summary>The kill's clock and which server made each room (a room lives on the server of the player who made it).</summary>
    public sealed class KillWatch
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _madeOn = new();
        private long _killedAt;

        public int DeadServer { get; init; } = 1;

        public bool Killed => Interlocked.Read(ref _killedAt) != 0;

        /// <summary>The time since the kill, or null before it.</summary>
        public TimeSpan? SinceKill => Killed ? Stopwatch.GetElapsedTime(Interlocked.Read(ref _killedAt)) : null;

        public void Kill() => Interlocked.Exchange(ref _killedAt, Stopwatch.GetTimestamp());

        public void Made(string room, int server) => _madeOn[room] = server;

        public bool Dead(string room) => _madeOn.TryGetValue(room, out var server) && server == DeadServer;
    }

    private void Post(Action action)
    {
        lock (_main)
        {
            action();
        }
    }
}
