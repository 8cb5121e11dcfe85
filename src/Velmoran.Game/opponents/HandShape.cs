namespace Velmoran.Game;

/// <summary>
/// A hand as counts: natural cards per suit and rank, and the number of wild cards. It answers how
/// far the hand is from the current contract's two groups: the fewest cards still missing, wild
/// cards filling gaps, over every pair of candidate groups (a set of one rank, a run of one suit from
/// one start) that do not share a card. Small and allocation-free, so the stronger crews can ask it
/// many times a decision.
/// </summary>
public sealed class HandShape
{
    /// <summary>Cell of a natural card: suit 1 to 4 times 16 plus rank 1 to 13.</summary>
    public static int Cell(int suit, int rank) => (suit << 4) | rank;

    private const int Candidates = 6;
    private readonly int[] _cells = new int[5 * 16];
    private readonly int[] _rankTotals = new int[16];
    private readonly int[] _setRank = new int[Candidates];
    private readonly int[] _setNeed = new int[Candidates];
    private readonly int[] _runSuit = new int[Candidates];
    private readonly int[] _runStart = new int[Candidates];
    private readonly int[] _runNeed = new int[Candidates];

    /// <summary>Wild cards held (twos and jokers).</summary>
    public int Wilds { get; private set; }

    /// <summary>Cards held.</summary>
    public int Count { get; private set; }

    /// <summary>The penalty points held.</summary>
    public int Points { get; private set; }

    public int this[int suit, int rank] => _cells[Cell(suit, rank)];

    public int RankTotal(int rank) => _rankTotals[rank];

    public void Clear()
    {
        Array.Clear(_cells);
        Array.Clear(_rankTotals);
        Wilds = 0;
        Count = 0;
        Points = 0;
    }

    public void Fill(IEnumerable<card> cards)
    {
        Clear();
        foreach (var c in cards)
        {
            Add(c);
        }
    }

    public void Add(card c) => Add(c.isWildCard, c.type, c.number, c.value, 1);

    public void Remove(card c) => Add(c.isWildCard, c.type, c.number, c.value, -1);

    /// <summary>Adds (or with <paramref name="n"/> = -1 removes) one card by its face.</summary>
    public void Add(bool wild, int suit, int rank, int value, int n)
    {
        Count += n;
        Points += n * value;
        if (wild)
        {
            Wilds += n;
            return;
        }

        _cells[Cell(suit, rank)] += n;
        _rankTotals[rank] += n;
    }

    /// <summary>
    /// The fewest cards missing from the contract (k0, l0, k1, l1), 0 when the hand holds it. Each group
    /// keeps at least one natural card; two sets never share a rank; an ace counts low only.
    /// </summary>
    public int Missing(int k0, int l0, int k1, int l1)
    {
        var need = Need(k0, l0, k1, l1);
        return Math.Max(0, need - Wilds);
    }

    /// <summary>
    /// After <see cref="Need"/>: the cards missing from the kept candidate groups, summed; smaller when
    /// the hand has more than one way towards the contract.
    /// </summary>
    public int Breadth { get; private set; }

    /// <summary>Natural cards missing from the best pair of groups, before wild cards fill them.</summary>
    public int Need(int k0, int l0, int k1, int l1)
    {
        var best = int.MaxValue;
        Breadth = 0;
        if (k0 == TableController.SET && k1 == TableController.SET)
        {
            var n = BestSets(Math.Max(l0, l1));
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    best = Math.Min(best, _setNeed[i] + _setNeed[j]);
                }
            }
        }
        else if (k0 == TableController.RUN && k1 == TableController.RUN)
        {
            var n = BestRuns(l0);
            for (var i = 0; i < n; i++)
            {
                for (var j = i; j < n; j++)
                {
                    best = Math.Min(best, _runNeed[i] + _runNeed[j] + RunOverlap(_runSuit[i], _runStart[i], _runSuit[j], _runStart[j], l0));
                }
            }
        }
        else
        {
            var setLength = k0 == TableController.SET ? l0 : l1;
            var runLength = k0 == TableController.RUN ? l0 : l1;
            var ns = BestSets(setLength);
            var nr = BestRuns(runLength);
            for (var i = 0; i < ns; i++)
            {
                var r = _setRank[i];
                for (var j = 0; j < nr; j++)
                {
                    var extra = 0;
                    var s = _runStart[j];
                    if (r >= s && r < s + runLength && _cells[Cell(_runSuit[j], r)] > 0 && _rankTotals[r] <= setLength)
                    {
                        // The run takes one of the set's naturals; the set keeps at least one.
                        extra = _rankTotals[r] > 1 ? 1 : 99;
                    }

                    best = Math.Min(best, _setNeed[i] + _runNeed[j] + extra);
                }
            }
        }

        return best == int.MaxValue ? 99 : best;
    }

    /// <summary>The naturals a hand holds towards a set of this rank and length (at most the length).</summary>
    public int SetHeld(int rank, int length) => Math.Min(length, _rankTotals[rank]);

    /// <summary>The positions a run of this suit from this start holds with naturals.</summary>
    public int RunHeld(int suit, int start, int length)
    {
        var held = 0;
        for (var r = start; r < start + length; r++)
        {
            held += _cells[Cell(suit, r)] > 0 ? 1 : 0;
        }

        return held;
    }

    /// <summary>The best sets of the hand; returns how many candidates were kept.</summary>
    private int BestSets(int length)
    {
        var n = 0;
        for (var rank = 1; rank <= 13; rank++)
        {
            var held = Math.Min(length, _rankTotals[rank]);
            if (held == 0)
            {
                continue;
            }

            n = Keep(_setRank, null, _setNeed, n, rank, 0, length - held);
        }

        Sum(_setNeed, n, length);
        return n;
    }

    private int BestRuns(int length)
    {
        var n = 0;
        for (var suit = 1; suit <= 4; suit++)
        {
            var baseCell = suit << 4;
            var held = 0;
            for (var r = 1; r <= 13; r++)
            {
                held += _cells[baseCell + r] > 0 ? 1 : 0;
                var start = r - length + 1;
                if (start >= 2)
                {
                    held -= _cells[baseCell + start - 1] > 0 ? 1 : 0;
                }

                if (start >= 1 && held > 0)
                {
                    n = Keep(_runSuit, _runStart, _runNeed, n, suit, start, length - held);
                }
            }
        }

        Sum(_runNeed, n, length);
        return n;
    }

    private void Sum(int[] need, int n, int length)
    {
        for (var i = 0; i < Candidates; i++)
        {
            Breadth += i < n ? need[i] : length;
        }
    }

    // Keeps the candidates with the smallest need, at most Candidates of them, unordered.
    private static int Keep(int[] a, int[]? b, int[] need, int n, int x, int y, int needed)
    {
        if (n < Candidates)
        {
            a[n] = x;
            if (b is not null)
            {
                b[n] = y;
            }

            need[n] = needed;
            return n + 1;
        }

        var worst = 0;
        for (var i = 1; i < n; i++)
        {
            if (need[i] > need[worst])
            {
                worst = i;
            }
        }

        if (needed < need[worst])
        {
            a[worst] = x;
            if (b is not null)
            {
                b[worst] = y;
            }

            need[worst] = needed;
        }

        return n;
    }

    // Two runs of one suit that overlap compete for the single naturals of their common ranks (a run
    // paired with itself needs every natural twice).
    private int RunOverlap(int suitA, int startA, int suitB, int startB, int length)
    {
        if (suitA != suitB)
        {
            return 0;
        }

        var from = Math.Max(startA, startB);
        var to = Math.Min(startA, startB) + length;
        var extra = 0;
        for (var r = from; r < to; r++)
        {
            extra += _cells[Cell(suitA, r)] == 1 ? 1 : 0;
        }

        return extra;
    }
}
