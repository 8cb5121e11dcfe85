using System.Numerics;
using System.Runtime.CompilerServices;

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
    private Stamps _stamp;
    private readonly int[] _order = new int[MaxHand];

    // Per rank and per suit, the hand's cards of that rank (wild twos included) and of that suit.
    private readonly ulong[] _rank = new ulong[RankSlots];
    private readonly ulong[] _suit = new ulong[SuitSlots];
    private readonly ulong[] _want0 = new ulong[RankSlots];
    private readonly ulong[] _want1 = new ulong[RankSlots];
    private ulong _wild;
    private ulong _taken;
    private int _count;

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
        var set0 = kind0 == TableController.SET;
        var set1 = kind1 == TableController.SET;
        var bothSets = set0 && set1;

        // Per rank, the cards a step of each group may take there before it falls back on a wild card.
        var want0 = _want0;
        var want1 = _want1;
        Want(want0, set0, suit0);
        Want(want1, set1, suit1);
        var wild = _wild;
        var group0 = _group0;
        var group1 = _group1;
        var next = _count;

        // Every pair puts group 0 back before group 1, but group 0's new stamps are written only once a
        // step may read them: while the next pairs take the same group 0 again, no step chooses among
        // its cards. Until then they wait here, as the first stamp of the last put-back (or -1).
        var waiting = -1;
        var length0Found = 0;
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

                // Every pair starts from a hand with no card taken.
                var taken = 0UL;
                bool found0;
                if (sameGroup0)
                {
                    // The last pair's group 0 again: take the same cards.
                    taken = cards0;
                    found0 = true;
                }
                else
                {
                    Stamp(group0, length0Found, waiting);
                    waiting = -1;
                    length0Found = 0;
                    choices0 = 0;
                    found0 = Take(want0, set0, length0, c, group0, ref length0Found, ref taken, ref choices0);
                    cards0 = taken;
                }

                var length1Found = 0;
                var choices1 = 0UL;
                if (found0 && Take(want1, set1, length1, b, group1, ref length1Found, ref taken, ref choices1)
                    && (cards0 & ~wild) != 0 && (taken & ~cards0 & ~wild) != 0
                    && IsGroup(kind0, group0, length0Found) && IsGroup(kind1, group1, length1Found))
                {
                    // Group 0's waiting stamps, if any, are those of cards the hand no longer holds.
                    _taken = taken;
                    _length0 = length0Found;
                    _length1 = length1Found;
                    Store();
                    return true;
                }

                var cards1 = taken & ~cards0;
                waiting = next;
                next += length0Found;
                Stamp(group1, length1Found, next);
                next += length1Found;
                if (!found0 && (set0 || !HasCopies(group0, length0Found)))
                {
                    break;
                }

                // Group 0's cards now follow every card outside the two groups, and group 1's follow
                // them; so its steps choose the same cards again unless a card they chose among lies
                // outside both groups.
                sameGroup0 = found0 && (choices0 & ~cards0 & ~cards1) == 0;
            }
        }

        Stamp(group0, length0Found, waiting);
        _taken = 0;
        Store();
        return false;
    }

    /// <summary>Per rank, the cards of the hand a step may take: every card of the rank for a set, those of the suit too for a run.</summary>
    private void Want(ulong[] want, bool set, int suit)
    {
        var ofSuit = set ? ulong.MaxValue : OfSuit(suit);
        for (var r = 0; r < RankSlots; r++)
        {
            want[r] = _rank[r] & ofSuit;
        }
    }

    /// <summary>
    /// Takes a group's cards step by step from <paramref name="start"/>: the same rank every step for a
    /// set, the next rank for a run. <paramref name="choices"/> gathers the cards each step chose among.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Take(ulong[] want, bool set, int length, int start, int[] into, ref int found, ref ulong taken, ref ulong choices)
    {
        for (var q = 0; q < length; q++)
        {
            // A card of the rank that is itself wild (a two) is a match; only a failed match falls back.
            var match = want[(set ? start : start + q) & (RankSlots - 1)] & ~taken;
            if (match == 0)
            {
                match = _wild & ~taken;
                if (match == 0)
                {
                    return false;
                }
            }

            choices |= match;
            var i = First(match);
            taken |= 1UL << i;
            into[found++] = i;
        }

        return true;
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

    private ulong OfRank(int number) => (uint)number < RankSlots ? _rank[number] : 0;

    private ulong OfSuit(int type) => (uint)type < SuitSlots ? _suit[type] : 0;

    /// <summary>The card of the mask (which holds one at least) that comes first in hand order: the lowest stamp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int First(ulong cards)
    {
        var first = BitOperations.TrailingZeroCount(cards);
        cards &= cards - 1;
        if (cards == 0)
        {
            return first;
        }

        var firstStamp = _stamp[first & (MaxHand - 1)];
        do
        {
            var i = BitOperations.TrailingZeroCount(cards);
            cards &= cards - 1;
            var stamp = _stamp[i & (MaxHand - 1)];
            if (stamp < firstStamp)
            {
                firstStamp = stamp;
                first = i;
            }
        }
        while (cards != 0);

        return first;
    }

    /// <summary>
    /// Whether the found cards make a group of their kind. A set of found cards always does; a run can
    /// reach above the king (a wild card standing for rank 14), which the meld test refuses. Taking such
    /// a pair would send the seat back to the same search after every refused meld, for ever.
    /// </summary>
    private bool IsGroup(int kind, int[] group, int length) =>
        kind != TableController.RUN || CardGroups.IsRun(new FoundRow(_cards, group, length));

    /// <summary>Gives the group's cards the stamps from <paramref name="first"/> on, in group order; -1 gives none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Stamp(int[] group, int length, int first)
    {
        if (first < 0)
        {
            return;
        }

        for (var k = 0; k < length; k++)
        {
            _stamp[group[k] & (MaxHand - 1)] = first + k;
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

    /// <summary>One stamp per card of the hand, in place.</summary>
    [InlineArray(MaxHand)]
    private struct Stamps
    {
        private int _first;
    }

    private readonly struct FoundRow(card[] cards, int[] group, int length) : ICardRow
    {
        public int Count => length;

        public card this[int index] => cards[group[index]];
    }
}
