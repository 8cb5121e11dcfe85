/*
 * Sends the service calls that a well-behaved game client would not make and checks both the
 * answer and that the connection stays usable. RawHubClient passes arguments unchecked and returns
 * the reply as an untyped array, read here by position, while TestPlayer goes through the client
 * library, whose own checks the last test exercises. The tests share one server, so they use
 * different room names.
 */
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Door;

/// <summary>What the service answers calls no game sends: every bad size the same refusal, names put straight, no echo.</summary>
public sealed class RepliesTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// Covers both sides of the range 1 to 255 (0 and 256), a negative, a number too large for 16
    /// bits, and values that are not whole numbers at all: a fraction, text, null and a boolean.
    /// </summary>
    public static TheoryData<object?> BadSizes => new() { 256, -1, 0, 1.5, "4", null, 70000L, true };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public async Task Every_bad_room_size_gets_the_size_refusal_with_its_number(object? size)
    {
        await using var raw = await RawHubClient.Connect(server, "Sizer");
        // A plain array stands in for CreateRoomRequest, whose typed size could not carry text or
        // null. The cast to object passes it as one argument instead of spreading it into four.
        var (result, error) = await raw.Call("CreateRoom", (object)new object?[] { "Sized", size, true, true });
        // The call itself succeeds; the refusal travels in the result as error number, message and
        // an empty place where the room would be.
        Assert.Null(error);
        var reply = Assert.IsType<object?[]>(result);
        // The error travels as its number, as the game's client reads it.
        Assert.Equal((long)RoomError.InvalidSize, Convert.ToInt64(reply[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("A room takes 1 to 255 players.", reply[1]);
        Assert.Null(reply[2]);
    }

    [Fact]
    public async Task An_unknown_method_is_not_echoed_at_length_and_the_connection_stays()
    {
        await using var raw = await RawHubClient.Connect(server, "Echo");
        var name = "Nope" + new string('x', 8000);
        var (_, error) = await raw.Call(name);
        Assert.NotNull(error);
        Assert.True(error.Length < 160, error);
        // The name sent is 8,004 characters long. A shortened piece of it may come back, but no
        // run of 40 x's.
        Assert.DoesNotContain(new string('x', 40), error, StringComparison.Ordinal);
        var (reply, _) = await raw.Call("JoinRoom", "NoSuchRoom");
        Assert.Equal((long)RoomError.NoSuchRoom, Convert.ToInt64(((object?[])reply!)[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task A_second_hello_is_refused_and_the_first_name_stands()
    {
        await using var raw = await RawHubClient.Connect(server, "First");
        // The app id and version are the server's own, so the repeated hello is the only ground
        // for refusal.
        var (result, _) = await raw.Call("Hello", new HelloRequest(server.Options.AppId, server.Options.AppVersions[0], "", "Second"));
        var reply = Assert.IsType<object?[]>(result);
        Assert.Equal(false, reply[0]);
        Assert.Equal("Hello was already said on this connection.", reply[1]);
        var (created, _) = await raw.Call("CreateRoom", (object)new object?[] { "Hellos", 4, true, true });
        // Index 2 of the reply is the room, index 7 of the room its players, and index 1 of a
        // player the name.
        var players = (object?[])((object?[])((object?[])created!)[2]!)[7]!;
        Assert.Equal("First", ((object?[])players[0]!)[1]);
    }

    [Fact]
    public async Task Two_players_of_one_name_read_apart_in_their_room()
    {
        await using var ann = await TestPlayer.Connect(server, "Ann");
        await ann.Create("Twins", 4);
        // The same name in another form: fullwidth letters, another case, a zero-width space inside.
        await using var other = await TestPlayer.Connect(server, "\uFF21n\u200Bn");
        await other.Join("Twins");
        // The zero-width space is dropped and the fullwidth letter kept, yet the name still counts
        // as equal to Ann, so the player's number 2 is added.
        Assert.Equal("\uFF21nn 2", await other.Read(c => c.LocalPlayer!.NickName));
        Assert.Equal("entered 2 \uFF21nn 2", await ann.WaitFor("entered 2"));

        await using var third = await TestPlayer.Connect(server, "Cal");
        await third.Join("Twins");
        // Cal joined under a free name, so this checks that a rename inside the room gets the same
        // treatment as a join.
        await third.Do(c => c.NickName = "ann");
        Assert.Equal("renamed 3 ann 3", await ann.WaitFor("renamed 3"));
        Assert.Equal("renamed 3 ann 3", await third.WaitFor("renamed 3"));
    }

    [Fact]
    public async Task The_client_holds_to_the_limits_it_was_told_and_is_never_closed_for_them()
    {
        await using var ann = await TestPlayer.Connect(server, "Ann");
        ann.BuildsWaitingRoom = true;
        await ann.Create("Held", 4);
        Assert.Equal(server.Options.MaxRemoteCallBytes, await ann.Read(c => c.Limits.MaxRemoteCallBytes));
        // One value over the service's 2,048 bytes, arguments over 4,096 in all, a name over 64.
        Assert.False(await ann.Read(_ => ann.WaitingView!.Rpc("Ping", RpcTarget.Others, new string('x', 2049))));
        // Each string is within the 2,048 bytes for one value; together their 6,000 characters
        // exceed the 4,096 for all arguments.
        Assert.False(await ann.Read(_ => ann.WaitingView!.Rpc("Ping", RpcTarget.Others, new string('x', 2000), new string('y', 2000), new string('z', 2000))));
        Assert.False(await ann.Read(_ => ann.WaitingView!.Rpc(new string('P', 65), RpcTarget.Others, 1)));
        Assert.Null(await ann.Read(c => c.Instantiate(new string('p', 129), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)));
        Assert.Null(await ann.Read(c => c.Instantiate("P/C", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, 0, new byte[1025])));
        // Setting the name returns nothing, so the log line is what shows that it was held back.
        await ann.Do(c => c.NickName = new string('n', 33));
        Assert.Contains(ann.Logs, l => l.StartsWith("The nickname was not sent: ", StringComparison.Ordinal));
        // Gives the service time to react; without the pause, the two checks below could pass
        // before a close or a notice arrived.
        await Task.Delay(300);
        Assert.True(await ann.Read(c => c.IsConnected));
        Assert.DoesNotContain(await ann.Main.Run(() => ann.Events.ToList()), e => e.StartsWith("notice", StringComparison.Ordinal));
    }
}
