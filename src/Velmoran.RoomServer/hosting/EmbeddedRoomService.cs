using System.Net;
using System.Net.Sockets;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// The service in a game's own process: a host whose game has no server address set starts it on a
/// loopback port, unless one already listens there (another window's, or a server started by hand).
/// One service per process, shared by every client in it.
/// </summary>
public static class EmbeddedRoomService
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static RoomServerInstance? _embedded;
    private static Uri? _address;

    /// <summary>The address the service listens on by default: this machine alone.</summary>
    public const string Loopback = "127.0.0.1";

    /// <summary>Every network address of the machine, for games on other machines.</summary>
    public const string AllAddresses = "0.0.0.0";

    /// <summary>Whether this process runs the embedded service.</summary>
    public static bool IsRunningHere => _embedded is not null;

    /// <summary>
    /// Returns the address of the service on 127.0.0.1:<paramref name="port"/>, starting it here when nothing
    /// listens there, on <paramref name="listenAddress"/> (loopback unless the machine's games are to be reached from others).
    /// </summary>
    public static async Task<Uri> StartAsync(int port, string appId, string appVersion, Action<string>? log = null, string listenAddress = Loopback)
    {
        await Gate.WaitAsync();
        try
        {
            if (_address is not null)
            {
                return _address;
            }
            var address = new Uri($"http://127.0.0.1:{port}");
            if (await IsListeningAsync(port))
            {
                log?.Invoke($"Using the room service already running on {address.Authority}");
                return address;
            }
            var server = RoomServerHost.Create(new RoomServerOptions
            {
                Address = listenAddress,
                Port = port,
                AppId = appId,
                AppVersions = [appVersion],
                Cluster = { SiloPort = 0 },
            });
            try
            {
                await server.StartAsync();
            }
            catch (Exception)
            {
                await server.DisposeAsync();
                if (!await IsListeningAsync(port))
                {
                    throw;
                }
                // Another window started it in the meantime.
                log?.Invoke($"Using the room service already running on {address.Authority}");
                return address;
            }
            _embedded = server;
            // The game in this process reaches the service on loopback, whatever else it listens on.
            _address = listenAddress == AllAddresses ? new Uri($"http://127.0.0.1:{server.Address.Port}") : server.Address;
            log?.Invoke($"Started the room service in this process on {_address.Authority}");
            return _address;
        }
        finally
        {
            Gate.Release();
        }
    }

    /// <summary>Stops the embedded service, if this process runs it.</summary>
    public static async Task StopAsync()
    {
        await Gate.WaitAsync();
        try
        {
            if (_embedded is { } server)
            {
                _embedded = null;
                _address = null;
                await server.StopAsync();
                await server.DisposeAsync();
            }
        }
        finally
        {
            Gate.Release();
        }
    }

    private static async Task<bool> IsListeningAsync(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
