using BenchmarkDotNet.Attributes;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Bench;

/// <summary>The deal's shuffle of the whole shoe, and what building a table costs before its first frame.</summary>
[MemoryDiagnoser]
public class ShuffleBenchmarks
{
    private readonly SeededRandom _random = new(5);
    private readonly int _shoe = TableKind.SinglePlayer.ShoeSize;

    [Benchmark(Description = "shuffle, 20000 moves on the whole shoe")]
    public int Shuffle() => PileShuffle.Order(_shoe, _random, 20000)[0];

    [Benchmark(Description = "table build, headless")]
    public GameManager BuildTable()
    {
        var scene = new Scene(new Platform());
        var screen = TableScreen.Build(scene, new TableScreenOptions { Random = new SeededRandom(6), Sound = false });
        screen.Show();
        return screen.Manager;
    }
}
