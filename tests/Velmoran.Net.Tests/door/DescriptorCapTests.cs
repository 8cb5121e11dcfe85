using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Door;

/// <summary>The service as a process of its own under a low open-file limit, flooded with idle sockets.</summary>
public sealed partial class DescriptorCapTests
{
    private const int Limit = 1000;
    private const int Flood = 1200;

    [Fact]
    public async Task A_flood_of_idle_sockets_past_the_open_file_limit_leaves_the_service_alive_and_serving()
    {
        // One address opens the whole flood, so the cap per address stands aside for the cap in all.
        await using var service = await LimitedService.Start(Limit, "--RoomServer:HelloTimeout=00:00:03", "--RoomServer:MaxConnectionsPerAddress=100000");
        Assert.InRange(service.Cap, 1, Limit - 64);

        // More sockets than the process may hold descriptors, all of them saying nothing.
        var flood = new List<Socket>();
        try
        {
            for (var i = 0; i < Flood; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                using var connect = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                try
                {
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, service.Port), connect.Token);
                    flood.Add(socket);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
                {
                    // Reset by the door as it came in: answered already.
                    socket.Dispose();
                }
            }
            using var answers = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            var heard = flood.Select(s => FirstAnswer(s, answers.Token)).ToList();

            // While the cap is held by the flood, a newcomer is still answered, with the reason.
            // (While many refusals are being written at once, a socket past them is reset without one.)
            var probe = await ProbeUntilAnswered(service.Address);
            Assert.StartsWith("HTTP/1.1 503", probe, StringComparison.Ordinal);
            // The cap is measured again as the process's descriptors change, so its figure may have moved.
            Assert.Matches(@"The room service is full \(\d+ connections\): try again later\.", probe);

            // Every socket of the flood is answered: those past the cap at once (a refusal, or a reset when
            // many refusals are under way), the rest closed at the hello deadline.
            var all = await Task.WhenAll(heard);
            Assert.All(all, a => Assert.NotNull(a));
            Assert.Contains(all, a => a!.StartsWith("HTTP/1.1 503", StringComparison.Ordinal));

            // A normal client is served again (its first try may still meet the full door) and makes a room.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            var settings = service.ClientSettings();
            TestPlayer? ann = null;
            try
            {
                while (true)
                {
                    ann = await TestPlayer.Connect(settings, "Ann");
                    if (ann.Events.Contains("connected") || DateTime.UtcNow > until)
                    {
                        break;
                    }
                    await ann.DisposeAsync();
                    ann = null;
                    await Task.Delay(200);
                }
                Assert.Contains("connected", ann.Events);
                await ann.Create("Still here", 4);
            }
            finally
            {
                if (ann is not null)
                {
                    await ann.DisposeAsync();
                }
            }
            Assert.False(service.HasExited, "the service ended under the flood");
            Assert.DoesNotContain(service.Errors, l => l.Contains("Too many open files", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            foreach (var socket in flood)
            {
                socket.Dispose();
            }
        }
    }

    /// <summary>A newcomer's answer, asked again for a few seconds while the door resets sockets past the refusals under way.</summary>
    private static async Task<string> ProbeUntilAnswered(Uri address)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            try
            {
                return await DoorLimitTests.RawAnswer(address, IPAddress.Loopback, "GET /rooms HTTP/1.1\r\nHost: x\r\n\r\n");
            }
            catch (SocketException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>The first bytes the service sends a socket, "closed" when it closes the socket with none, or null when nothing comes in time.</summary>
    private static async Task<string?> FirstAnswer(Socket socket, CancellationToken cancel)
    {
        var buffer = new byte[512];
        try
        {
            var n = await socket.ReceiveAsync(buffer, SocketFlags.None, cancel);
            return n == 0 ? "closed" : Encoding.UTF8.GetString(buffer, 0, n);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return "closed";
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>The room service started by a shell that lowers the open-file limit first.</summary>
    private sealed partial class LimitedService : IAsyncDisposable
    {
        private readonly Process _process;
        private readonly List<string> _errors = [];

        private LimitedService(Process process) => _process = process;

        public int Port { get; private set; }

        public int Cap { get; private set; }

        public Uri Address => new($"http://127.0.0.1:{Port}");

        public bool HasExited => _process.HasExited;

        public IReadOnlyList<string> Errors
        {
            get
            {
                lock (_errors)
                {
                    return [.. _errors];
                }
            }
        }

        public RoomClientSettings ClientSettings()
        {
            var defaults = new RoomServerOptions();
            return new RoomClientSettings
            {
                ServerAddress = Address.ToString(),
                AppId = defaults.AppId,
                AppVersion = defaults.AppVersions[0],
                KeepAliveInterval = TimeSpan.FromMilliseconds(500),
                ServerTimeout = TimeSpan.FromSeconds(5),
            };
        }

        public static async Task<LimitedService> Start(int limit, params string[] settings)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Velmoran.RoomServer.dll");
            var start = new ProcessStartInfo("bash")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // The shell lowers its limit and becomes the service ("$@" keeps every argument whole).
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"ulimit -n {limit.ToString(CultureInfo.InvariantCulture)} && exec \"$@\"");
            start.ArgumentList.Add("service");
            foreach (var arg in (string[])["dotnet", dll, "--RoomServer:Port=0", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}", .. settings])
            {
                start.ArgumentList.Add(arg);
            }
            var process = Process.Start(start) ?? throw new InvalidOperationException("The room service did not start.");
            var service = new LimitedService(process);
            var ready = new TaskCompletionSource();
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { } line)
                {
                    ready.TrySetException(new InvalidOperationException("The room service ended before it said its cap: " + string.Join(" | ", service.Errors)));
                    return;
                }
                lock (service._errors)
                {
                    service._errors.Add(line);
                }
                if (ListeningLine().Match(line) is { Success: true } listening)
                {
                    service.Port = int.Parse(listening.Groups[1].Value, CultureInfo.InvariantCulture);
                }
                else if (CapLine().Match(line) is { Success: true } cap)
                {
                    Assert.Equal(limit.ToString(CultureInfo.InvariantCulture), cap.Groups[2].Value);
                    service.Cap = int.Parse(cap.Groups[1].Value, CultureInfo.InvariantCulture);
                    ready.TrySetResult();
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
            }
            catch
            {
                await service.DisposeAsync();
                throw;
            }
            Assert.NotEqual(0, service.Port);
            return service;
        }

        public async ValueTask DisposeAsync()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
            _process.Dispose();
        }

        [GeneratedRegex(@"^Room service listening on http://127\.0\.0\.1:(\d+)/?$")]
        private static partial Regex ListeningLine();

        [GeneratedRegex(@"^Connections capped at (\d+) \(open-file limit (\d+)\)$")]
        private static partial Regex CapLine();
    }
}
