using Velmoran.Game;
using Velmoran.Sim;

namespace Velmoran.Desktop.Tests;

public class TableReplayTests
{
    [Fact]
    public void With_seat_0_left_to_its_timer_the_windows_tables_play_the_runners_games_for_the_logged_seed()
    {
        const ulong seed = 424242;
        var log = new MemoryLog();
        var scene = new Scene(new Platform { Log = log });
        MainScreen screen = null!;
        DesktopScreens.Load(scene, built =>
        {
            screen = built;
            _ = new TableWatch(built.Table.Controller, log, seed);
        });
        var host = new HeadlessHost(scene);
        host.Step();
        screen.Menu.NameWindow?.SetActive(false);
        var table = screen.Table.Controller;
        for (var game = 0; game < 2; game++)
        {
            screen.Menu.loadLayer(MenuManager.TableLayer);
            for (var step = 0; step < 2_000_000 && table.STATE != TableController.GAMEEND; step++)
            {
                host.StepToNextEvent();
            }

            var runner = new GameSimulation(seed, game, new Platform(), GameAssets.PlayerNames, check: false).Play();
            Assert.Equal(TableController.GAMEEND, table.STATE);
            Assert.Equal(runner.FinalPoints, table.points);
            screen.Menu.loadLayer(MenuManager.MainMenuLayer);
        }

        Assert.Contains(TableWatch.SeedLine(seed, 1), log.Lines);
    }
}
