namespace Velmoran.Game;

// The moves a seat's player makes with its own cards: discarding, laying off onto the end of a meld,
// rearranging the hand and selecting cards for the meld. A drag or tap on a card, a key, the seat-0
// pointer player and a message from the network all come this one way. Each move checks the seat,
// the state and that the card is in that seat's hand, and refuses silently (false, nothing moves)
// otherwise, so a gesture that arrives late or a message that lies cannot break the table.
public abstract partial class TableController
{
    /// <summary>The seat on turn discards a card of its hand and passes the turn (states 2, 4 and 5).</summary>
    public bool DiscardFromHand(int seat, card c)
    {
        if (!CheckDiscard(seat, c).IsAllowed)
        {
            return false;
        }

        sendThisCardToDiscard(c, seat);
        if (canEndGame())
        {
            endGame();
        }
        else
        {
            startTurn();
        }

        return true;
    }

    /// <summary>
    /// The seat on turn, laying off (state 5), puts a card of its hand at the front or the back of a
    /// meld pile on the table (of a seat that has melded). When the pile then still passes its group's
    /// test the card stays there, melded; otherwise it is taken back to the end of the hand, and the
    /// table stays in state 5. True when the card stays in the meld.
    /// </summary>
    public bool LayOff(int seat, card c, Pile meld, bool atFront)
    {
        // The check's fit answer is the test below, asked without moving the card; this performs it.
        if (CheckLayOff(seat, c, meld, atFront).Why is not (Refusal.None or Refusal.BreaksSet or Refusal.BreaksRun))
        {
            return false;
        }

        var from = hand[seat];
        if (atFront)
        {
            appendToMeldZoneLeft(c, from, meld);
        }
        else
        {
            appendToMeldZoneRight(c, from, meld);
        }

        var stays = GroupKind(meld.Group) == SET ? isSet(meld) : isRun(meld, true);
        if (!stays)
        {
            sendThisCardFromTO(atFront ? meld[0] : meld[^1], meld, from);
            return false;
        }

        c.meld = true;
        LaidOff?.Invoke(seat, c);
        return true;
    }

    /// <summary>
    /// A seat moves a card of its hand to another place in it (index counted in the hand as it is),
    /// on any seat's turn while cards may be moved (states 1, 2, 4, 5 and 7). No sound, no change of state.
    /// </summary>
    public bool RearrangeHand(int seat, card c, int index)
    {
        return CheckRearrange(seat, c).IsAllowed && MoveWithinHand(seat, c, index);
    }

    /// <summary>
    /// The seat on turn, in meld mode (state 3), selects a card of its hand for the meld or takes it
    /// out of the selection again; the card is raised while selected.
    /// </summary>
    public bool SelectForMeld(int seat, card c)
    {
        if (!CheckSelectForMeld(seat, c).IsAllowed)
        {
            return false;
        }

        c.potentialMeld = !c.potentialMeld;
        c.ShowSelection();
        return true;
    }
}
