using System.IO.Pipelines;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// The first thing every socket on the players' port meets, before the web server reads a byte of it:
/// a connection past the cap of open connections, or past the cap for its remote address, is answered
/// with one refusal (HTTP 503 and the reason) and closed at once. Every other socket must finish its
/// upgrade, handshake and hello within <see cref="RoomServerOptions.HelloTimeout"/> of opening, and
/// after hello must keep sending (the client's keep-alives) at least every
/// <see cref="RoomServerOptions.ClientTimeout"/>; one sweep a second closes those that do not, so no
/// socket keeps a timer of its own.
/// </summary>
public sealed partial class ConnectionDoor : IDisposable
{
    private static readonly TimeSpan SweepPeriod = TimeSpan.FromSeconds(1);
    private readonly Lock _openLock = new();
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private readonly RoomServerOptions _options;
    private readonly ITimer _sweep;
    private readonly long? _descriptorLimit;
    private readonly int _ceiling;
    private int _cap;
    private int _count;
    private int _sockets;
    private int _refusedSinceSweep;
    private int _closedSinceSweep;
    private DoorPipe? _first;

    /// <param name="options">The service's settings.</param>
    /// <param name="cap">The most connections at first.</param>
    /// <param name="descriptorLimit">
    /// The open-file limit the cap comes from, or null when the cap is the setting's alone. With one,
    /// every sweep moves the cap to what the limit leaves after the descriptors the process holds for
    /// other things (assemblies loaded since start, the cluster's sockets, files, refusals under way),
    /// never above <paramref name="ceiling"/>.
    /// </param>
    /// <param name="ceiling">The most connections the settings allow, whatever the limit leaves.</param>
    public ConnectionDoor(RoomServerOptions options, int cap, long? descriptorLimit = null, int ceiling = int.MaxValue)
    {
        _options = options;
        _cap = cap;
        _descriptorLimit = descriptorLimit;
        _ceiling = ceiling;
        _sweep = TimeProvider.System.CreateTimer(_ => Sweep(), null, SweepPeriod, SweepPeriod);
    }

    /// <summary>Where the door's lines go (set once the host is built; none before).</summary>
    public ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The most connections open at once.</summary>
    public int Cap => Volatile.Read(ref _cap);

    /// <summary>Connections open now (those past hello and those on their way to it).</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>
    /// Sockets of the players' port open now: those in the door and those being refused, counted from
    /// their accept (<see cref="SocketAccepted"/>) to their close.
    /// </summary>
    public int Sockets => Volatile.Read(ref _sockets);

    /// <summary>
    /// The most sockets of the players' port open at once: the cap, and half the descriptors the limit
    /// keeps in reserve for the refusals under way; the other half stays the process's own. With no
    /// limit read, nothing holds the sockets back.
    /// </summary>
    public int SocketCeiling => _descriptorLimit is { } limit ? Cap + (int)(DescriptorLimit.Reserve(limit) / 2) : int.MaxValue;

    /// <summary>Connections refused since start.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    private long _refused;

    /// <summary>Refusals written at once; more are reset without an answer.</summary>
    private const int RefusalsAtOnce = 16;

    private int _refusing;

    /// <summary>
    /// The connection middleware of the players' port. It holds no frame of its own while the connection
    /// runs: the socket's place is given back when the socket closes (its <c>ConnectionClosed</c> token),
    /// whoever closes it, so an idle connection costs the door its transport wrapper alone.
    /// </summary>
    public Task OnConnection(ConnectionContext context, ConnectionDelegate next)
    {
        var address = AddressOf(context);
        if (Enter(address) is { } refusal)
        {
            Interlocked.Increment(ref _refused);
            Interlocked.Increment(ref _refusedSinceSweep);

            // Each refusal holds its descriptor while it is written. Past a few at once (a flood), a
            // socket is reset at once instead, so the refusals never take the descriptors the process
            // keeps in hand: at its open-file limit the runtime itself can fail.
            var counted = WhenClosed(context);
            if (Interlocked.Increment(ref _refusing) > RefusalsAtOnce)
            {
                Interlocked.Decrement(ref _refusing);
                context.Abort(new ConnectionAbortedException(refusal));
                if (!counted)
                {
                    SocketClosed();
                }
                return Task.CompletedTask;
            }

            return RefuseCounted(context, refusal, counted);
        }
        var pipe = new DoorPipe(this, context);
        context.Transport = pipe;
        Link(pipe);
        if (!context.ConnectionClosed.CanBeCanceled)
        {
            // A transport that never says it closed: wait for the connection's end instead.
            return Awaited(context, next, pipe);
        }
        // Runs at once when the socket has closed already.
        context.ConnectionClosed.UnsafeRegister(static p => ((DoorPipe)p!).Release(), pipe);
        return next(context);
    }

    /// <summary>
    /// The connection said hello and was let in: from now on it is held to the client timeout instead.
    /// The door's record is the connection's transport, which the request's features reach (the door is
    /// the last connection middleware before the web server's own).
    /// </summary>
    public void HelloDone(HttpContext? context)
    {
        if (context?.Features.Get<IConnectionTransportFeature>()?.Transport is DoorPipe pipe)
        {
            pipe.HelloDone = true;
        }
    }

    public void Dispose() => _sweep.Dispose();

    /// <summary>A socket of the players' port was accepted: it holds a descriptor until it closes.</summary>
    public void SocketAccepted() => Interlocked.Increment(ref _sockets);

    /// <summary>
    /// Returns once the players' port may accept another socket: at once while the sockets open are
    /// below <see cref="SocketCeiling"/>, else when one of them has closed (looked at every few
    /// milliseconds, only while the port is full), or <paramref name="stop"/> says to stop waiting.
    /// </summary>
    public async ValueTask RoomForSocket(Func<bool> stop, CancellationToken cancellationToken)
    {
        while (Sockets >= SocketCeiling && !stop())
        {
            Volatile.Write(ref _heldBack, true);
            await Task.Delay(HoldPause, cancellationToken);
        }
    }

    private static readonly TimeSpan HoldPause = TimeSpan.FromMilliseconds(5);

    /// <summary>Whether the port held sockets back since the last sweep (said in one line a second at most).</summary>
    private bool _heldBack;

    private void SocketClosed() => Interlocked.Decrement(ref _sockets);

    /// <summary>Counts a refused socket's close when it comes; false when the transport never says (the caller counts it).</summary>
    private bool WhenClosed(ConnectionContext context)
    {
        if (!context.ConnectionClosed.CanBeCanceled)
        {
            return false;
        }
        context.ConnectionClosed.UnsafeRegister(static d => ((ConnectionDoor)d!).SocketClosed(), this);
        return true;
    }

    /// <summary>
    /// Moves the cap to what the open-file limit leaves now: the process holds more descriptors once
    /// it has started and loaded the code its first connections run than when the host was built.
    /// </summary>
    public void Measure()
    {
        var open = DescriptorLimit.OpenNow();
        if (_descriptorLimit is not { } limit || open == 0)
        {
            return;
        }
        // Each socket of the players' port holds one descriptor; what is left is the process's own.
        var others = Math.Max(0, open - Math.Max(Count, Sockets));
        Volatile.Write(ref _cap, Math.Min(_ceiling, DescriptorLimit.CapFor(limit, others)));
    }

    /// <summary>
    /// Why the service cannot serve under its open-file limit, or null when it can: the limit must
    /// leave room for at least <see cref="DescriptorLimit.LeastConnections"/> connections after the
    /// descriptors the started process holds and the reserve.
    /// </summary>
    public string? LimitTooLow()
    {
        var open = DescriptorLimit.OpenNow();
        if (_descriptorLimit is not { } limit || open == 0)
        {
            return null;
        }
        var others = Math.Max(0, open - Math.Max(Count, Sockets));
        var room = limit - others - DescriptorLimit.Reserve(limit);
        if (room >= DescriptorLimit.LeastConnections)
        {
            return null;
        }
        var least = DescriptorLimit.LeastLimit(others, DescriptorLimit.LeastConnections);
        return $"The open-file limit {limit} leaves room for {Math.Max(0, room)} connections ({others} descriptors in use, "
            + $"{DescriptorLimit.Reserve(limit)} kept in reserve): raise it to at least {least} (ulimit -n {least}).";
    }

    private string? Enter(IPAddress address)
    {
        var cap = Cap;
        if (Interlocked.Increment(ref _count) > cap)
        {
            Interlocked.Decrement(ref _count);
            return $"The room service is full ({cap} connections): try again later.";
        }
        lock (_perAddress)
        {
            var mine = _perAddress.GetValueOrDefault(address);
            if (mine >= _options.MaxConnectionsPerAddress)
            {
                Interlocked.Decrement(ref _count);
                return $"Too many connections from one address (at most {_options.MaxConnectionsPerAddress}).";
            }
            _perAddress[address] = mine + 1;
        }
        return null;
    }

    private void Leave(IPAddress address)
    {
        lock (_perAddress)
        {
            var mine = _perAddress.GetValueOrDefault(address) - 1;
            if (mine <= 0)
            {
                _perAddress.Remove(address);
            }
            else
            {
                _perAddress[address] = mine;
            }
        }
        Interlocked.Decrement(ref _count);
        SocketClosed();
    }

    private static async Task Awaited(ConnectionContext context, ConnectionDelegate next, DoorPipe pipe)
    {
        try
        {
            await next(context);
        }
        finally
        {
            pipe.Release();
        }
    }

    /// <summary>The sockets in the door are a list through their own records, so a socket costs no table entry.</summary>
    private void Link(DoorPipe pipe)
    {
        lock (_openLock)
        {
            pipe.Next = _first;
            if (_first is not null)
            {
                _first.Previous = pipe;
            }
            _first = pipe;
        }
    }

    private void Unlink(DoorPipe pipe)
    {
        lock (_openLock)
        {
            if (pipe.Previous is { } previous)
            {
                previous.Next = pipe.Next;
            }
            else if (_first == pipe)
            {
                _first = pipe.Next;
            }
            else
            {
                // Not in the list (taken out already).
                return;
            }
            if (pipe.Next is { } following)
            {
                following.Previous = pipe.Previous;
            }
            pipe.Previous = null;
            pipe.Next = null;
        }
    }

    private static IPAddress AddressOf(ConnectionContext context) =>
        context.RemoteEndPoint is IPEndPoint { Address: var a } ? (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a) : IPAddress.None;

    /// <summary>One HTTP answer with the reason, written before the request is read, then the socket closes.</summary>
    private async Task RefuseCounted(ConnectionContext context, string reason, bool closeCounted)
    {
        try
        {
            await Refuse(context, reason);
        }
        finally
        {
            Interlocked.Decrement(ref _refusing);
            if (!closeCounted)
            {
                SocketClosed();
            }
        }
    }

    private static async Task Refuse(ConnectionContext context, string reason)
    {
        var body = reason + "\n";
        var head = $"HTTP/1.1 503 Service Unavailable\r\nConnection: close\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n";
        using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
        try
        {
            await context.Transport.Output.WriteAsync(Encoding.UTF8.GetBytes(head + body), timeout.Token);
            await context.Transport.Output.CompleteAsync();
            // Take what the client sent meanwhile, so the close does not reset the answer away.
            var read = await context.Transport.Input.ReadAsync(timeout.Token);
            context.Transport.Input.AdvanceTo(read.Buffer.End);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionResetException or InvalidOperationException)
        {
            // The socket went first, or said nothing: it closes either way.
        }
    }

    private void Sweep()
    {
        Measure();
        var now = Environment.TickCount64;
        var hello = (long)_options.HelloTimeout.TotalMilliseconds;
        var silence = (long)_options.ClientTimeout.TotalMilliseconds;
        List<DoorPipe>? due = null;
        lock (_openLock)
        {
            for (var pipe = _first; pipe is not null; pipe = pipe.Next)
            {
                if (!pipe.Closing && now - pipe.Stamp > (pipe.HelloDone ? silence : hello))
                {
                    pipe.Closing = true;
                    (due ??= []).Add(pipe);
                }
            }
        }
        // Closed outside the lock: an abort may give a socket's place back at once.
        foreach (var pipe in due ?? [])
        {
            Interlocked.Increment(ref _closedSinceSweep);
            pipe.Connection.Abort(new ConnectionAbortedException(pipe.HelloDone ? "silent past the client timeout" : "no hello in time"));
        }
        // Summed, not one line a socket: a flood must not become a flood of log lines.
        if (Interlocked.Exchange(ref _refusedSinceSweep, 0) is > 0 and var refused)
        {
            LogRefused(Log, refused, Count, Cap);
        }
        if (Interlocked.Exchange(ref _heldBack, false))
        {
            LogHeldBack(Log, Sockets, SocketCeiling);
        }
        if (Interlocked.Exchange(ref _closedSinceSweep, 0) is > 0 and var closed)
        {
            LogClosed(Log, closed);
        }
    }

    [LoggerMessage(LogLevel.Warning, "Refused {Refused} connections in the last second ({Open} open, at most {Cap}, or too many from one address)")]
    private static partial void LogRefused(ILogger logger, int refused, int open, int cap);

    [LoggerMessage(LogLevel.Warning, "Held new sockets back in the last second, at {Ceiling} sockets open (the cap and room for refusals); {Open} open now")]
    private static partial void LogHeldBack(ILogger logger, int open, int ceiling);

    [LoggerMessage(LogLevel.Information, "Closed {Closed} connections that did not finish their hello in time or fell silent")]
    private static partial void LogClosed(ILogger logger, int closed);

    /// <summary>
    /// The socket's transport as the web server reads it: the same pipe, noting when the client last
    /// sent anything. It is the connection's whole record at the door, and its link in the door's list.
    /// </summary>
    private sealed class DoorPipe(ConnectionDoor door, ConnectionContext connection) : PipeReader, IDuplexPipe
    {
        private const int HelloFlag = 1;
        private const int ClosingFlag = 2;
        private readonly IDuplexPipe _transport = connection.Transport;
        private int _flags;

        public PipeReader Input => this;

        public PipeWriter Output => _transport.Output;

        public ConnectionContext Connection { get; } = connection;

        public DoorPipe? Previous { get; set; }

        public DoorPipe? Next { get; set; }

        private long _stamp = Environment.TickCount64;

        /// <summary>When the socket opened, until its hello; from then on, when the client last sent anything.</summary>
        public long Stamp => Volatile.Read(ref _stamp);

        public bool HelloDone
        {
            get => (Volatile.Read(ref _flags) & HelloFlag) != 0;
            set
            {
                // The silence is counted from the hello on.
                Volatile.Write(ref _stamp, Environment.TickCount64);
                Interlocked.Or(ref _flags, value ? HelloFlag : 0);
            }
        }

        /// <summary>Read and set under the door's list lock only.</summary>
        public bool Closing
        {
            get => (_flags & ClosingFlag) != 0;
            set => Interlocked.Or(ref _flags, value ? ClosingFlag : 0);
        }

        /// <summary>The socket closed: its place in the door is free.</summary>
        public void Release()
        {
            door.Unlink(this);
            // The address is read again from the connection rather than kept in each record.
            door.Leave(AddressOf(Connection));
        }

        public override void AdvanceTo(SequencePosition consumed)
        {
            Noted();
            _transport.Input.AdvanceTo(consumed);
        }

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
        {
            Noted();
            _transport.Input.AdvanceTo(consumed, examined);
        }

        public override void CancelPendingRead() => _transport.Input.CancelPendingRead();

        public override void Complete(Exception? exception = null) => _transport.Input.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => _transport.Input.CompleteAsync(exception);

        public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default) => _transport.Input.ReadAsync(cancellationToken);

        public override bool TryRead(out ReadResult result) => _transport.Input.TryRead(out result);

        /// <summary>Before its hello the stamp stays the socket's opening: what it sends does not move its deadline.</summary>
        private void Noted()
        {
            if ((Volatile.Read(ref _flags) & HelloFlag) != 0)
            {
                Volatile.Write(ref _stamp, Environment.TickCount64);
            }
        }
    }
}
