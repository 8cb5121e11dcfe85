namespace Velmoran.Game;

// The computer seats' search for the contract's two groups.
public abstract partial class TableController
{
    private readonly List<card> _candidates0 = [];
    private readonly List<card> _candidates1 = [];

    /// <summary>
    /// The computer seat's meld-or-discard decision: candidate ranks (c, b) for group 0 and group 1 are
    /// tried in order from (2, 2) to (14, 14); the first pair whose cards the hand holds (wild cards
    /// filling gaps, but never a group of wild cards only) is laid down through meld mode.
    /// </summary>
    public void findMeldCards()
    {
        if (STATE != WAITFORMELDORDISCARD)
        {
            return;
        }

        int k0 = meldPattern[currentMeldTask, 0], l0 = meldPattern[currentMeldTask, 1];
        int k1 = meldPattern[currentMeldTask, 2], l1 = meldPattern[currentMeldTask, 3];
        var seatHand = hand[currentPlayer];
        for (var c = 2; c <= 14; c++)
        {
            for (var b = 2; b <= 14; b++)
            {
                // The meld test refuses two sets of one rank.
                if (k0 == SET && k1 == SET && c == b)
                {
                    continue;
                }

                _candidates0.Clear();
                _candidates1.Clear();
                var found = FindGroup(k0, l0, c, 0, _candidates0) && FindGroup(k1, l1, b, 1, _candidates1)
                    && !AllWild(_candidates0) && !AllWild(_candidates1);
                if (found)
                {
                    startMeldmode();
                }

                // The candidates go back to the end of the hand, selected when the pair succeeded.
                PutBack(_candidates0, seatHand, found);
                PutBack(_candidates1, seatHand, found);
                if (found)
                {
                    startMeldmode();
                    return;
                }
            }
        }

        changeStateTO(WAITFORDISCARD);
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

    private static bool AllWild(List<card> cards)
    {
        foreach (var c in cards)
        {
            if (!c.isWildCard)
            {
                return false;
            }
        }

        return true;
    }

    private static void PutBack(List<card> candidates, List<card> seatHand, bool select)
    {
        foreach (var c in candidates)
        {
            if (select)
            {
                c.addToPotentialMeld();
            }

            seatHand.Add(c);
        }
    }

    /// <summary>Takes the cards of one group out of the hand into <paramref name="into"/>; false as soon as one is missing.</summary>
    private bool FindGroup(int kind, int length, int start, int group, List<card> into)
    {
        var seatHand = hand[currentPlayer];
        for (var q = 0; q < length; q++)
        {
            var c = kind == SET
                ? findInHandA(currentPlayer, start)
                : findInHandAWithType(currentPlayer, start + q, targetType[currentPlayer, group]);
            if (c is null)
            {
                return false;
            }

            seatHand.Remove(c);
            into.Add(c);
        }

        return true;
    }
}
