using Velmoran.RoomProtocol;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// A shared table's device counts its player's statistics from the views of its own seat alone; for the
/// same game that must raise what the single-player table raises for seat 0, key for key and in order.
/// </summary>
public sealed class SharedTableStatisticsTests
{
    [Theory]
    [InlineData(20261223UL, 0)]
    [InlineData(20261223UL, 1)]
    [InlineData(1UL, 8)]
    [InlineData(2UL, 22)]
    public void Counted_from_seat_views_as_the_single_player_table_counts_the_same_game(ulong runSeed, int game)
    {
        var sim = new GameSimulation(runSeed, game, new Platform { Settings = new MemorySettingsStore() }, null, false, Seat0Mode.Pointer);
        var table = sim.Table;
        var byTable = new List<string>();
        var device = new SharedTableStatistics(new MemorySettingsStore());
        long version = 0;
        table.StatisticRaised += byTable.Add;

        // The service sends a view after each change; the hand's end is seen once it has been scored.
        table.StateChanged += (_, to) =>
        {
            if (to != TableController.HANDEND)
            {
                device.See(ViewOf(table, ++version));
            }
        };
        table.HandScored += () => device.See(ViewOf(table, ++version));
        var result = sim.Play();

        Assert.Null(result.Violation);
        Assert.Contains(StatisticsKeys.GamesPlayed, byTable);
        Assert.Equal(byTable, device.Raised);
    }

    /// <summary>The same hand seen from another seat, the table turned with it, raises the same keys.</summary>
    [Theory]
    [InlineData(new[] { 100, 40, 300, 80 }, new[] { true, false, false, false }, true, false)]
    [InlineData(new[] { 100, 40, 300, 80 }, new[] { true, true, false, true }, true, true)]
    [InlineData(new[] { 10, 40, 40, 20 }, new[] { true, true, true, true }, true, false)]
    [InlineData(new[] { 50, 40, 30, 20 }, new[] { false, true, true, false }, false, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { true, false, true, false }, true, true)]
    public void A_hand_counts_the_same_from_every_seat(int[] totals, bool[] melded, bool wentOut, bool wild)
    {
        List<string> Keys(int seat)
        {
            var keys = new List<string>();
            int[] t = [.. Enumerable.Range(0, 4).Select(k => totals[(k - seat + 4) % 4])];
            bool[] m = [.. Enumerable.Range(0, 4).Select(k => melded[(k - seat + 4) % 4])];
            HandStatistics.HandEnded(seat, t, m, wentOut, wild, keys.Add);
            HandStatistics.GameEnded(seat, t, keys.Add);
            return keys;
        }

        var atZero = Keys(0);
        Assert.NotEmpty(atZero);
        for (var seat = 1; seat < 4; seat++)
        {
            Assert.Equal(atZero, Keys(seat));
        }
    }

    private static TableView ViewOf(TableController t, long version)
    {
        var melds = new TableCard[8][];
        for (var s = 0; s < 4; s++)
        {
            melds[2 * s] = Faces(t.meldZone[s, 0]);
            melds[(2 * s) + 1] = Faces(t.meldZone[s, 1]);
        }

        return new TableView(
            "T", version, 0, t.STATE, t.currentPlayer, -1, t.currentMeldTask,
            [.. Enumerable.Range(0, 4).Select(s => t.playerName[s] ?? "")],
            [.. t.points], [.. t.alreadyMeld], [.. Enumerable.Range(0, 4).Select(s => t.hand[s].Count)],
            [SeatKind.Person, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer],
            Faces(t.hand[0]), [], Faces(t.discard), melds, t.deck.Count, t.availableTime, t.STATE == TableController.GAMEEND);
    }

    private static TableCard[] Faces(IReadOnlyList<card> pile) => [.. pile.Select(c => new TableCard(c.Id, CardCodes.Describe(c)))];
}
