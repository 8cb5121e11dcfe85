namespace Velmoran.Game;

// The draw that begins every turn, and the computer seats' choice between the deck and the discard pile.
public abstract partial class TableController
{
    /// <summary>Zone 0: the deck.</summary>
    public const int DeckZone = 0;

    /// <summary>Zone 1: the discard pile.</summary>
    public const int DiscardZone = 1;

    /// <summary>
    /// The seat on turn draws from the deck (0) or the discard pile (1), once per turn: outside the draw
    /// state nothing happens at all (a refill there would swap the card on offer for the bottom discard).
    /// An empty deck is refilled first, unshuffled, from the discard pile, which keeps only its bottom
    /// card. When both piles are empty there is nothing to draw: a deck draw still opens the offer to buy
    /// (which finds no card either) and the seat goes on to meld or discard without a new card.
    /// </summary>
    public void drawCard(int zone)
    {
        if (STATE != WAITFORCARDDRAW || (zone == DiscardZone && alreadyMeld[currentPlayer]))
        {
            return;
        }

        if (deck.Count == 0)
        {
            RefillDeckFromDiscard(shuffled: false);
        }

        if (zone == DiscardZone)
        {
            if (sendToHandFromDiscard(currentPlayer) == EMPTYPILEERROR)
            {
                return;
            }

            changeStateTO(WAITFORMELDORDISCARD);
        }
        else if (zone == DeckZone)
        {
            sendToHandFromDeck(currentPlayer);
            OpenOffer();
        }
    }

    /// <summary>The human player's draw controls: only on seat 0's turn.</summary>
    public void drawCardEditor(int zone)
    {
        Refuse(HumanSeat, CheckDraw(HumanSeat, zone));
        if (currentPlayer == 0)
        {
            drawCard(zone);
        }
    }

    /// <summary>Chooses the pile to draw from for the seat on turn (seat 0 too, when its time runs out).</summary>
    public void drawFromRandomZone()
    {
        if (STATE != WAITFORCARDDRAW)
        {
            return;
        }

        if (_crew[currentPlayer] is { } crew)
        {
            CrewDraw(crew);
            return;
        }

        if (alreadyMeld[currentPlayer] || discard.Count == 0)
        {
            drawCard(DeckZone);
            return;
        }

        var top = discard[^1];
        if (top.isWildCard)
        {
            drawCard(DiscardZone);
            return;
        }

        if (!IsComputerSeat(currentPlayer))
        {
            CoinToss();
            return;
        }

        var k0 = meldPattern[currentMeldTask, 0];
        var k1 = meldPattern[currentMeldTask, 2];
        if (k0 == SET && k1 == SET)
        {
            if (simpleCardValueCount(currentPlayer, top.number) > 0)
            {
                drawCard(DiscardZone);
            }
            else
            {
                CoinToss();
            }
        }
        else if (k0 == RUN && k1 == RUN)
        {
            if (top.type == targetType[currentPlayer, 0] || top.type == targetType[currentPlayer, 1]
                || simpleCardValueCount(currentPlayer, top.number) > 0)
            {
                drawCard(DiscardZone);
            }
            else
            {
                CoinToss();
            }
        }
        else
        {
            CoinToss();
        }
    }

    private void CoinToss() => drawCard(Random.Range(0, 2));
}
