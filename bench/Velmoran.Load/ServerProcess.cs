using System.Diagnostics;
using System.Globalization;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Load;

/// <summary>The room service as a process of its own, so its memory is its own; its figures come from its /stats page.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    /// <summary>
    /// Shared by the Stats calls; a request over 30 seconds ends in TaskCanceledException, which
    /// the driver's entry point reports as one line.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly Process? _process;

    /// <summary>The cluster id the servers of this run share in Redis.</summary>
    private static readonly string RunCluster = "velmoran-load-" + Guid.NewGuid().ToString("N")[..8];

    private readonly Uri _admin;
    private readonly string _token;

    private ServerProcess(Uri address, Uri admin, string token, Process? process)
    {
        Address = address;
        _admin = admin;
        _token = token;
        _process = process;
    }

    /// <summary>The connection cap the service said at start (0 for one already running).</summary>
    public int Cap { get; private set; }

    public Uri Address { get; }

    /// <summary>The processor time the started service has used so far (zero for one already running).</summary>
    public TimeSpan CpuTime
    {
        get
        {
            if (_process is null)
            {
                return TimeSpan.Zero;
            }

            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>The process id of the service this driver started, or 0 for one already running.</summary>
    public int ProcessId => _process?.Id ?? 0;

    /// <summary>The started service's cluster (silo) port, which a second server of its cluster names as its primary.</summary>
    public int SiloPort { get; private set; }

    /// <param name="options">The run's options: the cap and, for a running service, its addresses.</param>
    /// <param name="primarySiloPort">With a second server: the first one's silo port, so the two make one cluster (development clustering; with Redis the cluster is found there).</param>
    public static async Task<ServerProcess> Start(LoadOptions options, int primarySiloPort = 0)
    {
        if (options.Server is { } running)
        {
            if (options.Admin is null || options.AdminToken is null)
            {
                throw new InvalidOperationException("--server needs --admin and --admin-token: the service's figures come from its admin endpoint.");
            }
            return new ServerProcess(new Uri(running), new Uri(options.Admin), options.AdminToken, null);
        }
        var port = RoomServerHost.FreePort();
        var adminPort = RoomServerHost.FreePort();
        var token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        var siloPort = RoomServerHost.FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmoran.RoomServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                dll, $"--RoomServer:Port={port}", $"--RoomServer:Cluster:SiloPort={siloPort}",
                "--RoomServer:ConnectionBurst=1000", "--RoomServer:ConnectionRate=1000",
                "--RoomServer:RoomBurst=4000", "--RoomServer:RoomRate=4000", "--Logging:LogLevel:Default=Warning",
                // Every client comes from 127.0.0.1.
                "--RoomServer:MaxConnectionsPerAddress=1000000",
                $"--RoomServer:MaxConnections={options.MaxConnections}",
                $"--RoomServer:AdminPort={adminPort}", $"--RoomServer:AdminToken={token}",
                $"--RoomServer:SharedTableClockSpeed={options.TableClock.ToString(CultureInfo.InvariantCulture)}",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (options.Redis is { } redis)
        {
            // One cluster id per run, so no entry a run before left in the same Redis counts.
            start.ArgumentList.Add("--RoomServer:Cluster:Provider=Redis");
            start.ArgumentList.Add($"--RoomServer:Cluster:ConnectionString={redis}");
            start.ArgumentList.Add($"--RoomServer:Cluster:ClusterId={RunCluster}");
        }
        else if (primarySiloPort > 0)
        {
            start.ArgumentList.Add($"--RoomServer:Cluster:PrimarySiloPort={primarySiloPort}");
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The room service did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var address = new Uri($"http://127.0.0.1:{port}");
        var ready = new TaskCompletionSource();
        var server = new ServerProcess(address, new Uri($"http://127.0.0.1:{adminPort}"), token, process) { SiloPort = siloPort };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Connections capped at ", StringComparison.Ordinal) == true)
            {
                Console.Error.WriteLine("server: " + e.Data);
                server.Cap = int.Parse(e.Data.Split(' ')[3], CultureInfo.InvariantCulture);
                ready.TrySetResult();
            }
            else if (e.Data?.StartsWith("Room service listening", StringComparison.Ordinal) == true || e.Data?.StartsWith("Admin endpoint", StringComparison.Ordinal) == true)
            {
            }
            else if (e.Data is { Length: > 0 } line && !line.StartsWith("warn", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("server: " + line);
            }
        };
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(ready.Task, exited, Task.Delay(TimeSpan.FromSeconds(30)));
        if (first == exited)
        {
            throw new InvalidOperationException($"The room service ended with exit code {process.ExitCode} before it listened (its reason is above).");
        }

        if (first != ready.Task)
        {
            process.Kill();
            throw new InvalidOperationException("The room service did not say it was listening within 30 s.");
        }
        return server;
    }

    /// <summary>The service's own figures, after a full collection when asked.</summary>
    public async Task<Dictionary<string, long>> Stats(bool collect)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_admin, collect ? "/stats?collect=1" : "/stats"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _token);
        using var response = await Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var text = await response.Content.ReadAsStringAsync();
        return text.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => long.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Kills the started service outright (SIGKILL), as a machine that dies would.</summary>
    public void Kill() => _process?.Kill(entireProcessTree: false);

    public async ValueTask DisposeAsync()
    {
        // A null process means the service was already running, and it is left alone.
        if (_process is { HasExited: false })
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process?.Dispose();
    }
}
