using Microsoft.Extensions.DependencyInjection;
using Velmoran.Net.Tests.Fixtures;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>A player's session is active only while it does a request, so idle players, seated or not, hold none.</summary>
public sealed class SessionTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task No_session_stays_after_its_request()
    {
        await using var ann = await TestPlayer.Connect(server, "Ann");
        await using var bea = await TestPlayer.Connect(server, "Bea");
        await WaitForNoSession();
        await ann.Create("Seats", 4);
        await bea.Join("Seats");
        await WaitForNoSession();
        await bea.Do(c => c.NickName = "Bea2");
        await ann.WaitFor("renamed 2 Bea2");
        await bea.Do(c => c.LeaveRoom());
        await bea.WaitFor("left room");
        await WaitForNoSession();

        // The state a session worked from came from the connection: a second join finds the player out of a room.
        await bea.Join("Seats");
        await ann.WaitFor("entered 3 Bea2");
        await WaitForNoSession();
    }

    private async Task WaitForNoSession()
    {
        var management = server.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        var active = -1;
        while (DateTime.UtcNow < deadline)
        {
            var statistics = await management.GetSimpleGrainStatistics();
            active = statistics.Where(s => s.GrainType.Contains("SessionGrain", StringComparison.Ordinal)).Sum(s => s.ActivationCount);
            if (active == 0)
            {
                return;
            }
            await Task.Delay(50);
        }
        Assert.Fail($"{active} sessions still active");
    }
}
