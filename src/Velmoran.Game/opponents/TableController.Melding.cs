namespace Velmoran.Game;

// The computer seats' search for the contract's two groups.
public abstract partial class TableController
{
    private readonly MeldSearch _meldSearch = new();
    private readonly card[] _searchedOrder = new card[MeldSearch.MaxHand];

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

        if (_crew[currentPlayer] is { } crew)
        {
            CrewMeld(crew);
            return;
        }

        var seat = currentPlayer;
        var found = _meldSearch.Run(
            hand[seat].AsSpan(),
            meldPattern[currentMeldTask, 0],
            meldPattern[currentMeldTask, 1],
            meldPattern[currentMeldTask, 2],
            meldPattern[currentMeldTask, 3],
            targetType[currentPlayer, 0],
            targetType[currentPlayer, 1]);
        // The hand takes the order the search leaves, the found cards at its end, group 0's first.
        var order = _searchedOrder.AsSpan();
        var n = 0;
        foreach (var c in _meldSearch.HandOrder)
        {
            order[n++] = c;
        }

        if (found)
        {
            for (var i = 0; i < _meldSearch.Group0Count; i++)
            {
                order[n++] = _meldSearch.Group0Card(i);
            }

            for (var i = 0; i < _meldSearch.Group1Count; i++)
            {
                order[n++] = _meldSearch.Group1Card(i);
            }
        }

        ArrangeHand(seat, order[..n]);
        if (!found)
        {
            changeStateTO(WAITFORDISCARD);
            return;
        }

        // Meld mode opens, the found cards are selected, and the meld is laid down.
        startMeldmode();
        for (var i = 0; i < _meldSearch.Group0Count; i++)
        {
            SelectForMeld(seat, _meldSearch.Group0Card(i));
        }

        for (var i = 0; i < _meldSearch.Group1Count; i++)
        {
            SelectForMeld(seat, _meldSearch.Group1Card(i));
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

    private static card? FirstWild(Pile cards)
    {
        foreach (var c in cards.AsSpan())
        {
            if (c.isWildCard)
            {
                return c;
            }
        }

        return null;
    }
}
