using Velmoran.Engine;

namespace Velmoran.Game;

// The life of the table, its state machine, the deal and the order of turns.
public abstract partial class TableController
{
    /// <summary>The message line.</summary>
    public Text mainText = null!;

    /// <summary>The contract label.</summary>
    public Text contractType = null!;

    public Button meldButton = null!;

    /// <summary>The control that ends laying off; the table hides it at every change of state.</summary>
    public Button goToDiscard = null!;

    /// <summary>The name-entry confirm button.</summary>
    public Button enterNames = null!;

    /// <summary>Name fields; element 0 is the human player's.</summary>
    public TextInput[] inputField = [];

    /// <summary>The opponents' name labels: element i names seat i + 1; each sits on its name plate, its parent.</summary>
    public Text[] opNameDisplay = [];

    /// <summary>The contract picture, and the picture of each contract.</summary>
    public Image contractImage = null!;

    public Picture[] contractInfo = [];

    /// <summary>The store's address, where <see cref="rateUS"/> sends the player.</summary>
    public string storeAddress = "https://play.google.com";

    /// <summary>The application identifier on the store.</summary>
    public const string ApplicationId = "com.Quillbarrow.VelmoranRummy";

    /// <summary>Creation: the fields and the shoe (the piles are made, empty, with the controller).</summary>
    protected override void Awake()
    {
        // The per-seat rows are cleared where they are rather than made anew, here and at every game and hand.
        Array.Clear(alreadyMeld);
        Array.Clear(extraDrawn);
        Array.Clear(wantsExtra);
        currentPlayer = Random.Range(0, 4);
        Array.Clear(points);
        Array.Clear(playerName);
        BuildShoe();
        noCardInHandMoving = true;
        actualXRes = Scene.Input.ViewWidth;
        actualYRes = Scene.Input.ViewHeight;
    }

    /// <summary>Activation: every time the table screen is shown a new game begins.</summary>
    protected override void OnEnable()
    {
        if (ResumeIfAsked())
        {
            return;
        }

        reset();
        changeStateTO(GETNAMES);
        addednames = false;
    }

    /// <summary>Deactivation: the running game is abandoned with all its pending calls.</summary>
    protected override void OnDisable()
    {
        changeStateTO(DEFAULT);
        CancelInvoke();
        addednames = false;
    }

    /// <summary>The frame step.</summary>
    protected override void Update(float deltaTime)
    {
        if (DeckMustBeRefilled)
        {
            // A blocked hand ends when its deck runs out, rather than going round the discard pile for ever.
            if (HandIsBlocked())
            {
                changeStateTO(HANDEND);
            }
            else
            {
                reShuffleDiscard();
            }
        }
        else if (DealIsComplete)
        {
            changeStateTO(WAITFORCARDDRAW);
        }
        else if (STATE == GETNAMES)
        {
            StartGame();
        }

        updateCardLayout();
        updateDeckSprite();
        updateTimer(deltaTime);
        if (HandMustEnd)
        {
            changeStateTO(HANDEND);
        }

        SaveGameIfDue();
    }

    /// <summary>The seat on turn must draw and the deck is empty.</summary>
    private bool DeckMustBeRefilled => STATE == WAITFORCARDDRAW && deck.Count == 0;

    /// <summary>Every round of the deal has arrived.</summary>
    private bool DealIsComplete => STATE == DEALINGFIRSTHAND && hand[currentPlayer].Count == 10;

    /// <summary>A hand ends on the first frame after a hand is emptied, but never while it is being dealt.</summary>
    private bool HandMustEnd => STATE >= WAITFORCARDDRAW && STATE != HANDEND && STATE != GAMEEND && canEndHand();

    /// <summary>Every change of state goes through here: timer, state, Meld button, then the new state's entry actions.</summary>
    public void changeStateTO(int targetSTATE)
    {
        // Entering and leaving meld mode keeps the running time.
        var keepsTime = STATE == GETNAMES
            || (STATE == MELDING && targetSTATE == WAITFORMELDORDISCARD)
            || (STATE == WAITFORMELDORDISCARD && targetSTATE == MELDING);
        if (!keepsTime)
        {
            resetTimer(timeCount120 < 4 ? targetStateTime120(targetSTATE) : targetStateTime(targetSTATE));
        }

        var from = STATE;
        STATE = targetSTATE;
        HideMeldButtonOnStateChange();
        goToDiscard.GameObject.SetActive(false);
        StateChanged?.Invoke(from, targetSTATE);
        EnterState(targetSTATE);
        NoteStateForSaving(targetSTATE);
    }

    private void HideMeldButtonOnStateChange()
    {
        MeldButtonShown.SetActive(false);
        if (!alreadyMeld[0])
        {
            meldButton.interactable = false;
        }
        else
        {
            // Once seat 0 has melded the button goes as a whole, also where only its child comes and goes.
            meldButton.GameObject.SetActive(false);
        }
    }

    private static readonly string[] TurnLogLines = [.. Enumerable.Range(1, 4).Select(seat => "<color=red>PLayer</color>" + seat)];

    /// <summary>Turns begun in the current hand, the dealer's first turn included.</summary>
    public int TurnsThisHand { get; private set; }

    /// <summary>The seat on turn has discarded: the next seat draws, unless the hand has run too long.</summary>
    public void startTurn()
    {
        var previous = currentPlayer;
        currentPlayer = (currentPlayer + 1) % 4;
        log(TurnLogLines[previous]);
        if (TurnsThisHand >= Kind.HandTurnLimit)
        {
            changeStateTO(HANDEND);
            return;
        }

        TurnsThisHand++;
        changeStateTO(WAITFORCARDDRAW);
        if (timeCount120 < 4)
        {
            timeCount120 += 1;
        }
    }

    /// <summary>One round of the deal: a card from the deck to each seat in seat order.</summary>
    public int dealInitialHandStep()
    {
        for (var seat = 0; seat < 4; seat++)
        {
            sendToHandFromDeck(seat);
        }

        return 0;
    }

    /// <summary>Clears the per-hand flags, gathers the cards and moves the deal on to the next seat.</summary>
    public void reset()
    {
        Array.Clear(extraDrawn);
        Array.Clear(alreadyMeld);
        Array.Clear(targetType);
        meldButton.GameObject.SetActive(true);
        MeldButtonShown.SetActive(true);
        addAllCardInDeck();
        dealerID = (dealerID + 1) % 4;
        currentPlayer = dealerID;
    }

    /// <summary>The delay of a computer seat's action: 1 s plus a uniform draw from 0.1 s.</summary>
    public float randomTime() => 1f + Random.Range(0.1f, Kind.ComputerDelayMax);

    /// <summary>Shows the current contract's picture for <paramref name="time"/> seconds.</summary>
    public void showInfo(int time)
    {
        contractImage.sprite = contractInfo.Length > currentMeldTask ? contractInfo[currentMeldTask] : null;
        contractImage.GameObject.SetActive(true);
        Invoke(nameof(hideInfo), time);
    }

    public void hideInfo() => contractImage.GameObject.SetActive(false);

    /// <summary>Opens the game's page on the store.</summary>
    public void rateUS() => Platform.OpenUrl(StorePage);

    /// <summary>The game's page on the store, which <see cref="rateUS"/> opens.</summary>
    public string StorePage => storeAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(ApplicationId);

    /// <summary>
    /// The name-entry button. A table that waits for it takes the names and deals; at a table that
    /// starts by itself, and outside the names state, a press changes nothing (dealing from here would
    /// skip the game start: no names, no dealer drawn, old totals kept). A press that comes before the
    /// names state's first frame has run the game start runs it first, for the same reason.
    /// </summary>
    public void EnterNamesPressed()
    {
        if (Kind.WaitsForEnterNames && STATE == GETNAMES)
        {
            if (!addednames)
            {
                StartGame();
            }

            finishEnterNames();
        }
    }

    /// <summary>
    /// The game start. A table that waits for the name-entry button runs it on every frame of the names
    /// state without taking the names; the dealer drawn in the last such frame deals.
    /// </summary>
    private void StartGame()
    {
        gameEndMenu.SetActive(false);
        Array.Clear(points);
        currentMeldTask = 0;
        assignRandomNames();
        if (!Kind.WaitsForEnterNames)
        {
            finishEnterNames();
        }

        // The cards of the deal arrive by delayed calls, so the first player is chosen before any card is dealt.
        dealerID = Random.Range(0, 4);
        Array.Clear(extraDrawn);
        currentPlayer = dealerID;
        extran.GameObject.SetActive(false);
        extray.GameObject.SetActive(false);
        updateScores(false);
    }

    private void EnterState(int state)
    {
        switch (state)
        {
            case DEFAULT:
                mainText.text = "";
                break;
            case GETNAMES:
                EnterGetNames();
                break;
            case DEALINGFIRSTHAND:
                EnterDeal();
                break;
            case WAITFORCARDDRAW:
            case WAITFORMELDORDISCARD:
            case MELDING:
            case WAITFORDISCARD:
            case LAYOFF:
                EnterTurnState(state);
                break;
            case HANDEND:
                EnterHandEnd();
                break;
            case ASKFOREXTRA:
                EnterAskForExtra();
                break;
            case GAMEEND:
                EnterGameEnd();
                break;
        }
    }

    private void EnterTurnState(int state)
    {
        var name = SeatName(currentPlayer);
        if (!IsComputerSeat(currentPlayer))
        {
            // The parts are joined only if the text is read.
            switch (state)
            {
                case WAITFORCARDDRAW:
                    mainText.Show("Your turn, ", name, alreadyMeld[0] ? "!\n Draw a card from the deck." : "!\n Draw a card from the deck or discard pile.");
                    break;
                case WAITFORMELDORDISCARD:
                    mainText.Show("Meld or discard please ", name, ".");
                    break;
                case MELDING:
                    mainText.Show(name, " , select your melds and\n click Meld button again to finalize.");
                    break;
                case WAITFORDISCARD:
                    mainText.Show("Choose a discard card, ", name, ".");
                    break;
                default:
                    mainText.Show(name, ", Layoff or\n Discard your card");
                    break;
            }

            ShowMeldButtonInSeat0MeldStates(state);
            return;
        }

        switch (state)
        {
            case WAITFORCARDDRAW:
                mainText.Show(name, " is drawing a card.");
                Invoke(nameof(drawFromRandomZone), randomTime());
                break;
            case WAITFORMELDORDISCARD:
                mainText.Show(name, " is deciding whether to meld or discard.");
                Invoke(nameof(findMeldCards), randomTime());
                break;
            case MELDING:
                mainText.Show(name, " is melding their hand.");
                break;
            case WAITFORDISCARD:
                mainText.Show(name, " is discarding.");
                Invoke(nameof(discardRandomCard), randomTime());
                break;
            default:
                mainText.Show(name, " is laying off or discarding.");
                Invoke(nameof(checkForPossibleLayOff), randomTime());
                break;
        }
    }

    private void ShowMeldButtonInSeat0MeldStates(int state)
    {
        if (state is WAITFORMELDORDISCARD or MELDING)
        {
            meldButton.interactable = true;
            MeldButtonShown.SetActive(true);
        }
    }

    private void EnterGetNames()
    {
        if (inputField.Length > 0)
        {
            inputField[0].GameObject.SetActive(true);
        }

        foreach (var label in opNameDisplay)
        {
            NamePlate(label).SetActive(true);
        }

        enterNames.GameObject.SetActive(true);
        mainText.text = "Enter your name!";
    }

    private void EnterDeal()
    {
        // Seat 0 left the name field as it was: a numbered guest plays.
        if (Kind.WaitsForEnterNames && playerName[0] == NameFieldPlaceholder)
        {
            playerName[0] = "Guest" + Random.Range(1, LastFieldGuestNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        TurnsThisHand = 1;
        addAllCardInDeck();
        shuffle(deck);
        showInfo(Kind.InfoSeconds);
        for (var seat = 0; seat < 4; seat++)
        {
            drawTargetSuits(seat);
            alreadyMeld[seat] = false;
        }

        if (deck.Count > 0)
        {
            sendThisCardFromTO(deck[0], deck, discard);
        }

        enterNames.GameObject.SetActive(false);
        for (var i = 0; i < 10; i++)
        {
            Invoke(nameof(dealInitialHandStep), i * 0.25f);
        }

        mainText.text = "Current contract is being dealt!";
        contractType.text = "Contract: " + (currentMeldTask + 1);
        updateScores(false);
    }

    private static ScreenObject NamePlate(Text label) => label.GameObject.Parent ?? label.GameObject;

    /// <summary>
    /// What the table hides and shows of the Meld button on a change of state, at a reset and in seat 0's
    /// meld states: the button itself, or, on a table that shows it through its child, the first child.
    /// </summary>
    private ScreenObject MeldButtonShown =>
        Kind.MeldButtonShowsThroughChild && meldButton.GameObject.Children is [var first, ..] ? first : meldButton.GameObject;
}
