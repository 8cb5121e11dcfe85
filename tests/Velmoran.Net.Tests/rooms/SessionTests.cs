using Microsoft.Extensions.DependencyInjection;
using Velmoran.Net.Tests.Fixtures;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>A player's session is active while it is out of a room and gone once it is seated, so idle tables hold none.</summary>
public sealed class SessionTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task A_seated_player_holds_no_session_and_one_in_the_lobby_does()
    {
        await using var ann = await TestPlayer.Connect(server, "Ann");
        await using var bea = await TestPlayer.Connect(server, "Bea");
        await WaitForSessions(2);
        await ann.Create("Seats", 4);
        await bea.Join("Seats");
        await WaitForSessions(0);

        // A leave brings the session back for the player's next join.
        await bea.Do(c => c.LeaveRoom());
        await bea.WaitFor("left room");
        await WaitForSessions(1);
        await bea.Join("Seats");
        await WaitForSessions(0);
    }

    private async Task WaitForSessions(int count)
    {
        var management = server.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        var active = -1;
        while (DateTime.UtcNow < deadline)
        {
            var statistics = await management.GetSimpleGrainStatistics();
            active = statistics.Where(s => s.GrainType.Contains("SessionGrain", StringComparison.Ordinal)).Sum(s => s.ActivationCount);
            if (active == count)
            {
                return;
            }
            await Task.Delay(50);
        }
        Assert.Fail($"{active} sessions active, {count} expected");
    }
}
