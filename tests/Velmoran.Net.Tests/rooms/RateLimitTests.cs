/*
 * Tests the rate limit twice: through a running server with a small connection bucket, and on a
 * bucket alone under a clock moved by hand. The class starts its own server instead of sharing a
 * fixture, because the limits are set in its options.
 */
using Microsoft.Extensions.Time.Testing;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>A flooding connection gets no more than its bucket allows, and is told so.</summary>
public sealed class RateLimitTests : IAsyncLifetime
{
    private readonly TestServer _server = new(o =>
    {
        o.ConnectionBurst = 20;
        o.ConnectionRate = 1;
        // Well above the 100 pings sent, so the connection's limit is the one reached.
        o.RoomBurst = 1000;
    });

    public Task InitializeAsync() => _server.InitializeAsync();

    public Task DisposeAsync() => _server.DisposeAsync();

    [Fact]
    public async Task A_flood_is_cut_to_the_bucket_and_the_sender_is_told()
    {
        await using var a = await TestPlayer.Connect(_server, "Ann");
        await using var b = await TestPlayer.Connect(_server, "Bea");
        a.BuildsWaitingRoom = true;
        b.BuildsWaitingRoom = true;
        await a.Create("Flood", 4);
        await b.Join("Flood");
        await a.WaitFor("entered 2");
        await a.Do(_ =>
        {
            for (var i = 0; i < 100; i++)
            {
                a.WaitingView!.Rpc("Ping", RpcTarget.Others, i);
            }
        });
        await a.WaitFor($"notice {NoticeCodes.RateLimited}");
        // Pings count from 0, so number 15 is the sixteenth, which gives the lower bound below.
        // The upper bound is the burst of 20 plus two tokens refilled at one per second.
        await b.WaitFor("rpc Ping 15");
        var pings = await b.Main.Run(() => b.Events.Count(e => e.StartsWith("rpc Ping", StringComparison.Ordinal)));
        Assert.InRange(pings, 16, 22);
        Assert.True(await a.Read(c => c.IsConnected));
    }

    [Fact]
    public void A_bucket_refills_with_time_up_to_its_burst()
    {
        var time = new FakeTimeProvider();
        var bucket = new TokenBucket(time, burst: 3, perSecond: 2);
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => bucket.TryTake()));
        // At two per second a token takes 500 ms, so 499 ms is just short. The refused try must
        // not lose that partial refill, or the next millisecond would not complete it.
        time.Advance(TimeSpan.FromMilliseconds(499));
        Assert.False(bucket.TryTake());
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(bucket.TryTake());
        // Five minutes would refill 600 tokens, but the burst caps them at 3.
        time.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => bucket.TryTake()));
    }
}
