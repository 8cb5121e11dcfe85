namespace Velmoran.Game;

// The human player's refused moves: each says, once, which rule stopped it. The table screen shows the
// line in its hint banner; the log keeps it.
public abstract partial class TableController
{
    /// <summary>Raised with the seat and the answer when a move of the human player is refused.</summary>
    public event Action<int, MoveAnswer>? MoveRefused;

    /// <summary>Raised with a line saying what the turn timer did for the human player when it ran out.</summary>
    public event Action<string>? TimerActed;

    /// <summary>Tells the player why a move was refused (nothing when the answer allows it).</summary>
    public void Refuse(int seat, MoveAnswer answer)
    {
        if (answer.IsAllowed)
        {
            return;
        }

        log("move refused: " + answer.Reason);
        MoveRefused?.Invoke(seat, answer);
    }

    /// <summary>The Meld button pressed while it cannot act.</summary>
    public void MeldRefused() => Refuse(HumanSeat, CheckMeld(HumanSeat));

    /// <summary>The human player's answer to an offer of the discard; a press with no offer open says so.</summary>
    public void AnswerOfferPressed(bool buy)
    {
        Refuse(HumanSeat, CheckAnswerOffer(HumanSeat));
        extracardplayer0(buy);
    }

    /// <summary>The line for what the timer did for the human player in <paramref name="state"/>.</summary>
    private void SayWhatTheTimerDid(int state, int discardsBefore)
    {
        switch (state)
        {
            case WAITFORCARDDRAW when STATE != WAITFORCARDDRAW:
                ReportTimerAct(discard.Count < discardsBefore
                    ? "Time ran out: the top discard was taken for ye."
                    : "Time ran out: a card was drawn for ye from the deck.");
                break;
            case WAITFORMELDORDISCARD or WAITFORDISCARD when discard.Count > discardsBefore:
                ReportTimerAct("Time ran out: yer " + CardWords.Name(discard[^1]) + " was discarded.");
                break;
            case MELDING:
                ReportTimerAct(alreadyMeld[HumanSeat]
                    ? "Time ran out: yer meld was laid down."
                    : "Time ran out: yer selection did not make the contract and was put back.");
                break;
            case LAYOFF:
                ReportTimerAct("Time ran out: laying off is over; choose a discard.");
                break;
        }
    }

    private void ReportTimerAct(string line)
    {
        TimerActed?.Invoke(line);
    }
}
