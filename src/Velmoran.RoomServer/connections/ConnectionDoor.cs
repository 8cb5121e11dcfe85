using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Connections;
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
    private readonly ConcurrentDictionary<string, DoorPipe> _open = new();
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private readonly RoomServerOptions _options;
    private readonly ITimer _sweep;
    private readonly long? _descriptorLimit;
    private readonly int _ceiling;
    private int _cap;
    private int _count;
    private int _refusedSinceSweep;
    private int _closedSinceSweep;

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

    /// <summary>Connections refused since start.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    private long _refused;

    /// <summary>Refusals written at once; more are reset without an answer.</summary>
    private const int RefusalsAtOnce = 16;

    private int _refusing;

    /// <summary>The connection middleware of the players' port.</summary>
    public async Task OnConnection(ConnectionContext context, ConnectionDelegate next)
    {
        var address = AddressOf(context);
        if (Enter(address) is { } refusal)
        {
            Interlocked.Increment(ref _refused);
            Interlocked.Increment(ref _refusedSinceSweep);

            // Each refusal holds its descriptor while it is written. Past a few at once (a flood), a
            // socket is reset at once instead, so the refusals never take the descriptors the process
            // keeps in hand: at its open-file limit the runtime itself can fail.
            if (Interlocked.Increment(ref _refusing) > RefusalsAtOnce)
            {
                Interlocked.Decrement(ref _refusing);
                context.Abort(new ConnectionAbortedException(refusal));
                return;
            }

            try
            {
                await Refuse(context, refusal);
            }
            finally
            {
                Interlocked.Decrement(ref _refusing);
            }

            return;
        }
        var pipe = new DoorPipe(context);
        context.Transport = pipe;
        _open[context.ConnectionId] = pipe;
        try
        {
            await next(context);
        }
        finally
        {
            _open.TryRemove(context.ConnectionId, out _);
            Leave(address);
        }
    }

    /// <summary>The connection said hello and was let in: from now on it is held to the client timeout instead.</summary>
    public void HelloDone(string? connectionId)
    {
        if (connectionId is not null && _open.TryGetValue(connectionId, out var pipe))
        {
            pipe.HelloDone = true;
        }
    }

    public void Dispose() => _sweep.Dispose();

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
        // Each connection in the door holds one descriptor; what is left is the process's own.
        var others = Math.Max(0, open - Count);
        Volatile.Write(ref _cap, Math.Min(_ceiling, DescriptorLimit.CapFor(limit, others)));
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
    }

    private static IPAddress AddressOf(ConnectionContext context) =>
        context.RemoteEndPoint is IPEndPoint { Address: var a } ? (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a) : IPAddress.None;

    /// <summary>One HTTP answer with the reason, written before the request is read, then the socket closes.</summary>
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
        foreach (var pipe in _open.Values)
        {
            if (pipe.HelloDone ? now - pipe.LastRead > silence : now - pipe.Opened > hello)
            {
                if (!pipe.Closing)
                {
                    pipe.Closing = true;
                    Interlocked.Increment(ref _closedSinceSweep);
                    pipe.Connection.Abort(new ConnectionAbortedException(pipe.HelloDone ? "silent past the client timeout" : "no hello in time"));
                }
            }
        }
        // Summed, not one line a socket: a flood must not become a flood of log lines.
        if (Interlocked.Exchange(ref _refusedSinceSweep, 0) is > 0 and var refused)
        {
            LogRefused(Log, refused, Count, Cap);
        }
        if (Interlocked.Exchange(ref _closedSinceSweep, 0) is > 0 and var closed)
        {
            LogClosed(Log, closed);
        }
    }

    [LoggerMessage(LogLevel.Warning, "Refused {Refused} connections in the last second ({Open} open, at most {Cap}, or too many from one address)")]
    private static partial void LogRefused(ILogger logger, int refused, int open, int cap);

    [LoggerMessage(LogLevel.Information, "Closed {Closed} connections that did not finish their hello in time or fell silent")]
    private static partial void LogClosed(ILogger logger, int closed);

    /// <summary>
    /// The socket's transport as the web server reads it: the same pipe, noting when the client last
    /// sent anything. It is the connection's whole record at the door.
    /// </summary>
    private sealed class DoorPipe(ConnectionContext connection) : PipeReader, IDuplexPipe
    {
        private readonly PipeReader _input = connection.Transport.Input;

        public PipeReader Input => this;

        public PipeWriter Output { get; } = connection.Transport.Output;

        public ConnectionContext Connection { get; } = connection;

        public long Opened { get; } = Environment.TickCount64;

        public long LastRead { get; private set; } = Environment.TickCount64;

        public bool HelloDone { get; set; }

        public bool Closing { get; set; }

        public override void AdvanceTo(SequencePosition consumed)
        {
            LastRead = Environment.TickCount64;
            _input.AdvanceTo(consumed);
        }

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
        {
            LastRead = Environment.TickCount64;
            _input.AdvanceTo(consumed, examined);
        }

        public override void CancelPendingRead() => _input.CancelPendingRead();

        public override void Complete(Exception? exception = null) => _input.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => _input.CompleteAsync(exception);

        public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default) => _input.ReadAsync(cancellationToken);

        public override bool TryRead(out ReadResult result) => _input.TryRead(out result);
    }
}
