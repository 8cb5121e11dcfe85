namespace Velmoran.Game;

// A table shared by several people, run by the room service: besides seat 0, any seat may be a
// person's, whose moves arrive as messages. Each move is asked of the table's own checks first and
// performed only when they allow it; the answer says why not otherwise. The turn timer acts for such a
// seat as it does for seat 0, and a seat whose person has gone can be handed to the table's own policy.
public abstract partial class TableController
{
    private readonly bool[] _sharedHuman = new bool[4];

    /// <summary>Whether a person other than the one at seat 0 plays this seat through messages.</summary>
    public bool IsSharedHuman(int seat) => (uint)seat < 4 && _sharedHuman[seat];

    /// <summary>Whether a person plays this seat: seat 0 when it has no computer level, or a shared seat.</summary>
    public bool IsPersonSeat(int seat) => !IsComputerSeat(seat) || IsSharedHuman(seat);

    /// <summary>Seats a person at a seat (before the game starts): the table then waits for its moves and its timer.</summary>
    public void SeatSharedHuman(int seat)
    {
        if (seat == HumanSeat)
        {
            return;
        }

        _crew[seat] = null;
        _crewLevels[seat] = 0;
        _sharedHuman[seat] = true;
    }

    /// <summary>
    /// Hands a person's seat to the table's own policy for the rest of the game. When the seat is on
    /// turn or is asked about the offer, the current state is entered again so the computer acts.
    /// </summary>
    public void HandSeatToComputer(int seat)
    {
        if (IsComputerSeat(seat) && !IsSharedHuman(seat))
        {
            return;
        }

        _sharedHuman[seat] = false;
        SeatCrew(seat, null);
        if (STATE == ASKFOREXTRA && AskedSeat == seat)
        {
            changeStateTO(ASKFOREXTRA);
        }
        else if (currentPlayer == seat && STATE is WAITFORCARDDRAW or WAITFORMELDORDISCARD or MELDING or WAITFORDISCARD or LAYOFF)
        {
            // An offer the seat on turn opened runs on; its end enters the seat's next state, and the computer acts there.
            if (STATE == MELDING)
            {
                foreach (var c in hand[seat])
                {
                    c.potentialMeld = false;
                }

                changeStateTO(WAITFORMELDORDISCARD);
            }
            else
            {
                changeStateTO(STATE);
            }
        }
    }

    /// <summary>A seat draws from the deck (zone 0) or takes the top discard (zone 1).</summary>
    public MoveAnswer DrawAs(int seat, int zone)
    {
        var answer = CheckDraw(seat, zone);
        if (answer.IsAllowed)
        {
            drawCard(zone);
        }

        return answer;
    }

    /// <summary>The seat the offer has reached buys the top discard or passes.</summary>
    public MoveAnswer AnswerOfferAs(int seat, bool buy)
    {
        var answer = CheckAnswerOffer(seat);
        if (answer.IsAllowed)
        {
            if (seat == HumanSeat)
            {
                extracardplayer0(buy);
            }
            else
            {
                wantsExtra[seat] = buy;
                answerExtra();
            }
        }

        return answer;
    }

    /// <summary>The Meld action of a seat: enters meld mode, or lays a passing selection down.</summary>
    public MoveAnswer MeldAs(int seat)
    {
        var answer = CheckMeld(seat);
        if (answer.IsAllowed)
        {
            startMeldmode();
        }

        return answer;
    }

    /// <summary>A seat ends laying off and goes on to discard.</summary>
    public MoveAnswer EndLayOffAs(int seat)
    {
        var answer = CheckEndLayOff(seat);
        if (answer.IsAllowed)
        {
            changeStateTO(WAITFORDISCARD);
        }

        return answer;
    }

    /// <summary>A seat discards a card of its hand.</summary>
    public MoveAnswer DiscardAs(int seat, card c)
    {
        var answer = CheckDiscard(seat, c);
        return answer.IsAllowed && !DiscardFromHand(seat, c) ? Refusal.NotInPlay : answer;
    }

    /// <summary>A seat selects a card for its meld, or takes it out of the selection.</summary>
    public MoveAnswer SelectAs(int seat, card c)
    {
        var answer = CheckSelectForMeld(seat, c);
        return answer.IsAllowed && !SelectForMeld(seat, c) ? Refusal.NotInPlay : answer;
    }

    /// <summary>A seat moves a card of its hand to another place in it.</summary>
    public MoveAnswer RearrangeAs(int seat, card c, int index)
    {
        var answer = CheckRearrange(seat, c);
        if (answer.IsAllowed)
        {
            RearrangeHand(seat, c, index);
        }

        return answer;
    }

    /// <summary>A seat lays a card off at one end of a meld; a card that does not stay is refused with the fit's reason.</summary>
    public MoveAnswer LayOffAs(int seat, card c, Pile meld, bool atFront)
    {
        var answer = CheckLayOff(seat, c, meld, atFront);
        if (answer.Why is Refusal.None or Refusal.BreaksSet or Refusal.BreaksRun)
        {
            LayOff(seat, c, meld, atFront);
        }

        return answer;
    }
}
