/*
 * Checks where a client with an empty ServerAddress ends up: on a service started in this process,
 * on one found on the port, or on the port directly when no LocalService is set.
 * EmbeddedRoomService keeps its state in statics, so the test that starts it also stops it, and
 * the others can expect IsRunningHere to be false. Client calls run through MainThread, whose Post
 * also carries the client's callbacks, and the tests wait on a counter raised by OnConnected.
 */
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Client;

/// <summary>
/// With no server address, the client asks the host for the local service (which the host starts in its
/// own process, or finds already on the port), or with no host's service connects to that port itself.
/// </summary>
public sealed class EmbeddedTests
{
    [Fact]
    public async Task Two_clients_with_no_address_play_on_one_embedded_service()
    {
        var port = RoomServerHost.FreePort();
        var logs = new List<string>();
        try
        {
            var first = await EmbeddedRoomService.StartAsync(port, "velmoran-rummy", "1.0", logs.Add);
            var again = await EmbeddedRoomService.StartAsync(port, "velmoran-rummy", "1.0", logs.Add);
            // The second start returns the first one's address and logs nothing, which is why a
            // single line is expected below after two calls.
            Assert.Equal(first, again);
            Assert.True(EmbeddedRoomService.IsRunningHere);
            Assert.Equal([$"Started the room service in this process on 127.0.0.1:{port}"], logs);

            var asks = 0;
            var settings = new RoomClientSettings
            {
                ServerAddress = "",
                EmbeddedPort = port,
                LocalService = (s, log) =>
                {
                    // Counted atomically, so the total holds whichever thread calls LocalService.
                    Interlocked.Increment(ref asks);
                    return EmbeddedRoomService.StartAsync(s.EmbeddedPort, s.AppId, s.AppVersion, log);
                },
            };
            var main = new MainThread("embedded");
            var connected = 0;
            var client = new RoomClient(settings, main.Post) { NickName = "Guest12" };
            client.AddCallbackTarget(new Counter(() => connected++));
            // Both calls share one delegate and run left to right, so the pair reads (first,
            // second).
            var asked = await main.Run(() => (client.Connect(), client.Connect()));

            // Two screens ask as they start; the second ask finds the first under way and opens nothing more.
            Assert.Equal((true, false), asked);
            await main.WaitUntil(() => connected == 1, () => $"connected to the embedded service: {client.DisconnectReason}");
            // Connecting again once connected is also turned down, and asks stays at 1.
            Assert.False(await main.Run(() => client.Connect()));
            Assert.Equal(1, asks);
            // The client goes before the thread it posts to, and both before the service stops.
            await client.DisposeAsync();
            main.Dispose();
        }
        finally
        {
            // Runs after a failed assertion too; a service left running would outlive this test.
            await EmbeddedRoomService.StopAsync();
        }
        Assert.False(EmbeddedRoomService.IsRunningHere);
    }

    [Fact]
    public async Task A_service_already_on_the_port_is_used_and_not_started_again()
    {
        await using var running = new TestServerHandle();
        await running.Server.InitializeAsync();
        var logs = new List<string>();
        var address = await EmbeddedRoomService.StartAsync(running.Server.Address.Port, "velmoran-rummy", "1.0", logs.Add);
        Assert.Equal(running.Server.Address.Port, address.Port);
        // A service that was merely found does not count as running here.
        Assert.False(EmbeddedRoomService.IsRunningHere);
        Assert.Equal([$"Using the room service already running on 127.0.0.1:{running.Server.Address.Port}"], logs);
    }

    [Fact]
    public async Task With_no_host_service_the_client_connects_to_the_port_as_it_stands()
    {
        await using var running = new TestServerHandle();
        await running.Server.InitializeAsync();
        var settings = running.Server.ClientSettings();
        settings.ServerAddress = "";
        settings.EmbeddedPort = running.Server.Address.Port;
        using var main = new MainThread("local");
        var connected = 0;
        await using var client = new RoomClient(settings, main.Post) { NickName = "Guest7" };
        client.AddCallbackTarget(new Counter(() => connected++));
        await main.Run(() => client.Connect());
        await main.WaitUntil(() => connected == 1, () => $"connected to the service on the port: {client.DisconnectReason}");
        Assert.False(EmbeddedRoomService.IsRunningHere);
    }

    private sealed class Counter(Action connected) : IRoomCallbacks
    {
        public void OnConnected() => connected();
    }

    /// <summary>
    /// Ties the server's disposal to await using. It does not start the server: each test awaits
    /// InitializeAsync before reading Address.
    /// </summary>
    private sealed class TestServerHandle : IAsyncDisposable
    {
        public TestServer Server { get; } = new();

        public async ValueTask DisposeAsync() => await Server.DisposeAsync();
    }
}
