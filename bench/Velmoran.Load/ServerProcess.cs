/*
 * Gives the load run a room service to measure, either one already running at a given address or a
 * child process started on a loopback port. Start returns only once the child has announced on
 * standard error that it is listening, so Stats can be called straight away. Disposal ends only a
 * process that was started here.
 */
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

    private ServerProcess(Uri address, Process? process)
    {
        Address = address;
        _process = process;
    }

    public Uri Address { get; }

    /// <summary>The process id of the service this driver started, or 0 for one already running.</summary>
    public int ProcessId => _process?.Id ?? 0;

    public static async Task<ServerProcess> Start(string? running)
    {
        if (running is not null)
        {
            return new ServerProcess(new Uri(running), null);
        }
        var port = RoomServerHost.FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmoran.RoomServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                dll, $"--RoomServer:Port={port}", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}",
                "--RoomServer:ConnectionBurst=1000", "--RoomServer:ConnectionRate=1000",
                "--RoomServer:RoomBurst=4000", "--RoomServer:RoomRate=4000", "--Logging:LogLevel:Default=Warning",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("The room service did not start.");
        // Output is read and dropped: a redirected pipe that nobody reads fills up and would block
        // the service on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var address = new Uri($"http://127.0.0.1:{port}");
        var ready = new TaskCompletionSource();
        // Attached before reading begins, so the listening line cannot be missed. Data is null
        // when the stream closes, which both tests let pass; lines starting with "warn" are
        // dropped.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Room service listening", StringComparison.Ordinal) == true)
            {
                ready.TrySetResult();
            }
            else if (e.Data is { Length: > 0 } line && !line.StartsWith("warn", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("server: " + line);
            }
        };
        process.BeginErrorReadLine();
        // WhenAny yields whichever task finished first, so anything but the ready task means the
        // 30 seconds ran out.
        if (await Task.WhenAny(ready.Task, Task.Delay(TimeSpan.FromSeconds(30))) != ready.Task)
        {
            process.Kill();
            throw new InvalidOperationException("The room service did not say it was listening within 30 s.");
        }
        return new ServerProcess(address, process);
    }

    /// <summary>The service's own figures, after a full collection when asked.</summary>
    public async Task<Dictionary<string, long>> Stats(bool collect)
    {
        var text = await Http.GetStringAsync(new Uri(Address, collect ? "/stats?collect=1" : "/stats"));
        // Expects space-separated name=integer pairs: "rooms=3 connections=12" gives rooms 3 and
        // connections 12. A repeated name or a fractional value throws.
        return text.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => long.Parse(p[1], CultureInfo.InvariantCulture));
    }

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
