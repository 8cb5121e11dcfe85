using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Door;

/// <summary>A service with low caps: three connections from one address, short timeouts, an admin endpoint and small rooms.</summary>
public sealed class LowCapServer() : TestServer(o =>
{
    o.MaxConnectionsPerAddress = 3;
    o.HelloTimeout = TimeSpan.FromSeconds(1.5);
    o.AdminToken = "sesame";
    o.AdminPort = 0;
    o.MaxObjectsPerPlayer = 4;
    o.MaxObjectsPerRoom = 6;
    o.MaxRoomObjectBytes = 200;
});

/// <summary>The door's caps and deadlines, and the admin endpoint apart from the players' port.</summary>
public sealed class DoorLimitTests(LowCapServer server) : IClassFixture<LowCapServer>
{
    [Fact]
    public async Task A_connection_past_the_cap_for_its_address_is_refused_with_the_reason_and_another_address_is_not()
    {
        // The fixture's tests run one after another: what another test left open has gone by now.
        await WaitForNoConnections();
        var held = new List<RawHubClient>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                held.Add(await RawHubClient.Connect(server, $"Held{i}"));
            }
            var answer = await RawAnswer(server.Address, IPAddress.Loopback, "GET /rooms HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.StartsWith("HTTP/1.1 503", answer, StringComparison.Ordinal);
            Assert.Contains("Too many connections from one address (at most 3).", answer, StringComparison.Ordinal);

            // Another address of the same machine is its own count.
            var other = await RawAnswer(server.Address, IPAddress.Parse("127.0.0.2"), "GET /nothing HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.StartsWith("HTTP/1.1 404", other, StringComparison.Ordinal);

            // The ones held go on as before.
            Assert.False(await held[0].IsClosedByServer());

            // The first one goes (the wait above ended its socket on the client's side): its place is
            // given back as the socket closes, and the address may use it again.
            var door = (RoomServer.Connections.ConnectionDoor)server.Services.GetService(typeof(RoomServer.Connections.ConnectionDoor))!;
            await held[0].DisposeAsync();
            held.RemoveAt(0);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            while (door.Count > 2 && DateTime.UtcNow < until)
            {
                await Task.Delay(20);
            }
            Assert.Equal(2, door.Count);
            held.Add(await RawHubClient.Connect(server, "Held3"));
            Assert.Equal(3, door.Count);
            var refused = await RawAnswer(server.Address, IPAddress.Loopback, "GET /rooms HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.Contains("Too many connections from one address (at most 3).", refused, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var h in held)
            {
                await h.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task A_silent_socket_and_one_that_never_pings_after_hello_are_closed_and_give_back_their_seat()
    {
        await WaitForNoConnections();
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await silent.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Address.Port));

        await using var ann = await TestPlayer.Connect(server, "Ann");
        await ann.Create("Quiet", 4);
        await using var mute = await RawHubClient.Connect(server, "Mute", keepAlive: false);
        await mute.Invoke("JoinRoom", "Quiet");
        await ann.WaitFor("entered 2");

        // Nothing came from the socket: it is closed at the hello deadline (1.5 s), well before 5 s.
        var buffer = new byte[256];
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            Assert.Equal(0, await silent.ReceiveAsync(buffer, SocketFlags.None, wait.Token));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            // Aborted rather than closed: gone either way.
        }

        // Hello, then nothing: closed past the client timeout (2 s), and its seat goes with it.
        await ann.WaitFor("gone 2");
        Assert.True(await mute.IsClosedByServer());
        Assert.Equal(1, await ann.Read(c => c.PlayerList.Count));
    }

    [Fact]
    public async Task The_admin_endpoint_needs_its_token_and_the_players_port_has_no_stats()
    {
        var admin = server.Instance.AdminAddress!;
        Assert.NotEqual(server.Address.Port, admin.Port);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(server.Address, "/stats?collect=1"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(server.Address, "/stats"))).StatusCode);

        var refused = await http.GetAsync(new Uri(admin, "/stats"));
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        using var wrong = new HttpRequestMessage(HttpMethod.Get, new Uri(admin, "/stats"));
        wrong.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "sesamf");
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(wrong)).StatusCode);

        using var right = new HttpRequestMessage(HttpMethod.Get, new Uri(admin, "/stats?collect=1"));
        right.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "sesame");
        var stats = await http.SendAsync(right);
        Assert.Equal(HttpStatusCode.OK, stats.StatusCode);
        Assert.Matches("^connections=\\d+ sockets=\\d+ refused=\\d+ rooms=\\d+ managed=\\d+ ", await stats.Content.ReadAsStringAsync());

        // The hub is not on the admin port.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(admin, HubNames.Path))).StatusCode);
    }

    [Fact]
    public async Task A_room_keeps_a_bounded_number_and_size_of_objects_and_says_why()
    {
        await WaitForNoConnections();
        await using var ann = await TestPlayer.Connect(server, "Ann");
        await ann.Create("Crowded", 4);
        await using var raw = await RawHubClient.Connect(server, "Mallory");
        await raw.Invoke("JoinRoom", "Crowded");
        await ann.WaitFor("entered 2");

        // Four of Mallory's are its most; the fifth is refused with the reason.
        for (var i = 1; i <= 5; i++)
        {
            await raw.Send("CreateObject", new ObjectCreation(ViewIds.Make(2, i), "P/C", new float[7], 0, null));
        }
        await ann.WaitUntil(_ => ann.RemoteObjects.Count == 4, "Mallory's four objects");

        // The room's own caps: six objects, 200 bytes of paths and data.
        var mine = await ann.Read(c => c.Instantiate("P/C", Vector3.Zero, Quaternion.Identity, 0, new byte[100]));
        Assert.NotNull(mine);
        Assert.Null(await ann.Read(c => c.Instantiate("P/C", Vector3.Zero, Quaternion.Identity, 0, new byte[100])));
        Assert.Contains(ann.Logs, l => l.Contains("a room keeps at most 200 bytes", StringComparison.Ordinal));
        Assert.NotNull(await ann.Read(c => c.Instantiate("P/C", Vector3.Zero, Quaternion.Identity)));
        Assert.Null(await ann.Read(c => c.Instantiate("P/C", Vector3.Zero, Quaternion.Identity)));
        Assert.Contains(ann.Logs, l => l.Contains("a room keeps at most 6 objects", StringComparison.Ordinal));

        // What the client library holds back, the service refuses too, with a reason the sender sees.
        var (_, error) = await raw.Call("CreateObject", new ObjectCreation(ViewIds.Make(2, 9), "P/C", new float[7], 0, null));
        Assert.Null(error);
        await using var bea = await TestPlayer.Connect(server, "Bea");
        await bea.Join("Crowded");
        Assert.Equal(6, await bea.Read(_ => bea.RemoteObjects.Count));
    }

    private async Task WaitForNoConnections()
    {
        var registry = (RoomServer.Connections.ConnectionDoor)server.Services.GetService(typeof(RoomServer.Connections.ConnectionDoor))!;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(6);
        while (registry.Count > 0 && DateTime.UtcNow < until)
        {
            await Task.Delay(50);
        }
        Assert.Equal(0, registry.Count);
    }

    /// <summary>What the service answers a request sent from <paramref name="from"/>, read until it closes.</summary>
    internal static async Task<string> RawAnswer(Uri server, IPAddress from, string request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Port), timeout.Token);
        await socket.SendAsync(Encoding.ASCII.GetBytes(request), SocketFlags.None, timeout.Token);
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        try
        {
            int n;
            while ((n = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
            {
                answer.Append(Encoding.UTF8.GetString(buffer, 0, n));
                if (answer.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && !answer.ToString().StartsWith("HTTP/1.1 503", StringComparison.Ordinal))
                {
                    break;
                }
            }
        }
        catch (SocketException)
        {
            // Closed with a reset after the answer.
        }
        return answer.ToString();
    }
}
