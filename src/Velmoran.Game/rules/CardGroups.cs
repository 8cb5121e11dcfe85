namespace Velmoran.Game;

/// <summary>
/// The set and run tests. They read a row of cards through <see cref="ICardRow"/>, so a meld pile can be
/// tested with one more card at either end without building a new list.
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
    public static bool FitsFront(List<card> pile, card x, int kind) => Passes(new ExtendedRow(pile, x, atFront: true), kind);

    /// <summary>Whether <paramref name="x"/> could be added at the back of the pile and the pile stay a group of its kind.</summary>
    public static bool FitsBack(List<card> pile, card x, int kind) => Passes(new ExtendedRow(pile, x, atFront: false), kind);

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
