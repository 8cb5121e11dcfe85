using Microsoft.Extensions.DependencyInjection;
using Velmoran.Net.Tests.Fixtures;

namespace Velmoran.Net.Tests.Rooms;

/// <summary>
/// A player's room work runs on the server of its connection with no grain of its own: players in the
/// lobby, seated, or between rooms hold no activation each, so idle tables and idle lobbies cost the
/// cluster only their rooms.
/// </summary>
public sealed class SessionTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task No_player_holds_an_activation_of_its_own_in_the_lobby_seated_or_after_a_leave()
    {
        var before = await Activations();
        await using var ann = await TestPlayer.Connect(server, "Ann");
        await using var bea = await TestPlayer.Connect(server, "Bea");
        Assert.Equal(before, await Activations());

        await ann.Create("Seats", 4);
        await bea.Join("Seats");
        Assert.Equal(Plus(before, "RoomGrain"), await Activations());

        // A leave and a join again make nothing for the player either.
        await bea.Do(c => c.LeaveRoom());
        await bea.WaitFor("left room");
        Assert.Equal(Plus(before, "RoomGrain"), await Activations());
        await bea.Join("Seats");
        Assert.Equal(Plus(before, "RoomGrain"), await Activations());
    }

    /// <summary>The live activations by grain type, as "type count" lines in order.</summary>
    private async Task<string> Activations()
    {
        var management = server.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
        var statistics = await management.GetSimpleGrainStatistics();
        return string.Join('\n', statistics
            .GroupBy(s => ShortName(s.GrainType))
            .Select(g => (Type: g.Key, Count: g.Sum(s => s.ActivationCount)))
            .Where(t => t.Count > 0)
            .OrderBy(t => t.Type, StringComparer.Ordinal)
            .Select(t => $"{t.Type} {t.Count}"));
    }

    private static string Plus(string activations, string type)
    {
        var lines = activations.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        var at = lines.FindIndex(l => l.StartsWith(type + " ", StringComparison.Ordinal));
        if (at < 0)
        {
            lines.Add($"{type} 1");
        }
        else
        {
            lines[at] = $"{type} {int.Parse(lines[at][(type.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture) + 1}";
        }
        return string.Join('\n', lines.OrderBy(l => l.Split(' ')[0], StringComparer.Ordinal));
    }

    private static string ShortName(string grainType)
    {
        var name = grainType.Split(',')[0];
        return name[(name.LastIndexOf('.') + 1)..];
    }
}
