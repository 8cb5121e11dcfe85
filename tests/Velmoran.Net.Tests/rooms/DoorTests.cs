using System.Numerics;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>What the service refuses at the door, with the reason the client sees.</summary>
public sealed class DoorTests(TestServer server) : IClassFixture<TestServer>
{
    [Theory]
    [InlineData("AppId", "tetris", "Unknown application id \"tetris\".")]
    [InlineData("AppVersion", "0.9", "Version \"0.9\" is not served here (this service serves 1.0).")]
    [InlineData("Region", "eu", "Region \"eu\" is not served here (this service is local).")]
    [InlineData("NickName", "A nickname far longer than thirty-two characters", "A nickname has 1 to 32 characters.")]
    [InlineData("NickName", "Bad\u0007Bell", "A nickname may not hold control characters.")]
    public async Task A_wrong_hello_is_refused_with_its_reason(string field, string value, string reason)
    {
        var settings = server.ClientSettings();
        var nick = "Guest1";
        switch (field)
        {
            case "AppId": settings.AppId = value; break;
            case "AppVersion": settings.AppVersion = value; break;
            case "Region": settings.Region = value; break;
            default: nick = value; break;
        }
        await using var player = await TestPlayer.Connect(server, nick, s =>
        {
            s.AppId = settings.AppId;
            s.AppVersion = settings.AppVersion;
            s.Region = settings.Region;
        });
        Assert.Equal("disconnected Refused", player.Events.Single());
        Assert.Equal(reason, await player.Read(c => c.DisconnectReason));
        Assert.False(await player.Read(c => c.IsConnected));
        // A nickname the service would refuse is refused by the client before it connects.
        Assert.Contains((field == "NickName" ? "Not connected: " : "The room service refused the connection: ") + reason, player.Logs);
    }

    [Theory]
    [InlineData("", 4, RoomError.InvalidName)]
    [InlineData("A room name of more than thirty-two", 4, RoomError.InvalidName)]
    [InlineData("Tab\tRoom", 4, RoomError.InvalidName)]
    [InlineData("RoomOfNone", 0, RoomError.InvalidSize)]
    public async Task Bad_names_and_sizes_are_refused(string name, byte size, RoomError error)
    {
        await using var player = await TestPlayer.Connect(server, "Namer");
        if (name.Length == 0)
        {
            await player.Do(c => c.JoinRoom(name));
            Assert.StartsWith($"join failed {error}", await player.WaitFor("join failed", "joined"));
            return;
        }
        await player.Do(c => c.CreateRoom(name, new RoomOptions(size)));
        Assert.StartsWith($"create failed {error}", await player.WaitFor("create failed", "joined"));
    }

    [Fact]
    public async Task A_room_takes_no_more_than_its_size_and_none_once_closed()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bea");
        await using var c = await TestPlayer.Connect(server, "Cal");
        await a.Create("Pair", 2);
        await b.Join("Pair");
        await c.Do(x => x.JoinRoom("Pair"));
        Assert.StartsWith($"join failed {RoomError.RoomFull}", await c.WaitFor("join failed", "joined"));

        // Only the master closes; a closed room with free seats still takes no one.
        Assert.False(await b.Read(x => x.SetRoomOpen(false)));
        Assert.Contains("Only the master client of a room opens or closes it.", b.Logs);
        // The close is sent without an answer; the other player hearing of it shows the room has closed.
        await a.Do(x => x.CurrentRoom!.IsOpen = false);
        await b.WaitFor("room open False");
        await b.Do(x => x.LeaveRoom());
        await b.WaitFor("left room");
        await a.WaitFor("gone 2");
        await c.Do(x => x.JoinRoom("Pair"));
        Assert.StartsWith($"join failed {RoomError.RoomClosed}", await c.WaitFor("join failed", "joined"));
        await c.Do(x => x.JoinRoom("NoSuchRoom"));
        Assert.StartsWith($"join failed {RoomError.NoSuchRoom}", await c.WaitFor("join failed", "joined"));
    }

    [Fact]
    public async Task The_same_name_created_twice_at_once_makes_one_room()
    {
        for (var round = 0; round < 5; round++)
        {
            await using var a = await TestPlayer.Connect(server, "Ann");
            await using var b = await TestPlayer.Connect(server, "Bea");
            var name = $"Twin{round}";
            var asked = Task.WhenAll(a.Do(x => x.CreateRoom(name, new RoomOptions(4))), b.Do(x => x.CreateRoom(name, new RoomOptions(4))));
            await asked;
            var outcomes = new[] { await a.WaitFor("joined", "create failed"), await b.WaitFor("joined", "create failed") };
            Assert.Single(outcomes, o => o == $"joined {name}");
            Assert.Single(outcomes, o => o.StartsWith($"create failed {RoomError.NameTaken}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Objects_and_calls_are_taken_only_from_their_owner_or_a_member()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bea");
        await a.Create("Owners", 4);
        await b.Join("Owners");
        var card = await a.Read(c => c.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity)!);
        await b.WaitUntil(_ => b.RemoteObjects.Count == 1, "Ann's card");
        var copy = await b.Main.Run(() => b.RemoteObjects[0]);
        Assert.False(await b.Read(c => c.Destroy(copy)));

        // A raw client in the room tries ids that are not its own.
        await using var raw = await RawHubClient.Connect(server, "Mallory");
        await raw.Invoke("JoinRoom", "Owners");
        await a.WaitFor("entered 3");
        await raw.Send("CreateObject", new ObjectCreation(ViewIds.Make(1, 999), "PhotonPrefabs/Card", new float[7], 0, null));
        await raw.Send("DestroyObject", card.ViewId);
        await raw.Send("Rpc", ViewIds.Make(1, 12345), "Ping", (byte)0, RemoteArgs.Encode([1]));
        await raw.Send("Rpc", card.ViewId, "Ping", (byte)0, RemoteArgs.Encode([2]));
        var view = await a.Read(c => c.RegisterSceneView(7, new WaitingRoom(a.Events)));
        await raw.Send("Rpc", 7L, "Ping", (byte)0, RemoteArgs.Encode([3]));
        await a.WaitFor("rpc Ping 3");
        var heard = await a.Main.Run(() => a.Events.ToList());
        Assert.DoesNotContain(heard, e => e.StartsWith("destroyed", StringComparison.Ordinal) || e.StartsWith("object", StringComparison.Ordinal));
        Assert.DoesNotContain("rpc Ping 1", heard);
        Assert.False(await raw.IsClosedByServer());
        _ = view;
    }
}
