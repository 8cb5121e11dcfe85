namespace Velmoran.Game;

// Set and run tests against the contract, and the two-step meld mode through which a seat lays its
// contract down.
public abstract partial class TableController
{
    /// <summary>Written by every meld check: true when the selection holds group 1 before group 0.</summary>
    public bool invertedZones;

    private readonly List<card> _collected = [];

    public bool isSet(IReadOnlyList<card> list) => CardGroups.IsSet(new ListRow(list));

    /// <summary>The run test; <paramref name="recursiveMode"/> does not change the result.</summary>
    public bool isRun(IReadOnlyList<card> list, bool recursiveMode)
    {
        _ = recursiveMode;
        return CardGroups.IsRun(new ListRow(list));
    }

    /// <summary>Hand index of the last card of a set made of the first selected cards from <paramref name="startPosition"/> on, or -1.</summary>
    public int isSetOf(int numberOfCards, int startPosition, int atleast) => GroupOf(SET, numberOfCards, startPosition, atleast);

    /// <summary>Hand index of the last card of a run made of the first selected cards from <paramref name="startPosition"/> on, or -1.</summary>
    public int isRunOf(int numberOfCards, int startPosition, int atleast) => GroupOf(RUN, numberOfCards, startPosition, atleast);

    /// <summary>
    /// Whether the selected cards of the seat on turn make the contract: the first L0 selected cards (in
    /// hand order) group 0 and the next L1 group 1, or the other way round. A selection with more cards
    /// than the contract asks for is refused, since the surplus would land in a meld unexamined.
    /// </summary>
    public bool checkIfMeldIsValid() => EvaluateSelection(out invertedZones, explain: false).IsAllowed;

    /// <summary>The Meld action of the seat on turn: enters meld mode, or tests the selection and lays it down.</summary>
    public void startMeldmode()
    {
        if (alreadyMeld[currentPlayer])
        {
            return;
        }

        if (STATE == WAITFORMELDORDISCARD)
        {
            changeStateTO(MELDING);
            return;
        }

        if (STATE != MELDING)
        {
            return;
        }

        var seatHand = hand[currentPlayer];
        if (!checkIfMeldIsValid())
        {
            foreach (var c in seatHand)
            {
                c.potentialMeld = false;
            }

            changeStateTO(WAITFORMELDORDISCARD);
            return;
        }

        var first = invertedZones ? 1 : 0;
        var firstLength = meldPattern[currentMeldTask, (2 * first) + 1];
        var moved = 0;
        var i = 0;
        while (i < seatHand.Count)
        {
            var c = seatHand[i];
            if (!c.potentialMeld)
            {
                i++;
                continue;
            }

            // The move closes the gap, so the walk goes on at the same index.
            c.meld = true;
            var group = moved < firstLength ? first : 1 - first;
            sendThisCardFromTO(c, seatHand, meldZone[currentPlayer, group]);
            moved++;
        }

        alreadyMeld[currentPlayer] = true;
        Melded?.Invoke(currentPlayer);
        changeStateTO(LAYOFF);
    }

    /// <summary>The Meld button's action: only on seat 0's turn.</summary>
    public void meldEditor()
    {
        // Asked before the move: a failed finish clears the selection the answer speaks of.
        Refuse(HumanSeat, CheckMeld(HumanSeat));
        if (currentPlayer == 0)
        {
            startMeldmode();
        }
    }

    public bool isMelding() => STATE == MELDING;

    public bool canMoveCards() => STATE is WAITFORCARDDRAW or WAITFORMELDORDISCARD or WAITFORDISCARD or LAYOFF or ASKFOREXTRA;

    public bool canDiscardCard() => STATE is WAITFORMELDORDISCARD or WAITFORDISCARD or LAYOFF;

    private int GroupOf(int kind, int numberOfCards, int startPosition, int atleast)
    {
        var seatHand = hand[currentPlayer];
        _collected.Clear();
        for (var i = Math.Max(0, startPosition); i < seatHand.Count; i++)
        {
            var c = seatHand[i];
            if (!c.potentialMeld)
            {
                continue;
            }

            _collected.Add(c);
            var complete = atleast == 1 ? _collected.Count >= numberOfCards : _collected.Count == numberOfCards;
            if (complete)
            {
                var row = new ListRow(_collected);
                var passes = kind == SET ? CardGroups.IsSet(row) : CardGroups.IsRun(row);
                return passes ? i : -1;
            }
        }

        return -1;
    }
}
