/*
 * Drives real clients against a test server and checks the order in which each hears of calls and
 * objects. Do and Read run work on a player's client, and the WaitFor methods hold the test until
 * an event or condition is seen, since messages arrive in their own time. Each test creates a room
 * under its own name, because the class shares one server.
 */
using System.Numerics;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Client;

/// <summary>Room messages reach the game in the room's order: held during a screen load, late joiners first get what is stored.</summary>
public sealed class DispatchTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task Messages_during_a_screen_load_wait_in_order_until_dispatch_resumes()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bea");
        // Set before either player enters the room; Ann sends her calls through her WaitingView
        // below.
        a.BuildsWaitingRoom = true;
        b.BuildsWaitingRoom = true;
        await a.Create("Paused", 4);
        await b.Join("Paused");
        await a.WaitFor("entered 2");
        // Loading a scene stops dispatch on Bea's client, and it stays stopped until the test sets
        // IsMessageQueueRunning.
        await b.Do(c => c.LoadScene(3));
        await b.WaitFor("scene 3");
        // All sends happen in one piece of work, so their order is fixed: fifty numbered calls,
        // then the object, whose arrival later marks the end.
        await a.Do(_ =>
        {
            for (var i = 0; i < 50; i++)
            {
                a.WaitingView!.Rpc("Ping", RpcTarget.Others, i);
            }
            a.Client.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity);
        });
        // Fifty calls and one object make 51. Waiting for them all to arrive proves that they are
        // being held, not merely late, when the next check finds no call delivered.
        await b.WaitUntil(c => c.HeldMessages == 51, "51 messages held");
        Assert.DoesNotContain(await b.Main.Run(() => b.Events.ToList()), e => e.StartsWith("rpc", StringComparison.Ordinal));

        await b.Do(c => c.IsMessageQueueRunning = true);
        await b.WaitFor("object PhotonPrefabs/Card of 1");
        // Keeps only what Bea heard after the scene event, leaving out her connecting and joining.
        var heard = await b.Main.Run(() => b.Events.SkipWhile(e => e != "scene 3").Skip(1).ToList());
        Assert.Equal([.. Enumerable.Range(0, 50).Select(i => $"rpc Ping {i}"), "object PhotonPrefabs/Card of 1"], heard);
    }

    [Fact]
    public async Task A_late_joiner_gets_the_players_and_their_objects_before_live_traffic()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bea");
        await using var late = await TestPlayer.Connect(server, "Cal");
        await a.Create("Late", 4);
        await b.Join("Late");
        await a.Do(c => c.Instantiate("PhotonPrefabs/Player", new Vector3(0, -460, 0), Quaternion.Identity));

        // Two players' sends reach the room in either order; once Bea has heard Ann's object, the room stored it first.
        await b.WaitUntil(_ => b.RemoteObjects.Count == 1, "Ann's player object");
        var bCard = await b.Read(c => c.Instantiate("PhotonPrefabs/Card", new Vector3(1, 2, 3), Quaternion.Identity)!);
        // Made and destroyed before Cal joins, so the room must not pass it on. Ann's "destroyed"
        // event shows that the room has dealt with the removal.
        var gone = await b.Read(c => c.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity)!);
        await b.Do(c => c.Destroy(gone));
        await a.WaitFor("destroyed");

        await late.Join("Late");
        // Cal must be in the room before Bea makes another card, or that card would be stored for
        // him rather than arrive live.
        await a.WaitFor("entered 3");
        await b.Do(c => c.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity));
        await late.WaitUntil(_ => late.RemoteObjects.Count == 3, "two stored objects and one live");
        var heard = await late.Main.Run(() => late.Events.ToList());
        // Both card lines read alike, one stored and one live; the destroyed card would add a
        // third. The position checked below shows that the stored card kept its place.
        Assert.Equal(["connected", "joined Late", "object PhotonPrefabs/Player of 1", "object PhotonPrefabs/Card of 2", "object PhotonPrefabs/Card of 2"], heard);
        var stored = await late.Read(c => c.FindView(bCard.ViewId)!);
        Assert.Equal(new Vector3(1, 2, 3), stored.Position);
        Assert.False(stored.IsMine);
        Assert.Equal(["Ann", "Bea", "Cal"], await late.Read(c => c.PlayerList.Select(p => p.NickName).ToArray()));
    }

    [Fact]
    public async Task A_call_for_an_object_that_is_gone_is_dropped_with_a_log_line()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bea");
        await a.Create("Gone", 4);
        await b.Join("Gone");
        var card = await a.Read(c => c.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity)!);
        await b.WaitUntil(_ => b.RemoteObjects.Count == 1, "the card");
        // Only Bea's copy is released while Ann still holds the card, so Ann's call names an
        // object that Bea's client no longer has.
        await b.Do(_ => b.RemoteObjects[0].Release());
        await a.Do(_ => card.Rpc("Flip", RpcTarget.Others, true));
        await b.WaitUntil(_ => b.Logs.Any(l => l.StartsWith("Remote call Flip dropped", StringComparison.Ordinal)), "the dropped call's log line");
        Assert.Contains($"Remote call Flip dropped: object {card.ViewId} no longer exists here.", b.Logs);
    }

    [Fact]
    public async Task Operations_outside_a_room_are_refused_at_once()
    {
        await using var a = await TestPlayer.Connect(server, "Ann");
        // A refusal comes back as null or false, not as an exception, and the log says why.
        Assert.Null(await a.Read(c => c.Instantiate("PhotonPrefabs/Card", Vector3.Zero, Quaternion.Identity)));
        Assert.False(await a.Read(c => c.LeaveRoom()));
        Assert.Contains("PhotonPrefabs/Card was not made: networked objects need a room.", a.Logs);
        // With no name given, the room gets a generated one starting with R. Being in it, Ann is
        // then refused a second room.
        await a.Create(null, 4);
        Assert.StartsWith("R", await a.Read(c => c.CurrentRoom!.Name));
        Assert.False(await a.Read(c => c.CreateRoom("Second", new RoomOptions(4))));
    }
}
