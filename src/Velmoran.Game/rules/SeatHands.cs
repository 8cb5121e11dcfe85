using System.Collections;

namespace Velmoran.Game;

/// <summary>The four hands of a table, by seat. The set is fixed; the hands change only through the shoe.</summary>
public sealed class SeatHands : IReadOnlyList<Pile>
{
    /// <summary>Room made for each hand at once: a draw comes only to a hand of 18 cards or fewer, so a hand holds at most 19.</summary>
    private const int HandRoom = 19;

    private readonly Pile[] _hands;

    internal SeatHands(TableController owner) =>
        _hands = [.. Enumerable.Range(0, TableController.Seats).Select(seat => new Pile(owner, PileKind.Hand, seat, capacity: HandRoom))];

    public int Count => _hands.Length;

    public Pile this[int seat] => _hands[seat];

    public IEnumerator<Pile> GetEnumerator() => ((IEnumerable<Pile>)_hands).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
