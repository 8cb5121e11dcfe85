namespace Velmoran.Game;

// "Would this move succeed, and if not, why?" asked of the same rules that perform the moves, without
// performing them. The moves themselves ask these first, so the hint line, the highlighted targets,
// the buttons' looks and the moves can never disagree.
public abstract partial class TableController
{
    private readonly List<card> _selection = [];
    private readonly List<card> _groupA = [];
    private readonly List<card> _groupB = [];

    /// <summary>Whether the seat may draw from the deck or take the top discard now.</summary>
    public MoveAnswer CheckDraw(int seat, int zone)
    {
        if (seat != currentPlayer)
        {
            return Refusal.NotYourTurn;
        }

        if (STATE != WAITFORCARDDRAW)
        {
            return IsTurnState(STATE) ? Refusal.AlreadyDrawn : Refusal.NotInPlay;
        }

        if (zone == DiscardZone && alreadyMeld[seat])
        {
            return Refusal.MeldedTakesDeck;
        }

        return zone == DiscardZone && discard.Count == 0 ? Refusal.DiscardEmpty : MoveAnswer.Allowed;
    }

    /// <summary>
    /// All that <see cref="CheckDraw"/> reads for the seat, in one number: while it stays the same, so do
    /// the answers for both zones. A seat not on turn is refused whatever else holds.
    /// </summary>
    internal int DrawInputs(int seat) =>
        seat != currentPlayer ? 0 : 1 | (alreadyMeld[seat] ? 2 : 0) | (discard.Count == 0 ? 4 : 0) | (STATE << 3);

    /// <summary>Whether the seat may answer an offer of the top discard (buy or pass) now.</summary>
    public MoveAnswer CheckAnswerOffer(int seat) =>
        STATE == ASKFOREXTRA && AskedSeat == seat ? MoveAnswer.Allowed : Refusal.NoOffer;

    /// <summary>Whether the Meld action of the seat would act now: enter meld mode, or lay a valid selection down.</summary>
    public MoveAnswer CheckMeld(int seat)
    {
        if (seat != currentPlayer)
        {
            return Refusal.NotYourTurn;
        }

        if (alreadyMeld[seat])
        {
            return Refusal.AlreadyMelded;
        }

        return STATE switch
        {
            WAITFORMELDORDISCARD => MoveAnswer.Allowed,
            MELDING => EvaluateSelection(out _, explain: true),
            WAITFORCARDDRAW => Refusal.MustDrawFirst,
            ASKFOREXTRA => Refusal.OfferOpen,
            _ => Refusal.NotInPlay,
        };
    }

    /// <summary>Whether the selection of the seat on turn passes the meld check as it stands (nothing is written).</summary>
    public bool MeldSelectionPasses() => EvaluateSelection(out _, explain: false).IsAllowed;

    /// <summary>Whether the seat may discard this card of its hand now.</summary>
    public MoveAnswer CheckDiscard(int seat, card c)
    {
        if (seat != currentPlayer)
        {
            return Refusal.NotYourTurn;
        }

        if (!canDiscardCard())
        {
            return StateRefusal(seat);
        }

        return hand[seat].Contains(c) ? MoveAnswer.Allowed : Refusal.NotInHand;
    }

    /// <summary>Whether the seat may lay this card of its hand off at that end of that meld, and whether it fits there.</summary>
    public MoveAnswer CheckLayOff(int seat, card c, Pile meld, bool atFront)
    {
        if (CheckLayOffCard(seat, c) is { IsAllowed: false } refused)
        {
            return refused;
        }

        if (meld.Owner != this || meld.Kind != PileKind.Meld || meld.Count == 0 || !alreadyMeld[meld.Seat])
        {
            return Refusal.NotAMeld;
        }

        var kind = GroupKind(meld.Group);
        var fits = atFront ? CardGroups.FitsFront(meld, c, kind) : CardGroups.FitsBack(meld, c, kind);
        return fits ? MoveAnswer.Allowed : kind == SET ? Refusal.BreaksSet : Refusal.BreaksRun;
    }

    /// <summary>Whether the seat may lay this card off now at all, before any meld is looked at: its turn, laying off, the card in its hand.</summary>
    public MoveAnswer CheckLayOffCard(int seat, card c)
    {
        if (seat != currentPlayer)
        {
            return Refusal.NotYourTurn;
        }

        if (!isLayingOff())
        {
            return alreadyMeld[seat] ? StateRefusal(seat) : Refusal.NotMelded;
        }

        return hand[seat].Contains(c) ? MoveAnswer.Allowed : Refusal.NotInHand;
    }

    /// <summary>Whether the seat may select this card of its hand for the meld, or take it out of the selection, now (meld mode).</summary>
    public MoveAnswer CheckSelectForMeld(int seat, card c)
    {
        if (seat != currentPlayer)
        {
            return Refusal.NotYourTurn;
        }

        if (!isMelding())
        {
            return alreadyMeld[seat] ? Refusal.AlreadyMelded : STATE switch
            {
                WAITFORMELDORDISCARD => Refusal.NotMelding,
                WAITFORCARDDRAW => Refusal.MustDrawFirst,
                ASKFOREXTRA => Refusal.OfferOpen,
                _ => Refusal.NotInPlay,
            };
        }

        return hand[seat].Contains(c) ? MoveAnswer.Allowed : Refusal.NotInHand;
    }

    /// <summary>Whether the seat may move this card to another place in its hand now (states 1, 2, 4, 5 and 7, on any seat's turn).</summary>
    public MoveAnswer CheckRearrange(int seat, card c)
    {
        if (!canMoveCards())
        {
            return STATE == MELDING ? Refusal.InMeldMode : Refusal.NotInPlay;
        }

        return (uint)seat < Seats && !c.meld && hand[seat].Contains(c) ? MoveAnswer.Allowed : Refusal.NotInHand;
    }

    /// <summary>Whether the control that ends laying off would act now.</summary>
    public MoveAnswer CheckEndLayOff(int seat) =>
        seat != currentPlayer ? Refusal.NotYourTurn
            : STATE == LAYOFF ? MoveAnswer.Allowed
            : Refusal.NotLayingOff;

    /// <summary>
    /// The selection of the seat on turn against the contract, read in hand order: allowed, or which
    /// group failed and why. <paramref name="inverted"/> tells whether group 1 stands first. When the
    /// selected cards would make the contract in another order the answer says that the groups must
    /// stand together.
    /// </summary>
    private MoveAnswer EvaluateSelection(out bool inverted, bool explain)
    {
        inverted = false;
        int k0 = meldPattern[currentMeldTask, 0], l0 = meldPattern[currentMeldTask, 1];
        int k1 = meldPattern[currentMeldTask, 2], l1 = meldPattern[currentMeldTask, 3];

        _selection.Clear();
        foreach (var c in hand[currentPlayer])
        {
            if (c.potentialMeld)
            {
                _selection.Add(c);
            }
        }

        var needed = l0 + l1;
        if (_selection.Count < needed)
        {
            return new MoveAnswer(Refusal.TooFewSelected, Count: _selection.Count, Needed: needed);
        }

        // A selection with more cards than the contract asks for is refused, since the surplus would
        // land in a meld unexamined.
        if (_selection.Count > needed)
        {
            return new MoveAnswer(Refusal.TooManySelected, Count: _selection.Count, Needed: needed);
        }

        var e0 = GroupOf(k0, l0, 0, 1);
        var second0 = e0 == -1 ? -1 : GroupOf(k1, l1, e0 + 1, 1);
        var valid = second0 != -1;
        var e1 = -1;
        if (!valid)
        {
            e1 = GroupOf(k1, l1, 0, 1);
            valid = e1 != -1 && GroupOf(k0, l0, e1 + 1, 1) != -1;
            inverted = valid;
        }

        // Two sets of one rank are one set: the contract asks for two different ranks.
        if (valid && k0 == SET && k1 == SET && isSet(_selection))
        {
            return Refusal.SameRankSets;
        }

        if (valid)
        {
            return MoveAnswer.Allowed;
        }

        if (explain && ContractFitsSomeOrder(k0, l0, k1, l1))
        {
            return Refusal.GroupsApart;
        }

        // The group to blame: group 1 when group 0 stood first, else group 0 (also when group 1 stood first).
        var group = e0 != -1 ? 1 : 0;
        var kind = group == 0 ? k0 : k1;
        return new MoveAnswer(kind == SET ? Refusal.GroupNotSet : Refusal.GroupNotRun, group, _selection.Count, group == 0 ? l0 : l1);
    }

    /// <summary>
    /// Whether the selected cards (exactly the contract's number) can be split into its two groups, each
    /// in some order, so that the meld check would pass had they stood so in the hand.
    /// </summary>
    private bool ContractFitsSomeOrder(int k0, int l0, int k1, int l1)
    {
        var n = _selection.Count;
        for (var mask = 0; mask < 1 << n; mask++)
        {
            if (System.Numerics.BitOperations.PopCount((uint)mask) != l0)
            {
                continue;
            }

            _groupA.Clear();
            _groupB.Clear();
            for (var i = 0; i < n; i++)
            {
                ((mask & (1 << i)) != 0 ? _groupA : _groupB).Add(_selection[i]);
            }

            if (CanForm(_groupA, k0) && CanForm(_groupB, k1) && !(k0 == SET && k1 == SET && isSet(_selection)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the cards make a group of the kind in some order (the list is left in that order for a run).</summary>
    private bool CanForm(List<card> cards, int kind) =>
        kind == SET ? isSet(cards) : CardOrder.ArrangeAsRun(cards) && isRun(cards, false);

    private static bool IsTurnState(int state) =>
        state is WAITFORMELDORDISCARD or MELDING or WAITFORDISCARD or LAYOFF or ASKFOREXTRA;

    /// <summary>The refusal of a move that needs the discard or layoff step, for the seat on turn in the state it is in.</summary>
    private MoveAnswer StateRefusal(int seat) => STATE switch
    {
        WAITFORCARDDRAW => Refusal.MustDrawFirst,
        MELDING => Refusal.InMeldMode,
        ASKFOREXTRA => Refusal.OfferOpen,
        WAITFORDISCARD when alreadyMeld[seat] => Refusal.LayingOffDone,
        _ => Refusal.NotInPlay,
    };
}
