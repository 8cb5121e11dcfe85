using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The table's state as data and back: what a saved game holds and how a table takes it up.
public abstract partial class TableController
{
    /// <summary>The table's whole state as it stands between frames.</summary>
    public TableSnapshot TakeSnapshot()
    {
        var s = new TableSnapshot
        {
            ShoeSize = _shoe.Count,
            currentMeldTask = currentMeldTask,
            points = [.. points],
            dealerID = dealerID,
            currentPlayer = currentPlayer,
            STATE = STATE,
            alreadyMeld = [.. alreadyMeld],
            extraDrawn = [.. extraDrawn],
            wantsExtra = [.. wantsExtra],
            askStep = askStep,
            timeCount120 = timeCount120,
            availableTime = availableTime,
            TimerStart = _timerStart,
            TimerFrames = _timerFrames,
            TurnsThisHand = TurnsThisHand,
            addednames = addednames,
            invertedZones = invertedZones,
            playerName = [.. playerName.Select(n => n ?? "")],
            OpponentLabels = [.. Enumerable.Range(0, Seats - 1).Select(i => i < opNameDisplay.Length ? opNameDisplay[i].text : "")],
            Message = mainText.text,
            targetType = (int[,])targetType.Clone(),
            Deck = Ids(deck),
            Discard = Ids(discard),
            Hands = [.. Enumerable.Range(0, Seats).Select(seat => Ids(hand[seat]))],
            Melds = [.. Enumerable.Range(0, Seats * 2).Select(m => Ids(meldZone[m / 2, m % 2]))],
            Cards = [.. _shoe.Select(FlagsOf)],
            PendingCalls = [.. PendingInvokes()],
            Random = (Random as SeededRandom)?.State,
        };
        return s;
    }

    /// <summary>
    /// Puts the table where the snapshot says, without running any state's entry actions: the piles,
    /// the cards' flags and faces, every field, the delayed calls with the time each had left, the
    /// random generator, and the widgets as those states leave them. The layout places the cards on the
    /// next frame. The snapshot must have been read for this table's shoe.
    /// </summary>
    public void ApplySnapshot(TableSnapshot s)
    {
        CancelInvoke();
        deck.Clear();
        discard.Clear();
        for (var seat = 0; seat < Seats; seat++)
        {
            hand[seat].Clear();
            meldZone[seat, 0].Clear();
            meldZone[seat, 1].Clear();
        }

        Fill(deck, s.Deck);
        Fill(discard, s.Discard);
        for (var seat = 0; seat < Seats; seat++)
        {
            Fill(hand[seat], s.Hands[seat]);
            Fill(meldZone[seat, 0], s.Melds[seat * 2]);
            Fill(meldZone[seat, 1], s.Melds[(seat * 2) + 1]);
        }

        ShowRestoredCards(s);

        currentMeldTask = s.currentMeldTask;
        s.points.CopyTo(points, 0);
        dealerID = s.dealerID;
        currentPlayer = s.currentPlayer;
        STATE = s.STATE;
        s.alreadyMeld.CopyTo(alreadyMeld, 0);
        s.extraDrawn.CopyTo(extraDrawn, 0);
        s.wantsExtra.CopyTo(wantsExtra, 0);
        askStep = s.askStep;
        timeCount120 = s.timeCount120;
        availableTime = s.availableTime;
        _timerStart = s.TimerStart;
        _timerFrames = s.TimerFrames;
        TurnsThisHand = s.TurnsThisHand;
        addednames = s.addednames;
        invertedZones = s.invertedZones;
        playerName = [.. s.playerName];
        Array.Copy(s.targetType, targetType, targetType.Length);
        noCardInHandMoving = true;
        if (s.Random is { } state && SeededRandom.FromState(state) is { } random)
        {
            Random = random;
        }

        ShowRestoredControls(s);
        foreach (var (name, left) in s.PendingCalls)
        {
            InvokeAgain(name, left);
        }
    }

    private static int[] Ids(Pile pile) => [.. pile.Select(c => c.Id)];

    private static byte FlagsOf(card c) => (byte)(
        (c.potentialMeld ? TableSnapshot.CardFlags.PotentialMeld : 0)
        | (c.meld ? TableSnapshot.CardFlags.Meld : 0)
        | (c.isCardMine ? TableSnapshot.CardFlags.Mine : 0));

    private void Fill(Pile pile, int[] ids)
    {
        foreach (var id in ids)
        {
            pile.Add(_shoe[id]);
        }
    }

    /// <summary>The cards' faces as the moves that brought them there showed them, then their flags as they were.</summary>
    private void ShowRestoredCards(TableSnapshot s)
    {
        var parked = new Vector3(EXILE, 0, 0);
        foreach (var c in deck)
        {
            c.GameObject.LocalPosition = parked;
        }

        for (var seat = 0; seat < Seats; seat++)
        {
            foreach (var c in hand[seat])
            {
                if (seat == HumanSeat)
                {
                    c.SetPlayerCard();
                }
                else
                {
                    c.SetOpponentCard(cardBack);
                }
            }
        }

        foreach (var c in _shoe)
        {
            var flags = (TableSnapshot.CardFlags)s.Cards[c.Id];
            c.potentialMeld = flags.HasFlag(TableSnapshot.CardFlags.PotentialMeld);
            c.meld = flags.HasFlag(TableSnapshot.CardFlags.Meld);
            c.isCardMine = flags.HasFlag(TableSnapshot.CardFlags.Mine);
        }
    }

    /// <summary>The widgets as the restored state leaves them: names, board, contract, message, timer and buttons.</summary>
    private void ShowRestoredControls(TableSnapshot s)
    {
        if (inputField.Length > 0)
        {
            inputField[0].GameObject.SetActive(false);
        }

        for (var i = 0; i < opNameDisplay.Length && i < s.OpponentLabels.Length; i++)
        {
            opNameDisplay[i].text = s.OpponentLabels[i];
            NamePlate(opNameDisplay[i]).SetActive(true);
        }

        enterNames.GameObject.SetActive(false);
        gameEndMenu.SetActive(false);
        contractType.text = "Contract: " + (currentMeldTask + 1);
        DrawScoreBoard();
        mainText.text = s.Message;
        timeText.text = SecondsText((int)availableTime);

        // The Meld button as a reset shows it, a change of state hides it and seat 0's meld states show it again.
        meldButton.GameObject.SetActive(true);
        MeldButtonShown.SetActive(true);
        HideMeldButtonOnStateChange();
        if (currentPlayer == HumanSeat)
        {
            ShowMeldButtonInSeat0MeldStates(STATE);
        }

        goToDiscard.GameObject.SetActive(false);
        var offerToHuman = STATE == ASKFOREXTRA && AskedSeat == HumanSeat;
        extray.GameObject.SetActive(offerToHuman);
        extran.GameObject.SetActive(offerToHuman);
        contractImage.sprite = contractInfo.Length > currentMeldTask ? contractInfo[currentMeldTask] : null;
        contractImage.GameObject.SetActive(s.PendingCalls.Exists(c => c.Name == nameof(hideInfo)));
    }
}
