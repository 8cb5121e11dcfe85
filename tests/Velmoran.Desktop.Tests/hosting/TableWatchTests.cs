/*
 * Pins that a table opened in the window deals the same cards as the runner's table for the same
 * seed and game number. The window side keeps one screen and lets TableWatch reseed it at each
 * opening, while RunnersDeal builds a new seeded table each time. Deal runs either one to the
 * first draw and writes its state as text, so that two deals can be compared as strings.
 */
using Velmoran.Game;

namespace Velmoran.Desktop.Tests;

public class TableWatchTests
{
    [Fact]
    public void Every_table_the_window_opens_deals_what_the_runner_deals_for_the_logged_seed_and_game()
    {
        const ulong seed = 20261223;
        var log = new MemoryLog();
        var scene = new Scene(new Platform { Log = log });
        var screen = TableScreen.Build(scene, new TableScreenOptions { Sound = false });
        // The watch has to exist before the first Show, or that opening would be neither counted
        // nor seeded.
        var watch = new TableWatch(screen.Controller, log, seed);
        var host = new HeadlessHost(scene);
        for (var game = 0; game < 3; game++)
        {
            screen.Show();
            var dealt = Deal(host, screen.Controller);
            screen.Hide();

            // The game number is put in front of both sides only so that a failure names the game.
            Assert.Equal("game " + game + ": " + RunnersDeal(seed, game), "game " + game + ": " + dealt);
            Assert.Contains(TableWatch.SeedLine(seed, game), log.Lines);
        }

        Assert.Equal(3, watch.Tables);
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("contract 1 dealt: seat 0 holds 10 cards", StringComparison.Ordinal)));
    }

    // The runner's game g: a new table seeded from the run's seed and g, shown once.
    private static string RunnersDeal(ulong seed, int game)
    {
        var scene = new Scene(new Platform());
        var screen = TableScreen.Build(scene, new TableScreenOptions
        {
            Random = new SeededRandom(SeededRandom.Derive(seed, game)),
            Sound = false,
        });
        screen.Show();
        return Deal(new HeadlessHost(scene), screen.Controller);
    }

    private static string Deal(HeadlessHost host, TableController table)
    {
        // The deal is spread over timed events, so the host steps until the table waits for a
        // draw. The limit ends a deal that gets stuck, and the check after the loop reports it.
        for (var step = 0; step < 10_000 && table.STATE != TableController.WAITFORCARDDRAW; step++)
        {
            host.StepToNextEvent();
        }

        Assert.Equal(TableController.WAITFORCARDDRAW, table.STATE);
        var hands = table.hand.Select(h => string.Join(" ", h.Select(c => CardCodes.Code(c.type, c.number))));
        // The text covers dealer, seat to play, hands in order and the last card of the discard
        // pile, so a difference in the order of cards within a hand also counts.
        return $"dealer {table.dealerID} seat {table.currentPlayer}: {string.Join(" | ", hands)} | up {CardCodes.Code(table.discard[^1].type, table.discard[^1].number)}";
    }
}
