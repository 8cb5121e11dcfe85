using System.Runtime.InteropServices;

namespace Velmoran.Game;

/// <summary>
/// The set and run tests. They read a row of cards through <see cref="ICardRow"/>; a meld pile with one
/// more card at either end is tested in place, without building a new list.
/// </summary>
public static class CardGroups
{
    /// <summary>One natural card decides the rank; every other card is wild or of that rank. Suits play no part.</summary>
    public static bool IsSet<TRow>(in TRow row)
        where TRow : struct, ICardRow
    {
        var f = FirstNatural(row);
        if (f < 0)
        {
            return false;
        }

        var n = row[f].number;
        for (var p = 0; p < row.Count; p++)
        {
            var c = row[p];
            if (!c.isWildCard && c.number != n)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Consecutive ranks of one suit in row order, read upward or downward; wild cards stand for the rank
    /// their place needs. An ace only ever counts low: nothing follows a king going up, and going down
    /// a run may start at 14 (a wild card before the king) but must end at 2 or above.
    /// </summary>
    public static bool IsRun<TRow>(in TRow row)
        where TRow : struct, ICardRow
    {
        var f = FirstNatural(row);
        if (f < 0)
        {
            return false;
        }

        var size = row.Count;
        var n = row[f].number;
        var s = row[f].type;

        var up = n - f;
        if (up >= 1 && up <= 14 && up + size <= 14 && NaturalsMatch(row, up, 1, s))
        {
            return true;
        }

        var down = n + f;
        return down >= 1 && down <= 14 && down - size >= 1 && NaturalsMatch(row, down, -1, s);
    }

    /// <summary>The test of a group kind: a set or a run.</summary>
    public static bool Passes<TRow>(in TRow row, int kind)
        where TRow : struct, ICardRow
        => kind == TableController.SET ? IsSet(row) : IsRun(row);

    /// <summary>Whether <paramref name="x"/> could be added at the front (index 0) of the pile and the pile stay a group of its kind.</summary>
    public static bool FitsFront(ReadOnlySpan<card> pile, card x, int kind) =>
        kind == TableController.SET ? IsSetWith(pile, x) : IsRunWith(pile, x, atFront: true);

    public static bool FitsFront(Pile pile, card x, int kind) => FitsFront(pile.AsSpan(), x, kind);

    public static bool FitsFront(List<card> pile, card x, int kind) => FitsFront(CollectionsMarshal.AsSpan(pile), x, kind);

    /// <summary>Whether <paramref name="x"/> could be added at the back of the pile and the pile stay a group of its kind.</summary>
    public static bool FitsBack(ReadOnlySpan<card> pile, card x, int kind) =>
        kind == TableController.SET ? IsSetWith(pile, x) : IsRunWith(pile, x, atFront: false);

    public static bool FitsBack(Pile pile, card x, int kind) => FitsBack(pile.AsSpan(), x, kind);

    public static bool FitsBack(List<card> pile, card x, int kind) => FitsBack(CollectionsMarshal.AsSpan(pile), x, kind);

    /// <summary>
    /// Lays <paramref name="x"/> on the first end it fits of the first eight <paramref name="piles"/> (two
    /// groups a seat, group 0's first, of kinds <paramref name="kind0"/> and <paramref name="kind1"/>),
    /// front before back; false when it fits none. Copies of the table's melds are tried this way.
    /// </summary>
    public static bool LayOnFirstEnd(List<card>[] piles, card x, int kind0, int kind1)
    {
        for (var p = 0; p < 8; p++)
        {
            var pile = piles[p];
            if (pile.Count == 0)
            {
                continue;
            }

            var kind = p % 2 == 0 ? kind0 : kind1;
            if (FitsFront(pile, x, kind))
            {
                pile.Insert(0, x);
                return true;
            }

            if (FitsBack(pile, x, kind))
            {
                pile.Add(x);
                return true;
            }
        }

        return false;
    }

    /// <summary>The set test of the pile with one more card; where the card goes plays no part in a set.</summary>
    private static bool IsSetWith(ReadOnlySpan<card> pile, card x)
    {
        var natural = !x.isWildCard;
        var n = x.number;
        foreach (var c in pile)
        {
            if (c.isWildCard)
            {
                continue;
            }

            if (!natural)
            {
                natural = true;
                n = c.number;
            }
            else if (c.number != n)
            {
                return false;
            }
        }

        return natural;
    }

    /// <summary>The run test of the pile with one more card at its front or back, read in place.</summary>
    private static bool IsRunWith(ReadOnlySpan<card> pile, card x, bool atFront)
    {
        // Row position of pile card k is k + offset; the extra card stands at position xAt.
        var offset = atFront ? 1 : 0;
        var xAt = atFront ? 0 : pile.Length;
        var f = -1;
        card? first = null;
        if (atFront && !x.isWildCard)
        {
            f = 0;
            first = x;
        }
        else
        {
            for (var k = 0; k < pile.Length; k++)
            {
                if (!pile[k].isWildCard)
                {
                    f = k + offset;
                    first = pile[k];
                    break;
                }
            }

            if (first is null && !x.isWildCard)
            {
                f = xAt;
                first = x;
            }
        }

        if (first is null)
        {
            return false;
        }

        var size = pile.Length + 1;
        var n = first.number;
        var s = first.type;
        var up = n - f;
        if (up >= 1 && up <= 14 && up + size <= 14 && NaturalsMatchWith(pile, x, offset, xAt, up, 1, s))
        {
            return true;
        }

        var down = n + f;
        return down >= 1 && down <= 14 && down - size >= 1 && NaturalsMatchWith(pile, x, offset, xAt, down, -1, s);
    }

    private static bool NaturalsMatchWith(ReadOnlySpan<card> pile, card x, int offset, int xAt, int start, int step, int suit)
    {
        if (!x.isWildCard && (x.number != start + (step * xAt) || x.type != suit))
        {
            return false;
        }

        for (var k = 0; k < pile.Length; k++)
        {
            var c = pile[k];
            if (!c.isWildCard && (c.number != start + (step * (k + offset)) || c.type != suit))
            {
                return false;
            }
        }

        return true;
    }

    private static int FirstNatural<TRow>(in TRow row)
        where TRow : struct, ICardRow
    {
        for (var p = 0; p < row.Count; p++)
        {
            if (!row[p].isWildCard)
            {
                return p;
            }
        }

        return -1;
    }

    private static bool NaturalsMatch<TRow>(in TRow row, int start, int step, int suit)
        where TRow : struct, ICardRow
    {
        for (var p = 0; p < row.Count; p++)
        {
            var c = row[p];
            if (!c.isWildCard && (c.number != start + (step * p) || c.type != suit))
            {
                return false;
            }
        }

        return true;
    }
}
