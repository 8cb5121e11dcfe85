using System.Net;
using System.Net.Http.Headers;
using Velmoran.Game;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.Net.Tests.Tables;

/// <summary>A shared table's game, handed out by the operator's endpoint as its seed and log of moves, played again by the game's own table.</summary>
public sealed class SharedTableReplayTests(SharedTableReplayTests.Server server) : IClassFixture<SharedTableReplayTests.Server>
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

    /// <summary>A fast table (a short tick, since each person's move waits for the next) with the operator's endpoint on.</summary>
    public sealed class Server() : TestServer(o =>
    {
        o.SharedTableClockSpeed = 1000;
        o.SeatGrace = TimeSpan.FromSeconds(2);
        o.SharedTableTick = TimeSpan.FromMilliseconds(5);
        o.AdminToken = Token;
        o.AdminPort = 0;
    })
    {
        public const string Token = "table-log";
    }
}
