using BenchmarkDotNet.Attributes;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Bench;

/// <summary>One whole single-player game, headless, from building the table to the game-end panel.</summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    /// <summary>A bound on the steps of one game: a rare hand that no seat can go out of never ends.</summary>
    private const int StepLimit = 100_000;

    private readonly TextAsset? _names = GameAssets.PlayerNames;
    private readonly List<ulong> _seeds = [];
    private int _next;

    [GlobalSetup]
    public void PickGamesThatEnd()
    {
        // Sixteen games that end, played in turn, so every measured game is a whole game.
        for (ulong seed = 0; _seeds.Count < 16; seed++)
        {
            if (Play(seed) >= 0)
            {
                _seeds.Add(seed);
            }
        }
    }

    [Benchmark(Description = "whole game, headless")]
    public int WholeGame() => Play(_seeds[_next++ % _seeds.Count]);

    private int Play(ulong seed)
    {
        var scene = new Scene(new Platform());
        var screen = TableScreen.Build(scene, new TableScreenOptions
        {
            Random = new SeededRandom(seed),
            PlayerNames = _names,
            Sound = false,
        });
        var host = new HeadlessHost(scene);
        screen.Show();
        for (var step = 0; step < StepLimit; step++)
        {
            if (screen.Manager.STATE == TableController.GAMEEND)
            {
                return screen.Manager.points[0];
            }

            host.StepToNextEvent();
        }

        return -1;
    }
}
