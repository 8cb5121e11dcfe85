namespace Velmoran.Game;

// What the seat-0 pointer player wants: the contract's groups, the card it has least use for, whether
// a discard on offer helps it, and which meld end a card fits.
public sealed partial class Seat0PointerPlayer
{
    /// <summary>How useful a wild card counts for a seat that has not melded: more than any natural card.</summary>
    private const int WildUse = 10;

    /// <summary>A card that joins two of the hand's cards (a third of a rank, or between run neighbours) is worth taking.</summary>
    private const int WorthTaking = 2;

    /// <summary>A purchase brings a penalty card too; past this many cards the hand is big enough.</summary>
    private const int MostCardsToBuyInto = 14;

    private readonly List<card> _selection = [];
    private readonly List<card> _group0 = [];
    private readonly List<card> _group1 = [];

    /// <summary>The groups to meld this turn, found once per state: false when the hand does not hold the contract.</summary>
    private bool Plan()
    {
        if (_planMadeAt != _stateChanges)
        {
            _planMadeAt = _stateChanges;
            _plan.Clear();
            if (FindContract(_table.hand[Seat].AsSpan()))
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
        }

        return _plan.Count > 0;
    }

    /// <summary>
    /// The next card to drag to the hand's right end before the plan's cards are selected, or null when
    /// the selection in hand order already makes the contract. When one group already reads as its
    /// kind in hand order, only the other group's cards go right, in the plan's order (the meld check
    /// takes either group first); otherwise all the plan's cards go right in the plan's order.
    /// </summary>
    private card? NextToMoveRight()
    {
        var hand = _table.hand[Seat];
        SortByHand(_selection, _plan, 0, _plan.Count, hand);
        if (IsContract(_selection, first: 0) || IsContract(_selection, first: 1))
        {
            return null;
        }

        var l0 = _table.GroupLength(0);
        for (var g = 0; g < 2; g++)
        {
            // The group that stays must read as its kind in hand order, and none of its cards may stand in the other's way.
            var (start, count) = g == 0 ? (0, l0) : (l0, _plan.Count - l0);
            SortByHand(_selection, _plan, start, count, hand);
            if (CardGroups.Passes(new ListRow(_selection), _table.GroupKind(g)))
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
        var firstLength = _table.GroupLength(first);
        _group0.Clear();
        _group1.Clear();
        for (var i = 0; i < cards.Count; i++)
        {
            ((i < firstLength) == (first == 0) ? _group0 : _group1).Add(cards[i]);
        }

        return _group0.Count == _table.GroupLength(0)
            && CardGroups.Passes(new ListRow(_group0), _table.GroupKind(0)) && CardGroups.Passes(new ListRow(_group1), _table.GroupKind(1));
    }

    /// <summary>Fills <paramref name="into"/> with <paramref name="count"/> cards of the plan from <paramref name="start"/>, in the order they stand in the hand.</summary>
    private static void SortByHand(List<card> into, List<card> plan, int start, int count, Pile hand)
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
    private static int TailMatching(Pile hand, List<card> plan)
    {
        for (var k = Math.Min(plan.Count, hand.Count); k > 0; k--)
        {
            var matches = true;
            for (var i = 0; i < k && matches; i++)
            {
                matches = hand[hand.Count - k + i] == plan[i];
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
        var m = _table;
        int k0 = m.GroupKind(0), l0 = m.GroupLength(0), k1 = m.GroupKind(1), l1 = m.GroupLength(1);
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

    /// <summary>Whether the card on the discard pile is worth taking (or, with its penalty card, buying).</summary>
    private bool Wants(card top, bool buying)
    {
        var m = _table;
        var hand = m.hand[Seat];
        if (m.alreadyMeld[Seat] || (buying && hand.Count > MostCardsToBuyInto))
        {
            return false;
        }

        if (top.isWildCard)
        {
            return true;
        }

        // A card that completes a group of the contract joins two of the hand's cards at least.
        return Use(top, hand.AsSpan()) >= WorthTaking;
    }

    /// <summary>
    /// The hand card to discard: the one of least use to the contract, the one with the most points among
    /// those, the first in hand order among equals. A seat that has melded only counts points.
    /// </summary>
    private card LeastUseful()
    {
        var m = _table;
        var cards = m.hand[Seat].AsSpan();
        var melded = m.alreadyMeld[Seat];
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

        var m = _table;
        var sets = m.GroupKind(0) == TableController.SET || m.GroupKind(1) == TableController.SET;
        var runs = m.GroupKind(0) == TableController.RUN || m.GroupKind(1) == TableController.RUN;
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

    /// <summary>The first meld end, seat by seat and group 0 before group 1, front before back, that the card fits.</summary>
    private (Pile? Pile, bool Front) FittingEnd(card c)
    {
        var m = _table;
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            if (!m.alreadyMeld[seat])
            {
                continue;
            }

            for (var g = 0; g < 2; g++)
            {
                var pile = m.meldZone[seat, g];
                if (pile.Count == 0)
                {
                    continue;
                }

                if (CardGroups.FitsFront(pile, c, m.GroupKind(g)))
                {
                    return (pile, true);
                }

                if (CardGroups.FitsBack(pile, c, m.GroupKind(g)))
                {
                    return (pile, false);
                }
            }
        }

        return (null, false);
    }
}
