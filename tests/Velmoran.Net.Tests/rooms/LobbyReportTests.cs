using Microsoft.Extensions.DependencyInjection;
using Velmoran.Net.Tests.Fixtures;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;
using Velmoran.RoomServer.Grains;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>
/// Rooms report to the lobby one way, so the lobby must keep the newest state of each room life
/// whatever order the reports come in: a late report neither undoes a newer one nor brings back a
/// closed room, and a new room under an old name is listed again.
/// </summary>
public sealed class LobbyReportTests(TestServer server) : IClassFixture<TestServer>
{
    private ILobbyGrain Lobby => server.Services.GetRequiredService<IGrainFactory>().GetGrain<ILobbyGrain>(0);

    private SiloAddress Here => server.Services.GetRequiredService<FeedReferences>().Server!;

    [Theory]
    // Reports as (version, players, closed), in the order they arrive; what the list then shows (null: absent).
    [InlineData("in order", "1:1 2:2", 2)]
    [InlineData("an older count after a newer", "2:2 1:1", 2)]
    [InlineData("a report that overtook the close", "1:1 3:0:closed 2:2", null)]
    [InlineData("a close that comes first", "3:0:closed 1:1 2:2", null)]
    [InlineData("hidden, then shown again", "1:1 2:hidden 3:3", 3)]
    [InlineData("a late shown after hidden", "2:hidden 1:1", null)]
    public async Task The_list_keeps_the_newest_report_of_a_room(string what, string reports, int? listed)
    {
        var name = "L" + Guid.NewGuid().ToString("N")[..8];
        var roomId = Random.Shared.NextInt64(1, long.MaxValue);
        foreach (var report in reports.Split(' '))
        {
            var parts = report.Split(':');
            var version = long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            var closed = parts.Length > 2;
            var entry = closed || parts[1] == "hidden" ? null : new RoomListEntry(name, byte.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 4, true);
            await Lobby.Report(new RoomReport(name, roomId, version, entry, closed, Here));
        }

        var list = await ListNow();
        Assert.True(listed == list.SingleOrDefault(r => r.Name == name)?.PlayerCount, what);
    }

    [Fact]
    public async Task A_new_room_under_a_closed_name_is_listed()
    {
        var name = "N" + Guid.NewGuid().ToString("N")[..8];
        await Lobby.Report(new RoomReport(name, 1001, 1, new RoomListEntry(name, 1, 4, true), false, Here));
        await Lobby.Report(new RoomReport(name, 1001, 2, null, true, Here));
        await Lobby.Report(new RoomReport(name, 2002, 1, new RoomListEntry(name, 1, 4, true), false, Here));

        Assert.Equal(1, (await ListNow()).Single(r => r.Name == name).PlayerCount);
        // The closed life's late report does not replace the new one.
        await Lobby.Report(new RoomReport(name, 1001, 1, new RoomListEntry(name, 3, 4, true), false, Here));
        Assert.Equal(1, (await ListNow()).Single(r => r.Name == name).PlayerCount);
    }

    /// <summary>The list as the lobby holds it once every report sent before has been taken in (one-way calls to one grain keep their order).</summary>
    private async Task<RoomListEntry[]> ListNow() =>
        await Lobby.Subscribe(server.Services.GetRequiredService<FeedReferences>().Lobby!);
}
