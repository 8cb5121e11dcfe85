using Velmoran.Engine;

namespace Velmoran.Game;

// Buying the top discard out of turn after a draw from the deck.
public abstract partial class TableController
{
    /// <summary>Per seat: whether the seat buys the current offer.</summary>
    public bool[] wantsExtra = new bool[4];

    /// <summary>Per seat: purchases made in the current hand.</summary>
    public int[] extraDrawn = new int[4];

    /// <summary>Which seat is being asked, counted from the seat on turn: 1 or 2.</summary>
    public int askStep;

    /// <summary>The human player's buy and do-not-buy buttons.</summary>
    public Button extray = null!;

    public Button extran = null!;

    /// <summary>The seat the offer has reached.</summary>
    public int AskedSeat => (currentPlayer + askStep) % 4;

    /// <summary>The seat being asked answers: it buys, or the offer moves on to the next seat or ends.</summary>
    public void answerExtra()
    {
        // An answer that arrives when no offer is open (the hand ended meanwhile) changes nothing.
        if (STATE != ASKFOREXTRA)
        {
            return;
        }

        var asked = AskedSeat;
        CrewAnswer(asked);
        if (wantsExtra[asked] && extraDrawn[asked] <= 3 && !alreadyMeld[asked])
        {
            extraDrawn[asked] += 1;
            sendToHandFromDiscard(asked);

            // The penalty card comes from a refilled deck when the draw before the offer took the last
            // card, as every draw does. With both piles empty the buyer gets the discard alone, as a buyer
            // with a full hand does, and the purchase still counts.
            if (deck.Count == 0 && hand[asked].Count <= 18)
            {
                reShuffleDiscard();
            }

            sendToHandFromDeck(asked);
            Bought?.Invoke(asked);
            ContinueAfterOffer();
            return;
        }

        askStep += 1;
        if (askStep == 2)
        {
            changeStateTO(ASKFOREXTRA);
        }
        else if (askStep >= 3)
        {
            ContinueAfterOffer();
        }
    }

    /// <summary>The human player's answer to the offer: true buys. Only taken while the offer is the human's.</summary>
    public void extracardplayer0(bool opt)
    {
        if (STATE != ASKFOREXTRA || AskedSeat != 0)
        {
            return;
        }

        wantsExtra[0] = opt;
        answerExtra();
        extran.GameObject.SetActive(false);
        extray.GameObject.SetActive(false);
    }

    /// <summary>Opens the offer of the top discard after a draw from the deck: every seat wants it with a chance of one in three.</summary>
    protected void OpenOffer()
    {
        for (var seat = 0; seat < 4; seat++)
        {
            wantsExtra[seat] = Random.Range(0, 3) > 1;
        }

        askStep = 1;
        changeStateTO(ASKFOREXTRA);
    }

    private void EnterAskForExtra()
    {
        var asked = AskedSeat;
        if (extraDrawn[asked] > 3 || alreadyMeld[asked])
        {
            answerExtra();
        }
        else if (IsComputerSeat(asked))
        {
            Invoke(nameof(answerExtra), randomTime() * Kind.AnswerExtraFactor);
            mainText.Show(SeatName(asked), " is deciding whether or not to\n buy the current discard card.");
        }
        else
        {
            mainText.Show(SeatName(0), ", would you like to buy\n the current discard card?");
            extran.GameObject.SetActive(true);
            extray.GameObject.SetActive(true);
        }
    }

    private void ContinueAfterOffer() => changeStateTO(alreadyMeld[currentPlayer] ? LAYOFF : WAITFORMELDORDISCARD);
}
