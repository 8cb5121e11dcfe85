using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Velmoran.Game;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.Net.Tests.Tables;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;
using Velmoran.RoomServer.Hosting;
using Xunit.Abstractions;

namespace Velmoran.Net.Tests.Cluster;

/// <summary>
/// A shared table on one of two servers (Redis clustering and storage) whose server is killed outright
/// mid-game: the other takes the table up from storage, the device of the dead server connects to it
/// and takes its seat back with its ticket, the survivor's device is seated again where it is, and the
/// game goes on to its end with the same standings on both and in a replay of its log.
/// </summary>
public sealed class SharedTableKillTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(40);

    [RedisFact]
    public async Task A_table_whose_server_dies_is_taken_up_by_the_other_and_played_to_its_end()
    {
        await using var redis = await RedisServer.Start();
        var cluster = "table-" + Guid.NewGuid().ToString("N")[..8];
        // As the shared-table tests' servers: the computer seats' turns and the hand ends pass at once,
        // the clock runs a hundred times real time while a person is to act, so the game goes at the
        // devices' pace and they have the time to meld and go out.
        string[] shared = ["--RoomServer:SharedTableClockSpeed=100", "--RoomServer:SharedTableFastForward=true", "--RoomServer:SeatGrace=00:00:30", "--RoomServer:SharedTableTick=00:00:00.005"];
        await using var victim = await ServerProcess.Start([
            "--RoomServer:Cluster:Provider=Redis", $"--RoomServer:Cluster:ConnectionString={redis.ConnectionString}",
            $"--RoomServer:Cluster:ClusterId={cluster}", $"--RoomServer:Cluster:SiloPort={RoomServerHost.FreePort()}", .. shared]);
        var survivor = new TestServer(o =>
        {
            o.Cluster.Provider = "Redis";
            o.Cluster.ConnectionString = redis.ConnectionString;
            o.Cluster.ClusterId = cluster;
            o.SharedTableClockSpeed = 100;
            o.SharedTableFastForward = true;
            o.SeatGrace = TimeSpan.FromSeconds(30);
            o.SharedTableTick = TimeSpan.FromMilliseconds(5);
        });
        await survivor.InitializeAsync();
        try
        {
            // Ann opens a table through the server to die, so the table lives there; Bob is on the survivor.
            await using var ann = await ScriptedDevice.Connect(victim.Address, survivor, "Ann", survivor.Address);
            await using var bob = await ScriptedDevice.Connect(survivor, "Bob");
            var rejoined = new TaskCompletionSource<SharedSeatReply>(TaskCreationOptions.RunContinuationsAsynchronously);
            ann.Client.Rejoined += reply => rejoined.TrySetResult(reply);
            var seat = await ann.Client.OpenAsync();
            Assert.True(seat.Seated && seat.IsMaster, seat.Reason);
            Assert.True((await bob.Client.SitAsync(seat.Table)).Seated);
            Assert.Null(await ann.Client.StartAsync());

            // Well into the game, past a few turns and so a few writes of the table.
            var before = await ann.WaitFor(v => v.Contract >= 1 && v.State == 1, Bound);
            var clock = Stopwatch.StartNew();
            victim.Kill();

            var back = await rejoined.Task.WaitAsync(Bound);
            Assert.True(back.Seated && back.Seat == seat.Seat && back.Ticket == seat.Ticket, back.Reason);
            var resumed = await ann.WaitFor(v => v.Version > before.Version + (1L << 31), Bound);
            var takenUp = clock.Elapsed;
            Assert.True(resumed.Contract >= before.Contract, "the game went back past what was written");
            Assert.Equal(resumed.HandCounts[seat.Seat], resumed.Hand.Length);

            // A game's length has a long tail (a hand the scripted people cannot meld in runs on), so
            // its end is given the whole-game bound of the other shared-table tests.
            var end = await ann.WaitFor(v => v.GameOver, SharedTableTests.GameTimeout);
            var endB = await bob.WaitFor(v => v.GameOver, TimeSpan.FromSeconds(5));
            Assert.Equal(end.Points, endB.Points);
            Assert.Equal(["Ann", "Bob"], end.Names[..2]);
            Assert.Equal([SeatKind.Person, SeatKind.Person, SeatKind.Computer, SeatKind.Computer], end.Seats);

            // The log the survivor holds, through the kill and the take-up, replays to the same standings.
            var text = await survivor.Services.GetRequiredService<IGrainFactory>().GetGrain<ITableGrain>(seat.Table).ReadLog();
            var log = SharedGameLog.Read(text, out var problem);
            Assert.True(log is not null, problem);
            Assert.Equal(end.Points, SharedGame.Replay(log!).Table.points);
            output.WriteLine($"table taken up and its view sent {takenUp.TotalSeconds:0.0} s after the kill; game over {clock.Elapsed.TotalSeconds:0.0} s after it");
        }
        finally
        {
            await survivor.DisposeAsync();
        }
    }
}
