namespace Velmoran.Game;

/// <summary>Orders of cards: the hand sorts, and the order in which cards would make a run.</summary>
public static partial class CardOrder
{
    /// <summary>
    /// Puts the cards in the one order in which they can make a run, if any: the natural cards climbing
    /// by rank, wild cards in the gaps, and the wild cards left over above the top (up to the king) and
    /// then below the bottom. False when no order can (no natural card, mixed suits, a repeated rank, or
    /// gaps wider than the wild cards can fill); the caller confirms with the run test itself.
    /// </summary>
    public static bool ArrangeAsRun(List<card> cards)
    {
        var naturals = new List<card>(cards.Count);
        var wilds = new List<card>(cards.Count);
        foreach (var c in cards)
        {
            (c.isWildCard ? wilds : naturals).Add(c);
        }

        if (naturals.Count == 0)
        {
            return false;
        }

        naturals.Sort(static (a, b) => a.number.CompareTo(b.number));
        var w = 0;
        cards.Clear();
        cards.Add(naturals[0]);
        for (var i = 1; i < naturals.Count; i++)
        {
            var gap = naturals[i].number - naturals[i - 1].number - 1;
            if (gap < 0 || naturals[i].type != naturals[0].type || w + gap > wilds.Count)
            {
                return false;
            }

            for (var g = 0; g < gap; g++)
            {
                cards.Add(wilds[w++]);
            }

            cards.Add(naturals[i]);
        }

        // An ace only ever counts low; nothing follows a king.
        var top = naturals[^1].number;
        while (w < wilds.Count && top < 13)
        {
            cards.Add(wilds[w++]);
            top++;
        }

        var bottom = naturals[0].number;
        while (w < wilds.Count && bottom > 1)
        {
            cards.Insert(0, wilds[w++]);
            bottom--;
        }

        return w == wilds.Count;
    }
}
