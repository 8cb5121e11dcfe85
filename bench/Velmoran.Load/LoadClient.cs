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

    public LoadClient(Uri server, int number)
    {
        Client = new RoomClient(new RoomClientSettings { ServerAddress = server.ToString() }, Post) { NickName = $"Load{number}" };
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }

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

    public void OnConnected() => _connected.TrySetResult();

    public void OnDisconnected(DisconnectCause cause)
    {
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
        _view = Client.RegisterSceneView(1, this);
        _joined.TrySetResult();
    }

    public void OnLeftRoom() => _left.TrySetResult();

    private void Post(Action action)
    {
        lock (_main)
        {
            action();
        }
    }
}
