using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Velmoran.RoomServer.Connections;

namespace Velmoran.RoomServer.Hosting;

/// <summary>A built room service: start it, read the address it listens on, stop it.</summary>
public sealed class RoomServerInstance(WebApplication app, ConnectionDoor door, long? descriptorLimit, int adminPort, TimeSpan stopLimit) : IAsyncDisposable
{
    // Set when a stop did not end in time: the rest of it is left behind, not waited for again.
    private bool _abandoned;

    public IServiceProvider Services => app.Services;

    /// <summary>The most connections the service holds at once.</summary>
    public int ConnectionCap => door.Cap;

    /// <summary>The process's open-file limit as read at start-up (null: none could be read).</summary>
    public long? DescriptorLimit => descriptorLimit;

    /// <summary>The admin endpoint (loopback, token required), or null when no token is set.</summary>
    public Uri? AdminAddress => adminPort > 0 ? new Uri($"http://127.0.0.1:{adminPort}") : null;

    /// <summary>The line that says what the service holds: its connection cap and where it comes from.</summary>
    public string CapLine => descriptorLimit is { } limit
        ? $"Connections capped at {door.Cap} (open-file limit {limit})"
        : $"Connections capped at {door.Cap} (no open-file limit read)";

    /// <summary>The address clients connect to, such as http://127.0.0.1:5190 (known once started).</summary>
    public Uri Address
    {
        get
        {
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
            var all = addresses?.Addresses.Select(a => new Uri(a)).ToList() ?? [];
            return all.FirstOrDefault(a => a.Port != adminPort) ?? throw new InvalidOperationException("The room service has not started.");
        }
    }

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        await app.StartAsync(cancellationToken);
        // Started, the process holds the descriptors of its code and cluster: the cap said is what is left.
        if (door.LimitTooLow() is { } tooLow)
        {
            await StopAsync(CancellationToken.None);
            throw new InvalidOperationException(tooLow);
        }
        door.Measure();
    }

    /// <summary>
    /// Stops the service, for at most the cluster's stop timeout and a second: a cluster store that
    /// cannot be reached would otherwise hold the stop for minutes, writing that this server leaves.
    /// </summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        var stop = app.StopAsync(cancellationToken);
        if (await Task.WhenAny(stop, Task.Delay(stopLimit + TimeSpan.FromSeconds(1), CancellationToken.None)) != stop)
        {
            _abandoned = true;
        }
    }

    /// <summary>Waits until the process is asked to stop (SIGTERM, Ctrl+C), then stops the service as <see cref="StopAsync"/> does.</summary>
    public async Task WaitForShutdownAsync()
    {
        var stopping = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult()))
        {
            await stopping.Task;
        }

        await StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_abandoned)
        {
            await app.DisposeAsync();
        }

        door.Dispose();
    }
}
