/*
 * Checks both outcomes of StartEmbeddedAsync: starting the service in this process, and finding
 * one already listening on the port. RoomService keeps its running service in static state, so the
 * first test stops it in a finally block; left running, it would spoil the second test's check
 * that nothing runs here. The exact log lists tell the two outcomes apart.
 */
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Client;

/// <summary>With no server address, the game starts the service in its own process, or uses the one already on the port.</summary>
public sealed class EmbeddedTests
{
    [Fact]
    public async Task Two_clients_with_no_address_play_on_one_embedded_service()
    {
        // A free port is picked at run time, so a service already using some fixed port cannot be
        // mistaken for the embedded one.
        var port = RoomServerHost.FreePort();
        var logs = new List<string>();
        try
        {
            var first = await RoomService.StartEmbeddedAsync(port, "velmoran-rummy", "1.0", logs.Add);
            var again = await RoomService.StartEmbeddedAsync(port, "velmoran-rummy", "1.0", logs.Add);
            Assert.Equal(first, again);
            Assert.True(RoomService.IsRunningHere);
            // Two starts leave a single log line, so the second call returned the running
            // service's address without starting another.
            Assert.Equal([$"Started the room service in this process on 127.0.0.1:{port}"], logs);

            var settings = new RoomClientSettings { ServerAddress = "", EmbeddedPort = port };
            var main = new MainThread("embedded");
            var connected = 0;
            // The client hands its callbacks to main.Post, so the test talks to it through
            // main.Run as a game would from its main thread.
            var client = new RoomClient(settings, main.Post) { NickName = "Guest12" };
            client.AddCallbackTarget(new Counter(() => connected++));
            var asked = await main.Run(() => (client.Connect(), client.Connect()));

            // Two screens ask as they start; the second ask finds the first under way and opens nothing more.
            Assert.Equal((true, false), asked);
            await main.WaitUntil(() => connected == 1, () => $"connected to the embedded service: {client.DisconnectReason}");
            // Once connected, a further ask is turned down as well.
            Assert.False(await main.Run(() => client.Connect()));
            await client.DisposeAsync();
            main.Dispose();
        }
        finally
        {
            await RoomService.StopEmbeddedAsync();
        }
        Assert.False(RoomService.IsRunningHere);
    }

    [Fact]
    public async Task A_service_already_on_the_port_is_used_and_not_started_again()
    {
        await using var running = new TestServerHandle();
        await running.Server.InitializeAsync();
        var logs = new List<string>();
        // The test server already holds this port, so the call must detect it and return its
        // address.
        var address = await RoomService.StartEmbeddedAsync(running.Server.Address.Port, "velmoran-rummy", "1.0", logs.Add);
        Assert.Equal(running.Server.Address.Port, address.Port);
        Assert.False(RoomService.IsRunningHere);
        Assert.Equal([$"Using the room service already running on 127.0.0.1:{running.Server.Address.Port}"], logs);
    }

    private sealed class Counter(Action connected) : IRoomCallbacks
    {
        public void OnConnected() => connected();
    }

    private sealed class TestServerHandle : IAsyncDisposable
    {
        public TestServer Server { get; } = new();

        public async ValueTask DisposeAsync() => await Server.DisposeAsync();
    }
}
