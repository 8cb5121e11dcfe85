namespace Velmoran.Game;

/// <summary>
/// The computer seat's search for the contract's two groups, run on small arrays instead of the hand's
/// list. It follows the search move for move: every candidate pair takes its cards out of the hand and
/// puts them back at its end, so a failed pair changes the hand's order exactly as it would on the list.
/// Hand order is kept as a stamp per card; "back at the end" is a fresh, higher stamp.
///
/// A pair also fails when a run it found would not pass the meld test (it reaches above the king).
///
/// One shortcut, which changes no outcome: once group 0 has failed for a candidate rank, every further
/// pair with that rank would fail the same way and put the same cards back in the same order, so those
/// pairs are skipped. This holds for a set (the failed search took every card of the rank and every wild
/// card) and for a run whose natural cards have no second copy in the hand; a run with copies is
/// searched pair by pair, since each pass takes the other copy.
/// </summary>
public sealed class MeldSearch
{
    private const int AnySuit = int.MinValue;

    private card[] _cards = new card[24];
    private int[] _number = new int[24];
    private int[] _type = new int[24];
    private bool[] _wild = new bool[24];
    private int[] _stamp = new int[24];
    private bool[] _taken = new bool[24];
    private int[] _order = new int[24];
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
    /// Searches the hand for the pair of groups of the contract row (kind and length of group 0, then of
    /// group 1) with the seat's two target suits. Leaves the hand as the search leaves it: after a failure
    /// every card is back in the hand in its new order; after a success the found cards are out of it.
    /// </summary>
    public bool Run(List<card> hand, int kind0, int length0, int kind1, int length1, int suit0, int suit1)
    {
        Load(hand);
        var bothSets = kind0 == TableController.SET && kind1 == TableController.SET;
        for (var c = 2; c <= 14; c++)
        {
            var group0Settled = false;
            for (var b = 2; b <= 14; b++)
            {
                if ((bothSets && c == b) || group0Settled)
                {
                    continue;
                }

                _length0 = 0;
                _length1 = 0;
                var found0 = FindGroup(kind0, length0, c, suit0, _group0, ref _length0);
                if (found0 && FindGroup(kind1, length1, b, suit1, _group1, ref _length1)
                    && !AllWild(_group0, _length0) && !AllWild(_group1, _length1)
                    && IsGroup(kind0, _group0, _length0) && IsGroup(kind1, _group1, _length1))
                {
                    Store(hand);
                    return true;
                }

                PutBack(_group0, _length0);
                PutBack(_group1, _length1);
                group0Settled = !found0 && (kind0 == TableController.SET || !HasCopies(_group0, _length0));
            }
        }

        Store(hand);
        return false;
    }

    private void Load(List<card> hand)
    {
        _count = hand.Count;
        if (_cards.Length < _count)
        {
            var size = Math.Max(_count, _cards.Length * 2);
            _cards = new card[size];
            _number = new int[size];
            _type = new int[size];
            _wild = new bool[size];
            _stamp = new int[size];
            _taken = new bool[size];
            _order = new int[size];
        }

        for (var i = 0; i < _count; i++)
        {
            var c = hand[i];
            _cards[i] = c;
            _number[i] = c.number;
            _type[i] = c.type;
            _wild[i] = c.isWildCard;
            _stamp[i] = i;
            _taken[i] = false;
        }

        _nextStamp = _count;
    }

    /// <summary>Writes the hand back: the cards not taken, in stamp order.</summary>
    private void Store(List<card> hand)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_taken[i])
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

        hand.Clear();
        for (var k = 0; k < kept; k++)
        {
            hand.Add(_cards[_order[k]]);
        }
    }

    private bool FindGroup(int kind, int length, int start, int suit, int[] into, ref int found)
    {
        for (var q = 0; q < length; q++)
        {
            var i = kind == TableController.SET ? Find(start, AnySuit) : Find(start + q, suit);
            if (i < 0)
            {
                return false;
            }

            _taken[i] = true;
            into[found++] = i;
        }

        return true;
    }

    /// <summary>The first card in hand order of this rank (and suit); failing that the first wild card; failing that -1.</summary>
    private int Find(int number, int suit)
    {
        int match = -1, wild = -1;
        int matchStamp = int.MaxValue, wildStamp = int.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            if (_taken[i])
            {
                continue;
            }

            var s = _stamp[i];
            if (_number[i] == number && (suit == AnySuit || _type[i] == suit))
            {
                if (s < matchStamp)
                {
                    matchStamp = s;
                    match = i;
                }
            }
            else if (_wild[i] && s < wildStamp)
            {
                wildStamp = s;
                wild = i;
            }
        }

        if (match >= 0)
        {
            return match;
        }

        // A card of the rank that is itself wild (a two) was found above; only a failed match falls back.
        return wild;
    }

    private bool AllWild(int[] group, int length)
    {
        for (var k = 0; k < length; k++)
        {
            if (!_wild[group[k]])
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
            _taken[i] = false;
            _stamp[i] = _nextStamp++;
        }
    }

    /// <summary>Whether a natural card of the group has a second copy (same rank and suit) in the hand.</summary>
    private bool HasCopies(int[] group, int length)
    {
        for (var k = 0; k < length; k++)
        {
            var i = group[k];
            if (_wild[i])
            {
                continue;
            }

            for (var j = 0; j < _count; j++)
            {
                if (j != i && _number[j] == _number[i] && _type[j] == _type[i])
                {
                    return true;
                }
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
