using System.Collections;

namespace Velmoran.Game;

/// <summary>The meld piles of a table, by seat and contract group. The set is fixed; the piles change only through the shoe.</summary>
public sealed class MeldZones : IEnumerable<Pile>
{
    /// <summary>Room made for each meld at once: a meld seldom grows past sixteen cards in a hand.</summary>
    private const int MeldRoom = 16;

    private readonly Pile[,] _zones = new Pile[TableController.Seats, 2];

    internal MeldZones(TableController owner)
    {
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            for (var g = 0; g < 2; g++)
            {
                _zones[seat, g] = new Pile(owner, PileKind.Meld, seat, g, MeldRoom);
            }
        }
    }

    public Pile this[int seat, int group] => _zones[seat, group];

    /// <summary>Seat by seat, group 0 before group 1.</summary>
    public IEnumerator<Pile> GetEnumerator() => _zones.Cast<Pile>().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
