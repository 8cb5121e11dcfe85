using Microsoft.Extensions.DependencyInjection;
using Orleans.Core.Internal;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Grains;

namespace Velmoran.Net.Tests.Tables;

/// <summary>The list of open shared tables: names the service gives, who sits where, and when a table leaves the list.</summary>
public sealed class TableNamesTests(SharedTableServer server) : IClassFixture<SharedTableServer>
{
    [Fact]
    public async Task OpenTablesAreNamedInTurnListedWithTheirPeopleAndLeaveTheListWhenStartedOrEmpty()
    {
        await using var ann = await ScriptedDevice.Connect(server, "Ann");
        await using var bob = await ScriptedDevice.Connect(server, "Bob");
        var cid = await ScriptedDevice.Connect(server, "Cid");
        await using var dot = await ScriptedDevice.Connect(server, "Dot");
        Assert.Empty(await dot.Client.TablesAsync());

        var a = await ann.Client.OpenAsync();
        var b = await bob.Client.OpenAsync();
        Assert.True(a.Seated && a.IsMaster && a.Seat == 0, a.Reason);
        Assert.Equal(("The Black Gull", "The Salty Maiden"), (a.Table, b.Table));
        Assert.Equal("Ye already sit at a shared table.", (await ann.Client.OpenAsync()).Reason);

        // Cid joins the first from the list; the counts follow who sits there.
        var c = await cid.Client.SitAsync((await Listed(dot, 2))[0].Name);
        Assert.True(c.Seated && c.Seat == 1, c.Reason);
        Assert.Equal([new SharedTableEntry("The Black Gull", 2), new SharedTableEntry("The Salty Maiden", 1)], await Listed(dot, 2, people: 3));

        // Started, a table leaves the list; left by everyone, too. A name is not given again meanwhile.
        Assert.Null(await ann.Client.StartAsync());
        await bob.Client.DisposeAsync();
        await Listed(dot, 0);
        Assert.Equal("The Rusty Anchor", (await dot.Client.OpenAsync()).Table);
        await cid.DisposeAsync();

        // The list taken up anew (as on another server after its own died) goes on from the names given,
        // rather than naming a new table after the one still at sea.
        await server.Services.GetRequiredService<IGrainFactory>().GetGrain<ITableNamesGrain>(0)
            .AsReference<IGrainManagementExtension>().DeactivateOnIdle();
        await using var eve = await ScriptedDevice.Connect(server, "Eve");
        Assert.Equal("The Crimson Gale", (await eve.Client.OpenAsync()).Table);
    }

    // The list once it holds that many tables (and people), asked again until it does: the seating
    // and leaving reach the list one way, a moment after the answers.
    private static async Task<SharedTableEntry[]> Listed(ScriptedDevice asker, int tables, int? people = null)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            var list = await asker.Client.TablesAsync();
            if ((list.Length == tables && (people is null || list.Sum(t => t.People) == people)) || DateTime.UtcNow > until)
            {
                Assert.Equal(tables, list.Length);
                return list;
            }

            await Task.Delay(20);
        }
    }
}
