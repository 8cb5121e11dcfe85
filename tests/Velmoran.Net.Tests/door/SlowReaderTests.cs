using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.SignalR.Protocol;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Door;

/// <summary>A service whose lists come often and whose slow readers are let go soon (and silent ones late), for many room holders from one address.</summary>
public sealed class SlowReaderServer() : TestServer(o =>
{
    o.MaxConnectionsPerAddress = 1000;
    o.RoomListDelay = TimeSpan.FromMilliseconds(20);
    o.SlowReaderTimeout = TimeSpan.FromSeconds(1);
    o.ClientTimeout = TimeSpan.FromSeconds(30);
});

/// <summary>A lobby client that stops reading costs only itself.</summary>
public sealed class SlowReaderTests(SlowReaderServer server) : IClassFixture<SlowReaderServer>
{
    private const int Rooms = 120;

    [Fact]
    public async Task A_lobby_client_that_stops_reading_is_dropped_and_everyone_else_keeps_getting_room_lists()
    {
        await using var watcher = await TestPlayer.Connect(server, "Watcher");
        await watcher.Do(c => c.JoinLobby());
        await watcher.WaitFor("lobby");
        using var slow = await StalledLobbyClient.Connect(server);

        var holders = new List<RawHubClient>();
        try
        {
            // Every room made is a new list for both lobby clients, each longer than the one before.
            for (var i = 1; i <= Rooms; i++)
            {
                var holder = await RawHubClient.Connect(server, $"Holder{i}");
                holders.Add(holder);
                var (_, error) = await holder.Call("CreateRoom", new CreateRoomRequest($"A long room name for lists {i:000}", 4, true, true));
                Assert.Null(error);
                if (i % 20 == 0)
                {
                    // Within a bound of the room's making, whatever the stalled client does (TestPlayer waits at most 8 s).
                    var made = i;
                    await watcher.WaitUntil(c => c.RoomList.Count == made, $"a list of {made} rooms");
                }
            }

            // The service buffers some lists for the stalled client; rooms coming and going make more,
            // until its writes stick and the service lets it go (a bounded wait).
            var registry = (RoomServer.Connections.ConnectionRegistry)server.Services.GetService(typeof(RoomServer.Connections.ConnectionRegistry))!;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(40);
            for (var round = 0; registry.Count > Rooms + 1; round++)
            {
                Assert.True(DateTime.UtcNow < until, "the stalled lobby client was never closed");
                var holder = holders[round % Rooms];
                var (_, left) = await holder.Call("LeaveRoom");
                Assert.Null(left);
                var (_, error) = await holder.Call("CreateRoom", new CreateRoomRequest($"A long room name for lists {round % Rooms + 1:000}", 4, true, true));
                Assert.Null(error);
                if (round % 40 == 39)
                {
                    await watcher.WaitUntil(c => c.RoomList.Count == Rooms, $"a list of {Rooms} rooms");
                }
            }
            await watcher.WaitUntil(c => c.RoomList.Count == Rooms, $"a list of {Rooms} rooms");
            Assert.True(await slow.IsClosedByServer(TimeSpan.FromSeconds(5)), "the stalled lobby client's socket stayed open");
        }
        finally
        {
            foreach (var h in holders)
            {
                await h.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// A lobby client over a bare socket with a small receive buffer: it upgrades, says hello, joins the
    /// lobby and keeps sending keep-alives, but never reads a byte the service sends after its handshake.
    /// </summary>
    private sealed class StalledLobbyClient : IDisposable
    {
        private static readonly MessagePackHubProtocol Protocol = new();
        private readonly Socket _socket;
        private readonly CancellationTokenSource _stop = new();

        private StalledLobbyClient(Socket socket) => _socket = socket;

        public static async Task<StalledLobbyClient> Connect(TestServer server)
        {
            // Set before connecting, the small buffer is the window the service may fill.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 1024 };
            var client = new StalledLobbyClient(socket);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Address.Port), timeout.Token);
            await socket.SendAsync(Encoding.ASCII.GetBytes(
                $"GET {HubNames.Path} HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n"), SocketFlags.None, timeout.Token);
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                Assert.Equal(1, await socket.ReceiveAsync(one, SocketFlags.None, timeout.Token));
                head.Append((char)one[0]);
            }
            Assert.StartsWith("HTTP/1.1 101", head.ToString(), StringComparison.Ordinal);
            await client.SendFrame(0x1, Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"));
            // The handshake's answer, "{}" and the separator in one small frame, is the last thing read.
            var answer = new byte[5];
            for (var got = 0; got < answer.Length;)
            {
                got += await socket.ReceiveAsync(answer.AsMemory(got), SocketFlags.None, timeout.Token);
            }
            Assert.Equal(3, answer[1]);
            await client.SendFrame(0x2, Message(new InvocationMessage("1", "Hello", [new HelloRequest(server.Options.AppId, server.Options.AppVersions[0], "", "Stalled")])));
            await client.SendFrame(0x2, Message(new InvocationMessage("2", "JoinLobby", [])));
            _ = client.KeepAlive();
            return client;
        }

        /// <summary>Reads what the service sent until it closes the socket, or false when it is still open after <paramref name="bound"/>.</summary>
        public async Task<bool> IsClosedByServer(TimeSpan bound)
        {
            _stop.Cancel();
            using var timeout = new CancellationTokenSource(bound);
            var buffer = new byte[64 * 1024];
            try
            {
                while (await _socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
                {
                }
                return true;
            }
            catch (SocketException)
            {
                return true;
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _socket.Dispose();
        }

        private async Task KeepAlive()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(400), _stop.Token);
                    await SendFrame(0x2, Message(PingMessage.Instance));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Stopped, or the socket is gone.
            }
        }

        private static byte[] Message(HubMessage message)
        {
            var buffer = new ArrayBufferWriter<byte>();
            Protocol.WriteMessage(message, buffer);
            return buffer.WrittenSpan.ToArray();
        }

        /// <summary>One whole client frame; its mask is zeros, which leaves the payload as it is.</summary>
        private async Task SendFrame(byte opcode, byte[] payload)
        {
            var frame = new List<byte> { (byte)(0x80 | opcode) };
            if (payload.Length < 126)
            {
                frame.Add((byte)(0x80 | payload.Length));
            }
            else
            {
                frame.Add(0x80 | 126);
                frame.Add((byte)(payload.Length >> 8));
                frame.Add((byte)payload.Length);
            }
            frame.AddRange(new byte[4]);
            frame.AddRange(payload);
            await _socket.SendAsync(frame.ToArray(), SocketFlags.None);
        }
    }
}
