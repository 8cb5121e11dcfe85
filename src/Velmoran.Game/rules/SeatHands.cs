using System.Collections;

namespace Velmoran.Game;

/// <summary>The four hands of a table, by seat. The set is fixed; the hands change only through the shoe.</summary>
public sealed class SeatHands : IReadOnlyList<Pile>
{
    private readonly Pile[] _hands;

    internal SeatHands(TableController owner) =>
        _hands = [.. Enumerable.Range(0, TableController.Seats).Select(seat => new Pile(owner, PileKind.Hand, seat))];

    public int Count => _hands.Length;

    public Pile this[int seat] => _hands[seat];

    public IEnumerator<Pile> GetEnumerator() => ((IEnumerable<Pile>)_hands).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
