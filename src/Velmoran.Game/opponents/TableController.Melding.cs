namespace Velmoran.Game;

// The computer seats' search for the contract's two groups.
public abstract partial class TableController
{
    private readonly MeldSearch _meldSearch = new();

    /// <summary>
    /// The computer seat's meld-or-discard decision: candidate ranks (c, b) for group 0 and group 1 are
    /// tried in order from (2, 2) to (14, 14); the first pair whose cards the hand holds (wild cards
    /// filling gaps, but never a group of wild cards only nor a run past the king) is laid down through
    /// meld mode. Every pair
    /// tried takes its cards out of the hand and puts them back at its end, so a search leaves the hand
    /// in a new order; <see cref="MeldSearch"/> does this on small arrays.
    /// </summary>
    public void findMeldCards()
    {
        if (STATE != WAITFORMELDORDISCARD)
        {
            return;
        }

        var seatHand = hand[currentPlayer];
        var found = _meldSearch.Run(
            seatHand,
            meldPattern[currentMeldTask, 0],
            meldPattern[currentMeldTask, 1],
            meldPattern[currentMeldTask, 2],
            meldPattern[currentMeldTask, 3],
            targetType[currentPlayer, 0],
            targetType[currentPlayer, 1]);
        if (!found)
        {
            changeStateTO(WAITFORDISCARD);
            return;
        }

        // Meld mode opens while the found cards are out of the hand; they come back selected, group 0's first.
        startMeldmode();
        for (var i = 0; i < _meldSearch.Group0Count; i++)
        {
            PutBackSelected(_meldSearch.Group0Card(i), seatHand);
        }

        for (var i = 0; i < _meldSearch.Group1Count; i++)
        {
            PutBackSelected(_meldSearch.Group1Card(i), seatHand);
        }

        startMeldmode();
    }

    /// <summary>The first card of the hand with this rank; failing that the first wild card; failing that none.</summary>
    public card? findInHandA(int currentPlayer, int number)
    {
        var seatHand = hand[currentPlayer];
        foreach (var c in seatHand)
        {
            if (c.number == number)
            {
                return c;
            }
        }

        return FirstWild(seatHand);
    }

    /// <summary>The first card of the hand with this rank and suit; failing that the first wild card; failing that none.</summary>
    public card? findInHandAWithType(int currentPlayer, int number, int type)
    {
        var seatHand = hand[currentPlayer];
        foreach (var c in seatHand)
        {
            if (c.number == number && c.type == type)
            {
                return c;
            }
        }

        return FirstWild(seatHand);
    }

    private static card? FirstWild(List<card> cards)
    {
        foreach (var c in cards)
        {
            if (c.isWildCard)
            {
                return c;
            }
        }

        return null;
    }

    private static void PutBackSelected(card c, List<card> seatHand)
    {
        seatHand.Add(c);
        c.addToPotentialMeld();
    }
}
