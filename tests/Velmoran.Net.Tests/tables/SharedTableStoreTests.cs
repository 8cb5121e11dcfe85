using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Core.Internal;
using Velmoran.Game;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// A shared table's game as storage keeps it: handed out by the operator's endpoint as its seed and log
/// of moves and played again by the game's own table, and taken up by a new activation of the table.
/// </summary>
public sealed class SharedTableStoreTests(SharedTableStoreTests.Server server) : IClassFixture<SharedTableStoreTests.Server>
{
    private static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task AGamePlayedAtTheServiceReplaysFromItsLogToTheSameScores()
    {
        await using var ann = await ScriptedDevice.Connect(server, "Ann");
        await using var bob = await ScriptedDevice.Connect(server, "Bob");
        await ann.Client.SitAsync("replayed");
        await bob.Client.SitAsync("replayed");
        using var admin = new HttpClient { BaseAddress = server.Instance.AdminAddress, Timeout = TimeSpan.FromSeconds(10) };
        admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Server.Token);
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync(AdminEndpoint.TableLogPath + "/replayed")).StatusCode);
        Assert.Null(await ann.Client.StartAsync());

        var end = await ann.WaitFor(v => v.GameOver, GameTimeout);
        var text = await admin.GetStringAsync(AdminEndpoint.TableLogPath + "/replayed");
        var log = SharedGameLog.Read(text, out var problem);
        Assert.True(log is not null, problem);
        Assert.True(log!.Over);
        Assert.Equal(["Ann", "Bob", "", ""], log.Names);
        Assert.Contains(log.Entries, e => e is { Seat: 1, Kind: "Discard" });

        var again = SharedGame.Replay(log);
        Assert.True(again.IsOver);
        Assert.Equal(end.Points, again.Table.points);
        Assert.Equal(end.Names, again.Table.playerName);
    }

    [Fact]
    public async Task ATableDeactivatedMidGameIsTakenUpFromStorageAndItsSeatsRejoined()
    {
        var ann = await ScriptedDevice.Connect(server, "Ann");
        var bob = await ScriptedDevice.Connect(server, "Bob");
        var seatA = await ann.Client.SitAsync("taken-up");
        var seatB = await bob.Client.SitAsync("taken-up");
        Assert.Null(await ann.Client.StartAsync());
        var before = await ann.WaitFor(v => v.Contract >= 1 && v.State == 1, GameTimeout);

        // Ann draws by hand, then the table's activation goes (as with its server) and the devices come
        // back on new connections.
        ann.Idle = bob.Idle = true;
        TableMove? drawn = null;
        TableMoveReply? first = null;
        for (var tries = 0; tries < 50 && first is not { Applied: true }; tries++)
        {
            await ann.WaitFor(v => v.CurrentPlayer == seatA.Seat && v.State == TableController.WAITFORCARDDRAW, GameTimeout);
            drawn = new TableMove(ann.Client.NextMoveId(), TableMoveKind.DrawFromDeck);
            first = await ann.Client.SendAsync(drawn);
        }

        Assert.True(first is { Applied: true }, first?.Reason);
        var table = server.Services.GetRequiredService<IGrainFactory>().GetGrain<ITableGrain>("taken-up");
        await table.AsReference<IGrainManagementExtension>().DeactivateOnIdle();
        await using var annAgain = await ScriptedDevice.Connect(server, "Ann");
        await using var bobAgain = await ScriptedDevice.Connect(server, "Bob");
        var backA = await annAgain.Client.RejoinAsync("taken-up", seatA.Ticket);
        Assert.True(backA.Seated && backA.Seat == seatA.Seat, backA.Reason);

        // The draw made before is answered as a repeat by the table taken up, not made again.
        var again = await annAgain.Client.SendAsync(drawn!);
        Assert.True(again is { Repeated: true, Applied: true }, again.Reason);
        var held = await annAgain.WaitFor(v => v.Version > before.Version, TimeSpan.FromSeconds(10));
        Assert.Equal(SeatKind.Held, held.Seats[seatB.Seat]);
        Assert.True(held.Contract >= before.Contract);
        Assert.True((await bobAgain.Client.RejoinAsync("taken-up", seatB.Ticket)).Seated);
        await ann.DisposeAsync();
        await bob.DisposeAsync();

        var end = await annAgain.WaitFor(v => v.GameOver, GameTimeout);
        var endB = await bobAgain.WaitFor(v => v.GameOver, TimeSpan.FromSeconds(5));
        Assert.Equal(end.Points, endB.Points);
        Assert.Equal([SeatKind.Person, SeatKind.Person, SeatKind.Computer, SeatKind.Computer], end.Seats);
        var log = SharedGameLog.Read(await table.ReadLog(), out var problem);
        Assert.True(log is not null, problem);
        Assert.Equal(end.Points, SharedGame.Replay(log!).Table.points);
    }

    [Fact]
    public async Task AConnectionTheServiceDropsIsMadeAgainAndTheSeatTakenBack()
    {
        await using var ann = await ScriptedDevice.Connect(server, "Ann");
        await using var cat = await ScriptedDevice.Connect(server, "Cat");
        var rejoined = new TaskCompletionSource<SharedSeatReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        var reconnecting = 0;
        cat.Client.Reconnecting += () => Interlocked.Increment(ref reconnecting);
        cat.Client.Rejoined += reply => rejoined.TrySetResult(reply);
        await ann.Client.SitAsync("dropped");
        var seat = await cat.Client.SitAsync("dropped");
        Assert.Null(await ann.Client.StartAsync());
        await cat.WaitFor(v => v.State >= 1 && v.Hand.Length >= 10, GameTimeout);

        var registry = server.Services.GetRequiredService<ConnectionRegistry>();
        var aborted = 0;
        registry.ForEach(c =>
        {
            if (c.NickName == "Cat")
            {
                c.Abort();
                aborted++;
            }
        });
        Assert.Equal(1, aborted);

        var back = await rejoined.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(back.Seated && back.Seat == seat.Seat, back.Reason);
        Assert.Equal(1, reconnecting);

        // Cat plays on from the new connection through the hand's end, the seat a person's all along.
        var atBack = await cat.WaitFor(v => v.Seat == seat.Seat, TimeSpan.FromSeconds(5));
        var next = await cat.WaitFor(v => v.Contract > atBack.Contract, GameTimeout);
        Assert.Equal(SeatKind.Person, next.Seats[seat.Seat]);
        Assert.Equal(next.HandCounts[seat.Seat], next.Hand.Length);
        Assert.DoesNotContain(ann.ViewsSoFar(), v => v.Seats[seat.Seat] == SeatKind.Computer);
    }

    /// <summary>
    /// A fast table with the operator's endpoint on. The computer seats' stretches run at once, while a
    /// person's turn runs only a hundred times faster than real time: at a faster clock a loaded machine
    /// lets the turn timer act for the scripted people, which never meld, and a hand then runs on to its
    /// turn limit.
    /// </summary>
    public sealed class Server() : TestServer(o =>
    {
        o.ClientTimeout = TimeSpan.FromSeconds(10);
        o.SharedTableClockSpeed = 100;
        o.SharedTableFastForward = true;
        o.SeatGrace = TimeSpan.FromSeconds(2);
        o.SharedTableTick = TimeSpan.FromMilliseconds(5);
        o.AdminToken = Token;
        o.AdminPort = 0;
    })
    {
        public const string Token = "table-log";
    }
}
