namespace Velmoran.Game;

/// <summary>
/// What the seat-0 pointer player wants, read from a seat's own cards and what lies face up: the
/// contract's groups, the order the hand must be in for the meld check to read them, the card it has
/// least use for, whether a discard on offer helps it, and which meld end a card fits. It needs no
/// table, so a device that sees only its seat's view (a shared table's load driver) plays by it too.
/// Set the hand's contract with <c>Contract</c> before asking.
/// </summary>
public sealed class Seat0Policy
{
    /// <summary>How useful a wild card counts for a seat that has not melded: more than any natural card.</summary>
    private const int WildUse = 10;

    /// <summary>A card that joins two of the hand's cards (a third of a rank, or between run neighbours) is worth taking.</summary>
    private const int WorthTaking = 2;

    /// <summary>A purchase brings a penalty card too; past this many cards the hand is big enough.</summary>
    private const int MostCardsToBuyInto = 14;

    private readonly MeldSearch _search = new();
    private readonly List<card> _plan = [];
    private readonly List<card> _selection = [];
    private readonly List<card> _group0 = [];
    private readonly List<card> _group1 = [];
    private int _kind0;
    private int _length0;
    private int _kind1;
    private int _length1;

    /// <summary>The groups found by the last <see cref="PlanContract"/>: group 0's cards, then group 1's.</summary>
    public IReadOnlyList<card> Plan => _plan;

    /// <summary>The contract of the hand being played: each group's kind (<see cref="TableController.SET"/> or <see cref="TableController.RUN"/>) and length.</summary>
    public void Contract(int kind0, int length0, int kind1, int length1)
    {
        (_kind0, _length0, _kind1, _length1) = (kind0, length0, kind1, length1);
    }

    /// <summary>The contract of the hand the table is playing.</summary>
    public void Contract(TableController table) =>
        Contract(table.GroupKind(0), table.GroupLength(0), table.GroupKind(1), table.GroupLength(1));

    /// <summary>The contract of this number (0 to 6), as every table starts.</summary>
    public void Contract(int contract) =>
        Contract(TableController.ContractKind(contract, 0), TableController.ContractLength(contract, 0), TableController.ContractKind(contract, 1), TableController.ContractLength(contract, 1));

    private int GroupKind(int group) => group == 0 ? _kind0 : _kind1;

    private int GroupLength(int group) => group == 0 ? _length0 : _length1;

    /// <summary>Finds the groups to meld: false (and an empty <see cref="Plan"/>) when the hand does not hold the contract.</summary>
    public bool PlanContract(ReadOnlySpan<card> hand)
    {
        _plan.Clear();
        if (FindContract(hand))
        {
            for (var i = 0; i < _search.Group0Count; i++)
            {
                _plan.Add(_search.Group0Card(i));
            }

            for (var i = 0; i < _search.Group1Count; i++)
            {
                _plan.Add(_search.Group1Card(i));
            }
        }

        return _plan.Count > 0;
    }

    /// <summary>
    /// The next card to move to the hand's right end before the plan's cards are selected, or null when
    /// the selection in hand order already makes the contract. When one group already reads as its
    /// kind in hand order, only the other group's cards go right, in the plan's order (the meld check
    /// takes either group first); otherwise all the plan's cards go right in the plan's order.
    /// </summary>
    public card? NextToMoveRight(ReadOnlySpan<card> hand)
    {
        SortByHand(_selection, _plan, 0, _plan.Count, hand);
        if (IsContract(_selection, first: 0) || IsContract(_selection, first: 1))
        {
            return null;
        }

        var l0 = GroupLength(0);
        for (var g = 0; g < 2; g++)
        {
            // The group that stays must read as its kind in hand order, and none of its cards may stand in the other's way.
            var (start, count) = g == 0 ? (0, l0) : (l0, _plan.Count - l0);
            SortByHand(_selection, _plan, start, count, hand);
            if (CardGroups.Passes(new ListRow(_selection), GroupKind(g)))
            {
                _group1.Clear();
                _group1.AddRange(_plan.GetRange(g == 0 ? l0 : 0, g == 0 ? _plan.Count - l0 : l0));
                var moved = TailMatching(hand, _group1);
                return moved < _group1.Count ? _group1[moved] : null;
            }
        }

        var placed = TailMatching(hand, _plan);
        return placed < _plan.Count ? _plan[placed] : null;
    }

    /// <summary>Whether the selected cards, read in this order, make the contract as the meld check reads it, with group <paramref name="first"/> first.</summary>
    private bool IsContract(List<card> cards, int first)
    {
        var firstLength = GroupLength(first);
        _group0.Clear();
        _group1.Clear();
        for (var i = 0; i < cards.Count; i++)
        {
            ((i < firstLength) == (first == 0) ? _group0 : _group1).Add(cards[i]);
        }

        return _group0.Count == GroupLength(0)
            && CardGroups.Passes(new ListRow(_group0), GroupKind(0)) && CardGroups.Passes(new ListRow(_group1), GroupKind(1));
    }

    /// <summary>Fills <paramref name="into"/> with <paramref name="count"/> cards of the plan from <paramref name="start"/>, in the order they stand in the hand.</summary>
    private static void SortByHand(List<card> into, List<card> plan, int start, int count, ReadOnlySpan<card> hand)
    {
        into.Clear();
        foreach (var c in hand)
        {
            var at = plan.IndexOf(c, start, count);
            if (at >= 0)
            {
                into.Add(c);
            }
        }
    }

    /// <summary>How many of the cards, from the first on, already stand in this order at the hand's right end.</summary>
    private static int TailMatching(ReadOnlySpan<card> hand, List<card> plan)
    {
        for (var k = Math.Min(plan.Count, hand.Length); k > 0; k--)
        {
            var matches = true;
            for (var i = 0; i < k && matches; i++)
            {
                matches = hand[hand.Length - k + i] == plan[i];
            }

            if (matches)
            {
                return k;
            }
        }

        return 0;
    }

    /// <summary>The computer seats' meld search, tried with every pair of suits for the contract's runs.</summary>
    private bool FindContract(ReadOnlySpan<card> cards)
    {
        int k0 = _kind0, l0 = _length0, k1 = _kind1, l1 = _length1;
        // A run needs natural cards of its suit for the places the wild cards cannot fill, and one at
        // least; a set takes no suit, so one pass serves it.
        Span<int> naturals = stackalloc int[5];
        var wilds = 0;
        foreach (var c in cards)
        {
            if (c.isWildCard)
            {
                wilds++;
            }
            else if ((uint)c.type < 5)
            {
                naturals[c.type]++;
            }
        }

        var suits0 = k0 == TableController.RUN ? RunSuits(naturals, Math.Max(1, l0 - wilds)) : 1 << 1;
        var suits1 = k1 == TableController.RUN ? RunSuits(naturals, Math.Max(1, l1 - wilds)) : 1 << 1;
        for (var s0 = 1; s0 <= 4; s0++)
        {
            for (var s1 = 1; s1 <= 4; s1++)
            {
                if ((suits0 & (1 << s0)) != 0 && (suits1 & (1 << s1)) != 0 && _search.Run(cards, k0, l0, k1, l1, s0, s1))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The suits (as bits 1 to 4) of which the hand holds at least this many natural cards.</summary>
    private static int RunSuits(ReadOnlySpan<int> naturals, int least)
    {
        var suits = 0;
        for (var s = 1; s <= 4; s++)
        {
            suits |= naturals[s] >= least ? 1 << s : 0;
        }

        return suits;
    }

    /// <summary>Whether the card on the discard pile is worth taking (or, with its penalty card, buying) into this hand.</summary>
    public bool Wants(card top, ReadOnlySpan<card> hand, bool melded, bool buying)
    {
        if (melded || (buying && hand.Length > MostCardsToBuyInto))
        {
            return false;
        }

        if (top.isWildCard)
        {
            return true;
        }

        // A card that completes a group of the contract joins two of the hand's cards at least.
        return Use(top, hand) >= WorthTaking;
    }

    /// <summary>
    /// The hand card to discard: the one of least use to the contract, the one with the most points among
    /// those, the first in hand order among equals. A seat that has melded only counts points.
    /// </summary>
    public card LeastUseful(ReadOnlySpan<card> cards, bool melded)
    {
        card? worst = null;
        var worstKeep = int.MaxValue;
        foreach (var c in cards)
        {
            var keep = (melded ? 0 : Use(c, cards) * 100) - c.value;
            if (keep < worstKeep)
            {
                worst = c;
                worstKeep = keep;
            }
        }

        return worst!;
    }

    /// <summary>
    /// How much the card adds to the other cards of the hand under the contract's kinds: for a set, how
    /// many cards of its rank the hand holds; for a run, how many ranks of its suit lie within two of it.
    /// </summary>
    private int Use(card c, ReadOnlySpan<card> cards)
    {
        if (c.isWildCard)
        {
            return WildUse;
        }

        var sets = _kind0 == TableController.SET || _kind1 == TableController.SET;
        var runs = _kind0 == TableController.RUN || _kind1 == TableController.RUN;
        var sameRank = 0;
        var near = 0;
        foreach (var x in cards)
        {
            if (x == c || x.isWildCard)
            {
                continue;
            }

            sameRank += x.number == c.number ? 1 : 0;
            var gap = Math.Abs(x.number - c.number);
            near |= x.type == c.type && gap is >= 1 and <= 2 ? 1 << (x.number - c.number + 2) : 0;
        }

        var use = sets ? sameRank : 0;
        return runs ? Math.Max(use, int.PopCount(near)) : use;
    }

    /// <summary>
    /// Whether the card fits an end of this meld of group <paramref name="group"/>, front before back
    /// (<paramref name="front"/> says which). Ask the melds seat by seat, group 0 before group 1, of the
    /// seats that have melded: the first that fits is the one.
    /// </summary>
    public bool Fits(ReadOnlySpan<card> meld, card c, int group, out bool front)
    {
        front = false;
        if (meld.Length == 0)
        {
            return false;
        }

        if (CardGroups.FitsFront(meld, c, GroupKind(group)))
        {
            front = true;
            return true;
        }

        return CardGroups.FitsBack(meld, c, GroupKind(group));
    }
}
