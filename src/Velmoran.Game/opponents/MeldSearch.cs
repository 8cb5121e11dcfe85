using System.Numerics;

namespace Velmoran.Game;

/// <summary>
/// The computer seat's search for the contract's two groups, run on bit masks instead of the hand's
/// list. It follows the search move for move: every candidate pair takes its cards out of the hand and
/// puts them back at its end, so a failed pair changes the hand's order exactly as it would on the list.
/// Hand order is kept as a stamp per card; "back at the end" is a fresh, higher stamp.
///
/// A card is found among the cards of one rank (and suit), or failing that among the wild cards: each
/// such class is a bit mask over the hand, and the first card in hand order is the one of the class's
/// few cards with the lowest stamp. So a pair costs a handful of operations per card it takes rather
/// than a walk over the whole hand.
///
/// A pair also fails when a run it found would not pass the meld test (it reaches above the king).
///
/// One shortcut, which changes no outcome: once group 0 has failed for a candidate rank, every further
/// pair with that rank would fail the same way and put the same cards back in the same order, so those
/// pairs are skipped. This holds for a set (the failed search took every card of the rank and every wild
/// card) and for a run whose natural cards have no second copy in the hand; a run with copies is
/// searched pair by pair, since each pass takes the other copy.
///
/// A second shortcut, which changes no outcome either: group 0 of the next pair with the same rank is
/// the same cards in the same order when none of the cards its steps chose among lies outside the
/// groups just put back (those now come before them in hand order), so it is not searched again.
/// </summary>
public sealed class MeldSearch
{
    /// <summary>The most cards a hand may hold for the search: one bit each. A hand holds at most 19.</summary>
    public const int MaxHand = 64;

    /// <summary>Ranks a search asks for: 2 up to a run of seven from the highest candidate rank, 14.</summary>
    private const int RankSlots = 32;

    /// <summary>Suits 1 to 4; a joker's suit (-1) has no slot.</summary>
    private const int SuitSlots = 5;

    private readonly card[] _cards = new card[MaxHand];
    private readonly card[] _handOrder = new card[MaxHand];
    private int _handCount;
    private readonly int[] _stamp = new int[MaxHand];
    private readonly int[] _order = new int[MaxHand];

    // Per rank and per suit, the hand's cards of that rank (wild twos included) and of that suit.
    private readonly ulong[] _rank = new ulong[RankSlots];
    private readonly ulong[] _suit = new ulong[SuitSlots];
    private ulong _wild;
    private ulong _taken;
    private int _count;
    private int _nextStamp;

    private readonly int[] _group0 = new int[16];
    private readonly int[] _group1 = new int[16];
    private int _length0;
    private int _length1;

    /// <summary>The cards found for group 0 after a successful search, in the order found.</summary>
    public IEnumerable<card> Group0 => _group0.Take(_length0).Select(i => _cards[i]);

    /// <summary>The cards found for group 1 after a successful search, in the order found.</summary>
    public IEnumerable<card> Group1 => _group1.Take(_length1).Select(i => _cards[i]);

    public card Group0Card(int i) => _cards[_group0[i]];

    public card Group1Card(int i) => _cards[_group1[i]];

    public int Group0Count => _length0;

    public int Group1Count => _length1;

    /// <summary>
    /// The hand as the last search leaves it: after a failure every card in its new order; after a
    /// success the cards not found, in their new order (the found cards are out of it).
    /// </summary>
    public ReadOnlySpan<card> HandOrder => _handOrder.AsSpan(0, _handCount);

    /// <summary>
    /// Searches the hand for the pair of groups of the contract row (kind and length of group 0, then of
    /// group 1) with the seat's two target suits. Leaves the hand as the search leaves it: after a failure
    /// every card is back in the hand in its new order; after a success the found cards are out of it.
    /// The hand itself is only read; <see cref="HandOrder"/> gives the order the search leaves.
    /// </summary>
    public bool Run(ReadOnlySpan<card> hand, int kind0, int length0, int kind1, int length1, int suit0, int suit1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(hand.Length, MaxHand, nameof(hand));
        Load(hand);
        var bothSets = kind0 == TableController.SET && kind1 == TableController.SET;
        for (var c = 2; c <= 14; c++)
        {
            // Group 0's cards as last found, and every card its steps chose among.
            var sameGroup0 = false;
            var cards0 = 0UL;
            var choices0 = 0UL;
            for (var b = 2; b <= 14; b++)
            {
                if (bothSets && c == b)
                {
                    continue;
                }

                bool found0;
                if (sameGroup0)
                {
                    // The last pair's group 0 again: take the same cards.
                    _taken = cards0;
                    found0 = true;
                }
                else
                {
                    _length0 = 0;
                    choices0 = 0;
                    found0 = FindGroup(kind0, length0, c, suit0, _group0, ref _length0, ref choices0);
                    cards0 = _taken;
                }

                _length1 = 0;
                var choices1 = 0UL;
                if (found0 && FindGroup(kind1, length1, b, suit1, _group1, ref _length1, ref choices1)
                    && !AllWild(_group0, _length0) && !AllWild(_group1, _length1)
                    && IsGroup(kind0, _group0, _length0) && IsGroup(kind1, _group1, _length1))
                {
                    Store();
                    return true;
                }

                var cards1 = _taken & ~cards0;
                PutBack(_group0, _length0);
                PutBack(_group1, _length1);
                if (!found0 && (kind0 == TableController.SET || !HasCopies(_group0, _length0)))
                {
                    break;
                }

                // Group 0's cards now follow every card outside the two groups, and group 1's follow
                // them; so its steps choose the same cards again unless a card they chose among lies
                // outside both groups.
                sameGroup0 = found0 && (choices0 & ~cards0 & ~cards1) == 0;
            }
        }

        Store();
        return false;
    }

    private void Load(ReadOnlySpan<card> hand)
    {
        _count = hand.Length;
        Array.Clear(_rank);
        Array.Clear(_suit);
        _wild = 0;
        _taken = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = hand[i];
            var bit = 1UL << i;
            _cards[i] = c;
            _stamp[i] = i;
            if ((uint)c.number < RankSlots)
            {
                _rank[c.number] |= bit;
            }

            if ((uint)c.type < SuitSlots)
            {
                _suit[c.type] |= bit;
            }

            if (c.isWildCard)
            {
                _wild |= bit;
            }
        }

        _nextStamp = _count;
    }

    /// <summary>Writes the hand's new order: the cards not taken, in stamp order.</summary>
    private void Store()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if ((_taken & (1UL << i)) != 0)
            {
                continue;
            }

            // Insertion by stamp; hands hold at most 19 cards.
            var j = kept++;
            while (j > 0 && _stamp[_order[j - 1]] > _stamp[i])
            {
                _order[j] = _order[j - 1];
                j--;
            }

            _order[j] = i;
        }

        for (var k = 0; k < kept; k++)
        {
            _handOrder[k] = _cards[_order[k]];
        }

        _handCount = kept;
    }

    /// <summary>Takes the group's cards step by step; <paramref name="choices"/> gathers the cards each step chose among.</summary>
    private bool FindGroup(int kind, int length, int start, int suit, int[] into, ref int found, ref ulong choices)
    {
        // A set asks for one rank in any suit every time; a run for the next rank of its suit.
        var set = kind == TableController.SET;
        for (var q = 0; q < length; q++)
        {
            var i = set ? Find(OfRank(start), ref choices) : Find(OfRank(start + q) & OfSuit(suit), ref choices);
            if (i < 0)
            {
                return false;
            }

            _taken |= 1UL << i;
            into[found++] = i;
        }

        return true;
    }

    /// <summary>The first card in hand order among these cards of the rank (and suit); failing that the first wild card; failing that -1.</summary>
    private int Find(ulong ofRank, ref ulong choices)
    {
        // A card of the rank that is itself wild (a two) is a match; only a failed match falls back.
        var match = ofRank & ~_taken;
        if (match == 0)
        {
            match = _wild & ~_taken;
        }

        choices |= match;
        return First(match);
    }

    private ulong OfRank(int number) => (uint)number < RankSlots ? _rank[number] : 0;

    private ulong OfSuit(int type) => (uint)type < SuitSlots ? _suit[type] : 0;

    /// <summary>The card of the mask that comes first in hand order (the lowest stamp); -1 for none.</summary>
    private int First(ulong cards)
    {
        if ((cards & (cards - 1)) == 0)
        {
            return cards == 0 ? -1 : BitOperations.TrailingZeroCount(cards);
        }

        var first = -1;
        var firstStamp = int.MaxValue;
        while (cards != 0)
        {
            var i = BitOperations.TrailingZeroCount(cards);
            cards &= cards - 1;
            if (_stamp[i] < firstStamp)
            {
                firstStamp = _stamp[i];
                first = i;
            }
        }

        return first;
    }

    private bool AllWild(int[] group, int length)
    {
        for (var k = 0; k < length; k++)
        {
            if ((_wild & (1UL << group[k])) == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether the found cards make a group of their kind. A set of found cards always does; a run can
    /// reach above the king (a wild card standing for rank 14), which the meld test refuses. Taking such
    /// a pair would send the seat back to the same search after every refused meld, for ever.
    /// </summary>
    private bool IsGroup(int kind, int[] group, int length) =>
        kind != TableController.RUN || CardGroups.IsRun(new FoundRow(_cards, group, length));

    private void PutBack(int[] group, int length)
    {
        for (var k = 0; k < length; k++)
        {
            var i = group[k];
            _taken &= ~(1UL << i);
            _stamp[i] = _nextStamp++;
        }
    }

    /// <summary>Whether a natural card of the group has a second copy (same rank and suit) in the hand.</summary>
    private bool HasCopies(int[] group, int length)
    {
        for (var k = 0; k < length; k++)
        {
            var i = group[k];
            var bit = 1UL << i;
            if ((_wild & bit) != 0)
            {
                continue;
            }

            var c = _cards[i];
            if ((OfRank(c.number) & OfSuit(c.type) & ~bit) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private readonly struct FoundRow(card[] cards, int[] group, int length) : ICardRow
    {
        public int Count => length;

        public card this[int index] => cards[group[index]];
    }
}
