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

    /// <summary>A game on a table shown again cannot be picked in advance; one that runs this long is cut off (a game takes about 2000 steps).</summary>
    private const int ShownAgainStepLimit = 20_000;

    private readonly TextAsset? _names = GameAssets.PlayerNames;
    private readonly List<ulong> _seeds = [];
    private readonly List<ulong> _pointerSeeds = [];
    private int _next;
    private TableScreen _shownAgain = null!;
    private HeadlessHost _shownAgainHost = null!;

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

    [GlobalSetup(Target = nameof(WholeGameByPointer))]
    public void PickGamesThatEndByPointer()
    {
        for (ulong seed = 0; _pointerSeeds.Count < 16; seed++)
        {
            if (Play(seed, pointer: true) >= 0)
            {
                _pointerSeeds.Add(seed);
            }
        }
    }

    [GlobalSetup(Target = nameof(WholeGameOnTheSameTable))]
    public void BuildOneTable()
    {
        var scene = new Scene(new Platform());
        _shownAgain = TableScreen.Build(scene, new TableScreenOptions { Random = new SeededRandom(1), PlayerNames = _names, Sound = false });
        _shownAgainHost = new HeadlessHost(scene);
    }

    [Benchmark(Description = "whole game, headless")]
    public int WholeGame() => Play(_seeds[_next++ % _seeds.Count]);

    /// <summary>A whole game with seat 0 played through the pointer by the pointer player, as the runner's default plays it.</summary>
    [Benchmark(Description = "whole game, pointer player")]
    public int WholeGameByPointer() => Play(_pointerSeeds[_next++ % _pointerSeeds.Count], pointer: true);

    /// <summary>A whole game on a table built once and shown again for each game: what playing costs without building the table.</summary>
    [Benchmark(Description = "whole game, table shown again")]
    public int WholeGameOnTheSameTable()
    {
        _shownAgain.Hide();
        _shownAgain.Manager.Random = new SeededRandom((ulong)_next++);
        _shownAgain.Show();
        for (var step = 0; step < ShownAgainStepLimit; step++)
        {
            if (_shownAgain.Manager.STATE == TableController.GAMEEND)
            {
                return _shownAgain.Manager.points[0];
            }

            _shownAgainHost.StepToNextEvent();
        }

        return -1;
    }

    private int Play(ulong seed, bool pointer = false)
    {
        var scene = new Scene(new Platform());
        var screen = TableScreen.Build(scene, new TableScreenOptions
        {
            Random = new SeededRandom(seed),
            PlayerNames = _names,
            Sound = false,
        });
        var host = new HeadlessHost(scene);
        var player = pointer ? new Seat0PointerPlayer(screen) : null;
        screen.Show();
        for (var step = 0; step < StepLimit; step++)
        {
            if (screen.Manager.STATE == TableController.GAMEEND)
            {
                return screen.Manager.points[0];
            }

            player?.Act();
            host.StepToNextEvent();
        }

        return -1;
    }
}
