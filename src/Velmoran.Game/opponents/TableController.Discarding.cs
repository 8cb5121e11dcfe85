namespace Velmoran.Game;

// The computer seats' layoff steps and their choice of a discard, which also serves the human player
// when the turn timer runs out.
public abstract partial class TableController
{
    /// <summary>One layoff step: the first hand card that fits an end of a meld on the table is laid off there.</summary>
    public void checkForPossibleLayOff()
    {
        if (STATE != LAYOFF)
        {
            return;
        }

        if (_crew[currentPlayer] is { } crew)
        {
            CrewLayOff(crew);
            return;
        }

        var seatHand = hand[currentPlayer];
        KeepFitsCurrent();
        for (var i = 0; i < seatHand.Count; i++)
        {
            var x = seatHand[i];
            var pile = KeptFit(x, out var front);
            if (pile is null)
            {
                continue;
            }

            // The computer's layoff makes no card sound.
            MoveCard(x, seatHand, i, pile, front ? 0 : pile.Count, sound: false);
            x.meld = true;
            LaidOff?.Invoke(currentPlayer, x);
            changeStateTO(Kind.ComputerLaysOffOneCardPerTurn ? WAITFORDISCARD : LAYOFF);
            return;
        }

        changeStateTO(WAITFORDISCARD);
    }

    /// <summary>Chooses a card of the seat on turn, discards it and passes the turn.</summary>
    public void discardRandomCard()
    {
        if (STATE is not (WAITFORMELDORDISCARD or WAITFORDISCARD))
        {
            return;
        }

        if (_crew[currentPlayer] is { } crew)
        {
            CrewDiscard(crew);
            return;
        }

        var seatHand = hand[currentPlayer];
        var n = seatHand.Count;
        var a = Random.Range(0, n);
        if (!IsComputerSeat(currentPlayer))
        {
            // The human's timed-out turn lets go of the highest face or number card first.
            for (var rank = 13; rank >= 3; rank--)
            {
                var c = findInHandASimple(currentPlayer, rank);
                if (c is not null)
                {
                    Discard(c);
                    return;
                }
            }

            // Left to its timer, seat 0 keeps aces and wild cards for ever. When those are the only cards
            // that could still go onto the melds, no other seat can ever go out, so the timer gives one away.
            if (OnlySeatZeroCanEndTheHand() && FirstFitting(seatHand, a) is { } giveAway)
            {
                Discard(giveAway);
                return;
            }
        }
        else if (!alreadyMeld[currentPlayer])
        {
            var c = UselessCard(seatHand);
            if (c is not null)
            {
                Discard(c);
                return;
            }
        }

        StandardDiscard(seatHand, a);
    }

    /// <summary>The first card of the hand with exactly this rank, or none.</summary>
    public card? findInHandASimple(int currentPlayer, int number)
    {
        foreach (var c in hand[currentPlayer])
        {
            if (c.number == number)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether only a card of seat 0's can end the hand: every computer seat has melded (so each empties
    /// its hand only by laying off, and none may draw from the discard pile or buy), and no card in the
    /// deck, the discard pile or a computer seat's hand fits any meld on the table.
    /// </summary>
    private bool OnlySeatZeroCanEndTheHand()
    {
        for (var seat = 1; seat < 4; seat++)
        {
            if (!alreadyMeld[seat] || AnyFits(hand[seat]))
            {
                return false;
            }
        }

        return !AnyFits(deck) && !AnyFits(discard);
    }

    /// <summary>
    /// Whether no seat can ever lay a card off again: every computer seat has melded and no card outside
    /// the melds, seat 0's included, fits any meld. Then only seat 0 can end the hand, by laying its own
    /// contract down with nothing left over, which its timer never does.
    /// </summary>
    protected bool HandIsBlocked() => OnlySeatZeroCanEndTheHand() && !AnyFits(hand[0]);

    private bool AnyFits(Pile pile)
    {
        KeepFitsCurrent();
        foreach (var c in pile)
        {
            if (FitsKept(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>From place <paramref name="a"/> of the hand on, the first card that fits a meld on the table, or none.</summary>
    private card? FirstFitting(Pile seatHand, int a)
    {
        var n = seatHand.Count;
        KeepFitsCurrent();
        for (var j = 0; j < n; j++)
        {
            var c = seatHand[(a + j) % n];
            if (FitsKept(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first card that an unmelded computer seat has no use for under the current contract's kinds.</summary>
    private card? UselessCard(Pile seatHand)
    {
        var k0 = meldPattern[currentMeldTask, 0];
        var k1 = meldPattern[currentMeldTask, 2];
        var bothSets = k0 == SET && k1 == SET;
        var bothRuns = k0 == RUN && k1 == RUN;

        KeepFitsCurrent();

        // The seat's cards of each rank, counted once rather than once a card.
        Span<int> ofRank = stackalloc int[RankCounts];
        foreach (var c in seatHand.AsSpan())
        {
            if ((uint)c.number < RankCounts)
            {
                ofRank[c.number]++;
            }
        }

        foreach (var c in seatHand.AsSpan())
        {
            if (c.isWildCard)
            {
                continue;
            }

            var targetSuit = c.type == targetType[currentPlayer, 0] || c.type == targetType[currentPlayer, 1];
            var sameRank = (uint)c.number < RankCounts ? ofRank[c.number] : simpleCardValueCount(currentPlayer, c.number);
            var single = sameRank == 1;
            var useless = bothSets ? single
                : bothRuns ? !targetSuit && single
                : !targetSuit;

            // A card that fits a meld on the table is kept; the cheaper test goes first.
            if (useless && !FitsKept(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Ranks counted in place: the naturals' 1 to 14 and room to spare.</summary>
    private const int RankCounts = 16;

    /// <summary>From a random place in the hand, the first card that is neither wild nor usable in a layoff; failing that the card at that place.</summary>
    private void StandardDiscard(Pile seatHand, int a)
    {
        log("STANDARD");
        var n = seatHand.Count;
        if (n == 0)
        {
            startTurn();
            return;
        }

        KeepFitsCurrent();
        for (var j = 0; j < n; j++)
        {
            var c = seatHand[(a + j) % n];
            if (!c.isWildCard && !FitsKept(c))
            {
                Discard(c);
                return;
            }
        }

        Discard(seatHand[a]);
    }

    private void Discard(card c)
    {
        sendThisCardFromTO(c, hand[currentPlayer], discard);
        startTurn();
    }
}
