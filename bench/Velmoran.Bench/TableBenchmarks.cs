using BenchmarkDotNet.Attributes;
using Velmoran.Game;

namespace Velmoran.Bench;

/// <summary>The table's hot paths: the computer's meld search, the meld check, the layoff test and one frame.</summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private BenchTable _search = null!;
    private List<card> _hand10 = null!;
    private List<card> _hand19 = null!;
    private readonly MeldSearch _meldSearch = new();
    private BenchTable _meld = null!;
    private BenchTable _layoff = null!;
    private card _misfit = null!;
    private BenchTable _frame = null!;

    [GlobalSetup]
    public void BuildTables()
    {
        // Hands that hold no contract of two runs of four, so the search tries every one of its pairs.
        _search = new BenchTable(1);
        _hand10 = _search.Find("3H 5H 7S 9S JD KD 4C 8C QC 6D");
        _hand19 = _search.Find("3H 5H 7S 9S JD KD 4C 8C QC 6D 10H AH 3S 5S 8D 10D 2C 6C KC");

        _meld = new BenchTable(2);
        _meld.M.currentMeldTask = 2;
        _meld.M.currentPlayer = 0;
        _meld.M.STATE = TableController.MELDING;
        _meld.Give(0, "KD 4H 5H 6H 9C 9D 9S QC");
        for (var i = 1; i <= 6; i++)
        {
            _meld.M.hand[0][i].potentialMeld = true;
        }

        _layoff = new BenchTable(3);
        _layoff.M.currentMeldTask = 2;
        _layoff.Meld(0, "4C 4D 4S", "5H 6H 7H");
        _layoff.Meld(1, "8C 8D JK", "9S 10S JS QS");
        _layoff.Meld(2, "KC KD KS", "2D 3D 4D 5D");
        _layoff.Meld(3, "QC QD QH", "8H 9H 10H");
        _misfit = _layoff.Find("7C")[0];

        // A full table mid-hand with the clock stopped, so every frame is the same frame.
        _frame = new BenchTable(4);
        _frame.M.currentMeldTask = 2;
        _frame.Meld(1, "8C 8D JK", "9S 10S JS QS");
        _frame.Meld(3, "QC QD QH", "8H 9H 10H");
        _frame.Scene.Clock.Speed = 0;
        _frame.Host.Step();
    }

    [Benchmark(Description = "findMeldCards search, 10-card hand")]
    public bool FindMeldCards10() => Search(_hand10);

    [Benchmark(Description = "findMeldCards search, 19-card hand")]
    public bool FindMeldCards19() => Search(_hand19);

    [Benchmark(Description = "checkIfMeldIsValid, set and run")]
    public bool CheckIfMeldIsValid() => _meld.M.checkIfMeldIsValid();

    [Benchmark(Description = "canBeUsedInLayoff, melds of four seats")]
    public bool CanBeUsedInLayoff() => _layoff.M.canBeUsedInLayoff(_misfit);

    [Benchmark(Description = "frame step, full table")]
    public void FrameStep() => _frame.Host.Step();

    private bool Search(List<card> hand) =>
        _meldSearch.Run(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hand), TableController.RUN, 4, TableController.RUN, 4, 1, 2);
}
