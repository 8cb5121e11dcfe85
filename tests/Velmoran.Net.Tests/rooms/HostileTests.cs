using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>A broken or hostile message closes the connection that sent it, and only that one.</summary>
public sealed class HostileTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// These strings are also the keys of the switch below. A new one needs its own case there, or
    /// it runs the default branch, which only sends JoinRoom.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        "garbage frame",
        "frame larger than the limit",
        "arguments that do not decode",
        "arguments of a nested array",
        "a transform that is not finite",
        "a call before hello",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_message_closes_only_its_connection(string what)
    {
        // The cases share one server, so each takes its own room name. The hash is stable within a
        // process, which is all that is needed.
        var room = "Hostile" + what.GetHashCode(StringComparison.Ordinal);
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bea");
        a.BuildsWaitingRoom = true;
        b.BuildsWaitingRoom = true;
        await a.Create(room, 4);
        await b.Join(room);
        await using var raw = what == "a call before hello" ? await RawBeforeHello() : await RawHubClient.Connect(server, "Mallory");
        // Joining first makes the bad message come from a seated player. Waiting for "entered 3"
        // confirms that the raw client is player 3, the number ViewIds.Make(3, 1) relies on below.
        if (what != "a call before hello")
        {
            await raw.Invoke("JoinRoom", room);
            await a.WaitFor("entered 3");
        }
        switch (what)
        {
            case "garbage frame":
                await raw.SendRaw([0x05, 0xC1, 0xFF, 0x00, 0x13, 0x37]);
                break;
            case "frame larger than the limit":
                // The payload alone is 100 bytes over the limit, so the frame is too large
                // whatever the envelope adds.
                await raw.Send("Rpc", 1L, "Ping", (byte)0, new byte[server.Options.MaxMessageBytes + 100]);
                break;
            case "arguments that do not decode":
                await raw.Send("Rpc", 1L, "Ping", (byte)0, new byte[] { 0x93, 0x01 });
                break;
            case "arguments of a nested array":
                await raw.Send("Rpc", 1L, "Ping", (byte)0, new byte[] { 0x91, 0x91, 0x01 });
                break;
            case "a transform that is not finite":
                await raw.Send("CreateObject", new ObjectCreation(ViewIds.Make(3, 1), "PhotonPrefabs/Card", [float.NaN, 0, 0, 0, 0, 0, 1], 0, null));
                break;
            default:
                await raw.Send("JoinRoom", room);
                break;
        }
        Assert.True(await raw.IsClosedByServer());

        // Everyone else goes on as before.
        await a.Do(_ => a.WaitingView!.Rpc("Ping", RpcTarget.Others, 41));
        await b.WaitFor("rpc Ping 41");
        Assert.Equal(2, await b.Read(c => c.PlayerList.Count));
    }

    [Fact]
    public async Task Arguments_over_their_limit_are_refused_and_the_connection_stays()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var raw = await RawHubClient.Connect(server, "Mallory");
        a.BuildsWaitingRoom = true;
        await a.Create("Limits", 4);
        await raw.Invoke("JoinRoom", "Limits");
        await a.WaitFor("entered 2");
        // Three strings of 2000 characters make 6000 in one call, yet this sender is expected to
        // stay connected.
        await raw.Send("Rpc", 1L, "Ping", (byte)0, RemoteArgs.Encode([new string('x', 2000), new string('y', 2000), new string('z', 2000)]));
        // The arguments are tiny here, so only the 65-character method name can be the reason for
        // a refusal.
        await raw.Send("Rpc", 1L, new string('P', 65), (byte)0, RemoteArgs.Encode([1]));
        // An ordinary call comes last as a marker: once Ping 7 has arrived, the calls sent before
        // it on the same connection have had their turn, so the absence checked next means
        // something.
        await raw.Send("Rpc", 1L, "Ping", (byte)0, RemoteArgs.Encode([7]));
        await a.WaitFor("rpc Ping 7");
        Assert.DoesNotContain(await a.Main.Run(() => a.Events.ToList()), e => e.StartsWith("rpc Ping x", StringComparison.Ordinal));
        Assert.False(await raw.IsClosedByServer());
    }

    private async Task<RawHubClient> RawBeforeHello()
    {
        // A raw client whose hello is refused stays unheard; anything more it sends closes it.
        return await RawHubClient.Connect(server, new string('n', 40));
    }
}
