using BenchmarkDotNet.Attributes;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Bench;

/// <summary>One whole single-player game, headless, from building the table to the game-end panel.</summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private readonly TextAsset? _names = GameAssets.LoadPlayerNames();
    private ulong _seed;

    [Benchmark(Description = "whole game, headless")]
    public int WholeGame()
    {
        var scene = new Scene(new Platform());
        var screen = TableScreen.Build(scene, new TableScreenOptions
        {
            Random = new SeededRandom(_seed++),
            PlayerNames = _names,
            Sound = false,
        });
        var host = new HeadlessHost(scene);
        screen.Show();
        while (screen.Manager.STATE != TableController.GAMEEND)
        {
            host.StepToNextEvent();
        }

        return screen.Manager.points[0];
    }
}
