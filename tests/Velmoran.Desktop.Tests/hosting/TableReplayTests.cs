/*
 * Plays whole games through the window's own screens and checks that GameSimulation, given the
 * same seed and game number, ends with the same points. TableWatch ties the window's table to the
 * seed, and seat 0 is played by the table's timers or by a simulated pointer.
 */
using Velmoran.Game;
using Velmoran.Sim;

namespace Velmoran.Desktop.Tests;

public class TableReplayTests
{
    [Theory]
    [InlineData(Seat0Mode.Timer)]
    [InlineData(Seat0Mode.Pointer)]
    public void The_windows_tables_play_the_runners_games_for_the_logged_seed(Seat0Mode seat0)
    {
        const ulong seed = 424242;
        var log = new MemoryLog();
        var scene = new Scene(new Platform { Log = log });
        MainScreen screen = null!;
        Seat0PointerPlayer? player = null;
        DesktopScreens.Load(scene, built =>
        {
            screen = built;
            _ = new TableWatch(built.Table.Controller, log, seed);
            player = seat0 == Seat0Mode.Pointer ? new Seat0PointerPlayer(built.Table) : null;
        });
        var host = new HeadlessHost(scene);
        host.Step();
        screen.Menu.NameWindow?.SetActive(false);
        var table = screen.Table.Controller;
        // The second game reuses the same screens and controller, so anything left over from the
        // first would change its points.
        for (var game = 0; game < 2; game++)
        {
            screen.Menu.loadLayer(MenuManager.TableLayer);
            // The step limit keeps a game that never ends from hanging the run; the STATE check
            // below then fails instead.
            for (var step = 0; step < 2_000_000 && table.STATE != TableController.GAMEEND; step++)
            {
                // As the window does with --autoplay: the player's gesture, then the frame.
                player?.Act();
                host.StepToNextEvent();
            }

            var runner = new GameSimulation(seed, game, new Platform(), GameAssets.PlayerNames, check: false, seat0).Play();
            Assert.Equal(TableController.GAMEEND, table.STATE);
            Assert.Equal(runner.FinalPoints, table.points);
            Assert.Null(player?.Surprise);
            screen.Menu.loadLayer(MenuManager.MainMenuLayer);
        }

        // Games are counted from 0, so this is the second game's line.
        Assert.Contains(TableWatch.SeedLine(seed, 1), log.Lines);
    }
}
