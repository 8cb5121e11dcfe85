using System.Text;
using Velmoran.Engine;

namespace Velmoran.Game;

// Scoring, the end of a hand and the end of the game.
public abstract partial class TableController
{
    /// <summary>The score board.</summary>
    public Text scoresText = null!;

    /// <summary>The game-end panel and its text.</summary>
    public ScreenObject gameEndMenu = null!;

    public Text finalMSG = null!;

    /// <summary>The advert controller; unset on a table without adverts.</summary>
    public IInterstitialAdverts? AdManager;

    private readonly StringBuilder _board = new();

    /// <summary>Raised once a hand has been scored: the totals include the cards still left in the hands.</summary>
    public event Action? HandScored;

    /// <summary>True when some seat has no card left in its hand.</summary>
    public bool canEndHand()
    {
        for (var seat = 0; seat < 4; seat++)
        {
            if (hand[seat].Count == 0)
            {
                return true;
            }
        }

        return false;
    }

    public void endHand() => changeStateTO(HANDEND);

    /// <summary>The points of the cards in <paramref name="seat"/>'s hand: what the hand adds to its total when it ends now.</summary>
    public int HandPoints(int seat)
    {
        var s = 0;
        foreach (var c in hand[seat])
        {
            s += c.value;
        }

        return s;
    }

    /// <summary>Adds the points left in every hand to the totals (counting the statistics when a hand is scored) and redraws the board.</summary>
    public void updateScores(bool acv)
    {
        for (var seat = 0; seat < 4; seat++)
        {
            var s = HandPoints(seat);
            points[seat] += s;

            // Seat 0 is scored first, so its statistics read the other seats' totals before this hand's points.
            if (seat == 0 && s == 0 && acv)
            {
                HandStatistics.WentOut(0, points, alreadyMeld, WildInMelds(), updateACV);
            }
        }

        DrawScoreBoard();
        if (acv && !alreadyMeld[0])
        {
            updateACV(StatisticsKeys.CaughtUnmelded);
        }
    }

    /// <summary>The board: an empty line, then each seat's name and total.</summary>
    private void DrawScoreBoard()
    {
        _board.Clear();
        if (STATE != GETNAMES)
        {
            for (var seat = 0; seat < 4; seat++)
            {
                _board.Append('\n').Append(SeatName(seat)).Append(": ").Append(points[seat]);
            }
        }

        scoresText.text = _board.ToString();
    }

    /// <summary>Deals the next contract.</summary>
    public void starNextHand()
    {
        reset();
        currentMeldTask += 1;
        changeStateTO(DEALINGFIRSTHAND);
    }

    /// <summary>Never true: a discard always passes the turn.</summary>
    public bool canEndGame() => false;

    public void endGame() => changeStateTO(GAMEEND);

    private void EnterHandEnd()
    {
        // The offer to buy is over with the hand.
        extray.GameObject.SetActive(false);
        extran.GameObject.SetActive(false);

        updateScores(true);
        HandScored?.Invoke();
        if (currentMeldTask >= HandStatistics.LastContract)
        {
            updateACV(StatisticsKeys.GamesPlayed);
            mainText.text = "GAME OVER!";
            if (Kind.AdvertAfterEveryHand)
            {
                AdManager?.Display_Int();
            }

            Invoke(nameof(endGame), Kind.EndGameDelay);
            return;
        }

        ShowHandEndMessage();
        if (Kind.AdvertAfterEveryHand || currentMeldTask is 1 or 3 or 5)
        {
            AdManager?.Display_Int();
        }

        Invoke(nameof(starNextHand), Kind.NextHandFixedDelay + (Kind.NextHandRandomFactor > 0 ? Kind.NextHandRandomFactor * randomTime() : 0f));
    }

    /// <summary>Who went out of the hand; for the usual one seat, the name goes between the fixed parts and the text is joined only if it is read.</summary>
    private void ShowHandEndMessage()
    {
        const string ended = "Contract has ended!";
        const string won = " won. Prepare for the next contract!";
        var first = -1;
        var outCount = 0;
        for (var seat = 0; seat < 4; seat++)
        {
            if (hand[seat].Count == 0)
            {
                first = outCount == 0 ? seat : first;
                outCount++;
            }
        }

        if (outCount == 0)
        {
            mainText.text = ended + "\nNo one went out: this hand be over. Prepare for the next contract!";
            return;
        }

        if (outCount == 1)
        {
            mainText.Show(ended + "\n", SeatName(first), won);
            return;
        }

        var message = new StringBuilder(ended);
        for (var seat = 0; seat < 4; seat++)
        {
            if (hand[seat].Count == 0)
            {
                message.Append('\n').Append(SeatName(seat)).Append(won);
            }
        }

        mainText.text = message.ToString();
    }

    private void EnterGameEnd()
    {
        gameEndMenu.SetActive(true);
        finalMSG.text = HandStatistics.Won(0, points)
            ? "Alas, ye WON!!! \n With a final score of " + points[0] + "points!!!"
            : LossMessage(points[0]);
        HandStatistics.GameEnded(0, points, updateACV);

        addednames = false;
    }

    /// <summary>The game-end panel's text when the human has lost with <paramref name="score"/> points.</summary>
    protected virtual string LossMessage(int score) => "Ye lost with " + score + ", scallywag $ \n Better try harder next time!";

    private bool WildInMelds()
    {
        foreach (var c in _shoe)
        {
            if (c.meld && c.isWildCard)
            {
                return true;
            }
        }

        return false;
    }
}
