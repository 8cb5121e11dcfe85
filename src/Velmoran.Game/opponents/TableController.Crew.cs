namespace Velmoran.Game;

// The computer seats of the stronger levels: where the table's delayed calls for a computer seat come
// due, a seat with a strategy answers from its own view of the table, and the table carries the
// answer out through its guarded moves. Seats without one play the table's own policy (level 1).
public abstract partial class TableController
{
    private readonly ICrewStrategy?[] _crew = new ICrewStrategy?[4];
    private readonly int[] _crewLevels = [0, 1, 1, 1];
    private readonly List<card>[] _seenInto = [[], [], [], []];
    private readonly List<card> _crewOrder = [];
    private readonly List<(Pile Meld, bool AtFront)> _crewTargets = [];
    private int[]? _shoeCells;
    private int _shoeWilds;
    private SeatView? _view;
    private long _crewDecisions;
    private bool _watchingFaces;

    /// <summary>The seed of the stronger seats' random streams; each decision's stream comes from it, the seat and the decision's number.</summary>
    public ulong CrewSeed { get; set; }

    /// <summary>The level of each seat: 0 for the person at seat 0, 1 for the table's own policy, 2 and 3 for the stronger crews.</summary>
    public int CrewLevel(int seat) => _crewLevels[seat];

    /// <summary>Whether the table plays this seat itself (seats 1 to 3 always; seat 0 when it is given a level).</summary>
    public bool IsComputerSeat(int seat) => _crewLevels[seat] > 0;

    /// <summary>The strategy of a seat, or null when it plays level 1 or is the person's.</summary>
    public ICrewStrategy? CrewStrategy(int seat) => _crew[seat];

    /// <summary>
    /// Seats a computer player: <paramref name="strategy"/> null plays the table's own policy (level 1).
    /// Seat 0 becomes a computer seat too when it is seated here, before the game starts.
    /// </summary>
    public void SeatCrew(int seat, ICrewStrategy? strategy)
    {
        _crew[seat] = strategy;
        _crewLevels[seat] = strategy?.Level ?? 1;
        if (strategy is not null && !_watchingFaces)
        {
            _watchingFaces = true;
            CardMoved += WatchFaceUpMove;
        }
    }

    /// <summary>What <paramref name="seat"/> may see of the table now.</summary>
    public SeatView ViewFor(int seat)
    {
        if (_shoeCells is null)
        {
            _shoeCells = new int[5 * 16];
            foreach (var c in Shoe)
            {
                if (c.isWildCard)
                {
                    _shoeWilds++;
                }
                else
                {
                    _shoeCells[HandShape.Cell(c.type, c.number)]++;
                }
            }
        }

        _view ??= new SeatView(this);
        _view.Look(seat, _crewDecisions, _seenInto, _shoeCells, _shoeWilds);
        return _view;
    }

    // A card taken from the discard pile into a hand is seen by every seat until it leaves that hand.
    private void WatchFaceUpMove(PileMove move)
    {
        if (move.From == move.To)
        {
            return;
        }

        if (move.From.Kind == PileKind.Hand)
        {
            _seenInto[move.From.Seat].Remove(move.Card);
        }

        if (move.To.Kind == PileKind.Hand && move.From.Kind == PileKind.Discard)
        {
            _seenInto[move.To.Seat].Add(move.Card);
        }
    }

    private SeatView CrewLook(int seat)
    {
        var view = ViewFor(seat);
        _crewDecisions++;
        return view;
    }

    private void CrewDraw(ICrewStrategy crew)
    {
        var seat = currentPlayer;
        var take = !alreadyMeld[seat] && discard.Count > 0 && crew.TakesDiscard(CrewLook(seat));
        drawCard(take && CheckDraw(seat, DiscardZone).IsAllowed ? DiscardZone : DeckZone);
    }

    private void CrewMeld(ICrewStrategy crew)
    {
        var seat = currentPlayer;
        if (crew.Meld(CrewLook(seat)) is not { } meld || meld.Group0.Count + meld.Group1.Count == 0)
        {
            changeStateTO(WAITFORDISCARD);
            return;
        }

        // The hand keeps its other cards in order, the groups at its end: group 0, then group 1.
        _crewOrder.Clear();
        foreach (var c in hand[seat])
        {
            if (!meld.Group0.Contains(c) && !meld.Group1.Contains(c))
            {
                _crewOrder.Add(c);
            }
        }

        _crewOrder.AddRange(meld.Group0);
        _crewOrder.AddRange(meld.Group1);
        ArrangeHand(seat, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_crewOrder));
        startMeldmode();
        foreach (var c in meld.Group0)
        {
            SelectForMeld(seat, c);
        }

        foreach (var c in meld.Group1)
        {
            SelectForMeld(seat, c);
        }

        if (MeldSelectionPasses())
        {
            startMeldmode();
            return;
        }

        // A choice the meld check refuses is put back, and the seat discards instead.
        foreach (var c in hand[seat])
        {
            if (c.potentialMeld)
            {
                SelectForMeld(seat, c);
            }
        }

        changeStateTO(WAITFORDISCARD);
    }

    private void CrewLayOff(ICrewStrategy crew)
    {
        var seat = currentPlayer;
        if (crew.LayOff(CrewLook(seat)) is { } c && LayOffTargets(seat, c, _crewTargets) > 0)
        {
            var (meld, atFront) = _crewTargets[_crewLevels[seat] >= 3 ? BestTarget(seat, c) : 0];
            if (LayOff(seat, c, meld, atFront))
            {
                changeStateTO(Kind.ComputerLaysOffOneCardPerTurn ? WAITFORDISCARD : LAYOFF);
                return;
            }
        }

        changeStateTO(WAITFORDISCARD);
    }

    private readonly List<card>[] _crewPiles = [[], [], [], [], [], [], [], []];
    private readonly List<card> _crewRest = [];

    /// <summary>
    /// Of the ends the card fits, the one after which the seat can lay off the most of its other natural
    /// cards, one after another (a wild card filling a gap lets the cards behind it follow); between
    /// those alike, for a wild card on a run, the end that leaves the most of the cards still held one
    /// card away; the first on a tie.
    /// </summary>
    private int BestTarget(int seat, card c)
    {
        if (_crewTargets.Count == 1)
        {
            return 0;
        }

        var best = 0;
        var bestFollow = 0.0;
        for (var t = 0; t < _crewTargets.Count; t++)
        {
            var (meld, atFront) = _crewTargets[t];
            for (var s = 0; s < Seats; s++)
            {
                for (var g = 0; g < 2; g++)
                {
                    var copy = _crewPiles[(2 * s) + g];
                    copy.Clear();
                    if (alreadyMeld[s])
                    {
                        copy.AddRange(meldZone[s, g]);
                    }
                }
            }

            var pile = _crewPiles[(2 * meld.Seat) + meld.Group];
            if (atFront)
            {
                pile.Insert(0, c);
            }
            else
            {
                pile.Add(c);
            }

            _crewRest.Clear();
            foreach (var h in hand[seat])
            {
                if (h != c && !h.isWildCard)
                {
                    _crewRest.Add(h);
                }
            }

            var follow = 0.0;
            for (var placed = true; placed;)
            {
                placed = false;
                for (var i = 0; i < _crewRest.Count && !placed; i++)
                {
                    placed = PlaceOnCopy(_crewRest[i]);
                    if (placed)
                    {
                        _crewRest.RemoveAt(i);
                        follow += 1;
                    }
                }
            }

            // Then the cards left that one more wild card at this end would let in: they wait one card away.
            if (c.isWildCard && meldPattern[currentMeldTask, 2 * meld.Group] == RUN)
            {
                if (atFront)
                {
                    pile.Insert(0, c);
                }
                else
                {
                    pile.Add(c);
                }

                foreach (var h in _crewRest)
                {
                    if (atFront ? CardGroups.FitsFront(pile, h, RUN) : CardGroups.FitsBack(pile, h, RUN))
                    {
                        follow += 0.1;
                    }
                }
            }

            if (follow > bestFollow)
            {
                bestFollow = follow;
                best = t;
            }
        }

        return best;
    }

    // Lays the card on the first end of the copied piles it fits, front before back.
    private bool PlaceOnCopy(card h) =>
        CardGroups.LayOnFirstEnd(_crewPiles, h, meldPattern[currentMeldTask, 0], meldPattern[currentMeldTask, 2]);

    private void CrewDiscard(ICrewStrategy crew)
    {
        var seat = currentPlayer;
        if (hand[seat].Count == 0)
        {
            startTurn();
            return;
        }

        var c = crew.Discard(CrewLook(seat));
        if (!CheckDiscard(seat, c).IsAllowed)
        {
            c = hand[seat][0];
        }

        Discard(c);
    }

    private void CrewAnswer(int asked)
    {
        if (_crew[asked] is { } crew && extraDrawn[asked] <= 3 && !alreadyMeld[asked] && discard.Count > 0)
        {
            wantsExtra[asked] = crew.Buys(CrewLook(asked));
        }
    }
}
