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
    /// <param name="limit">The service's open-file limit.</param>
    /// <param name="flood">Idle sockets opened, more than the process may hold descriptors.</param>
    /// <param name="atOnce">How many of them connect at the same time.</param>
    /// <param name="start">What each sends before it falls silent (nothing when empty).</param>
    [Theory]
    [InlineData(1000, 1200, 1, "")]
    // Faster than sockets past the cap can be refused and closed: were the port to accept them all, the
    // process would run out of descriptors within a second. Each starts a request: a socket that sends
    // nothing after a handshake the kernel answered for a full backlog (a SYN cookie) is known to the
    // client alone until it sends.
    [InlineData(400, 3000, 3000, "GET /rooms HTTP/1.1\r\n")]
    public async Task A_flood_of_idle_sockets_past_the_open_file_limit_leaves_the_service_alive_and_serving(int limit, int flood, int atOnce, string start)
    {
        // One address opens the whole flood, so the cap per address stands aside for the cap in all.
        // The hello deadline outlasts the opening of the flood, so the flood still holds the cap when the
        // newcomer knocks (opening 1,200 sockets one by one takes seconds on a loaded machine).
        await using var service = await LimitedService.Start(limit, "--RoomServer:HelloTimeout=00:00:10", "--RoomServer:MaxConnectionsPerAddress=100000");
        Assert.InRange(service.Cap, 1, limit - 64);

        // All of them saying nothing.
        var sockets = new List<Socket>();
        try
        {
            for (var i = 0; i < flood; i += atOnce)
            {
                var opened = await Task.WhenAll(Enumerable.Range(0, Math.Min(atOnce, flood - i)).Select(_ => OpenIdle(service.Port, start)));
                sockets.AddRange(opened.OfType<Socket>());
            }
            using var answers = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var heard = sockets.Select(s => FirstAnswer(s, answers.Token)).ToList();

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
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public async Task A_limit_too_low_to_serve_is_refused_at_start_with_the_least_limit_to_set()
    {
        var (exitCode, lines) = await LimitedService.Refused(300);
        Assert.Equal(1, exitCode);
        var line = Assert.Single(lines, l => l.StartsWith("The room service could not start: ", StringComparison.Ordinal));
        var least = LeastLimitLine().Match(line);
        Assert.True(least.Success, line);
        Assert.InRange(int.Parse(least.Groups[1].Value, CultureInfo.InvariantCulture), 301, 2000);
    }

    /// <summary>One socket connected to the port that then says nothing more, or null when the door reset it as it came in (answered already).</summary>
    private static async Task<Socket?> OpenIdle(int port, string start)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var connect = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), connect.Token);
            if (start.Length > 0)
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes(start), SocketFlags.None, connect.Token);
            }
            return socket;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            socket.Dispose();
            return null;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    [GeneratedRegex(@"The open-file limit 300 leaves room for \d+ connections \(\d+ descriptors in use, 64 kept in reserve\): raise it to at least (\d+) \(ulimit -n \1\)\.$")]
    private static partial Regex LeastLimitLine();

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

        /// <summary>Starts the service under a limit it cannot serve under: its exit code and its lines.</summary>
        public static async Task<(int ExitCode, IReadOnlyList<string> Lines)> Refused(int limit)
        {
            var process = Process.Start(Command(limit, [])) ?? throw new InvalidOperationException("The room service did not start.");
            using var ended = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var errors = process.StandardError.ReadToEndAsync(ended.Token);
            var output = process.StandardOutput.ReadToEndAsync(ended.Token);
            try
            {
                await process.WaitForExitAsync(ended.Token);
            }
            finally
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
            }
            var lines = ((await errors) + (await output)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return (process.ExitCode, lines);
        }

        public static async Task<LimitedService> Start(int limit, params string[] settings)
        {
            var process = Process.Start(Command(limit, settings)) ?? throw new InvalidOperationException("The room service did not start.");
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

        /// <summary>A shell that lowers its open-file limit and becomes the service.</summary>
        private static ProcessStartInfo Command(int limit, string[] settings)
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
            return start;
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
