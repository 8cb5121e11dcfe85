using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Level 2, a card counter with a good sense of its hand: it measures every hand by the cards still
/// missing from the contract (<see cref="HandShape"/>), takes or buys the discard only when it brings
/// the contract closer, melds as soon as the hand holds the contract, lays off every card that fits,
/// and discards the card it needs least, the dearer one first, and not one the next seat was seen to
/// collect. It needs no random numbers; level 3 builds on it.
/// </summary>
public class CrewHeuristic : ICrewStrategy
{
    /// <summary>What one card missing from the contract weighs against the other terms of a hand's score.</summary>
    protected const double MissingWeight = 10;

    private readonly List<card> _group0 = [];
    private readonly List<card> _group1 = [];
    private readonly List<card> _used = [];
    private readonly List<card> _best0 = [];
    private readonly List<card> _best1 = [];

    public CrewHeuristic(ulong seed, int seat)
    {
        Seed = SeededRandom.Derive(seed, seat);
    }

    public virtual int Level => 2;

    /// <summary>The seat's own seed, from the table's; each decision derives its stream from it.</summary>
    protected ulong Seed { get; }

    /// <summary>The hand being judged; filled from the view at each decision.</summary>
    protected HandShape Shape { get; } = new();

    public virtual bool TakesDiscard(SeatView view)
    {
        if (view.DiscardTop is not { } top)
        {
            return false;
        }

        if (top.isWildCard)
        {
            return true;
        }

        Shape.Fill(view.Hand);
        var now = Missing(view);
        Shape.Add(top);
        return Missing(view) < now;
    }

    public virtual bool Buys(SeatView view)
    {
        if (view.DiscardTop is not { } top || view.Hand.Count > 16)
        {
            return false;
        }

        Shape.Fill(view.Hand);
        var now = Missing(view);
        Shape.Add(top);
        var after = Missing(view);
        return top.isWildCard || (after < now && after <= 2 && MeldedOthers(view) < 2);
    }

    public virtual CrewMeld? Meld(SeatView view)
    {
        Shape.Fill(view.Hand);
        return Missing(view) == 0 ? BuildMeld(view) : null;
    }

    public virtual card? LayOff(SeatView view)
    {
        card? wild = null;
        foreach (var c in view.Hand)
        {
            if (!view.FitsAMeld(c))
            {
                continue;
            }

            // Natural cards first: a wild card fits almost anywhere, later too.
            if (!c.isWildCard)
            {
                return c;
            }

            wild ??= c;
        }

        return wild;
    }

    public virtual card Discard(SeatView view)
    {
        var hand = view.Hand;
        if (view.Melded(view.Seat))
        {
            return DearestLoose(view);
        }

        Shape.Fill(hand);
        card? best = null;
        var bestScore = double.NegativeInfinity;
        foreach (var c in hand)
        {
            var score = DiscardScore(view, c);
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best ?? hand[0];
    }

    /// <summary>The score of the hand held in <see cref="Shape"/>: higher is better.</summary>
    protected double Score(SeatView view)
    {
        var need = Shape.Need(view.K0, view.L0, view.K1, view.L1);
        var missing = Math.Max(0, need - Shape.Wilds);
        return (-MissingWeight * missing) - (0.25 * Shape.Breadth) - (0.03 * Shape.Points);
    }

    protected int Missing(SeatView view) => Shape.Missing(view.K0, view.L0, view.K1, view.L1);

    /// <summary>The score of the hand in <see cref="Shape"/> without <paramref name="c"/>, less what the card would give the next seat.</summary>
    protected double DiscardScore(SeatView view, card c)
    {
        if (c.isWildCard)
        {
            return -1000;
        }

        Shape.Remove(c);
        var score = Score(view);
        Shape.Add(c);
        return score - Danger(view, c);
    }

    /// <summary>How much the next seat, by the cards it was seen to take, seems to want this card.</summary>
    protected static double Danger(SeatView view, card c)
    {
        var next = (view.Seat + 1) % 4;
        if (view.Melded(next))
        {
            return 0;
        }

        var danger = 0.0;
        var sets = view.K0 == TableController.SET || view.K1 == TableController.SET;
        var runs = view.K0 == TableController.RUN || view.K1 == TableController.RUN;
        foreach (var k in view.KnownIn(next))
        {
            if (k.isWildCard)
            {
                continue;
            }

            if (sets && k.number == c.number)
            {
                danger += 3;
            }
            else if (runs && k.type == c.type && Math.Abs(k.number - c.number) <= 2)
            {
                danger += 2;
            }
        }

        return Math.Min(danger, 6);
    }

    protected static int MeldedOthers(SeatView view)
    {
        var n = 0;
        for (var s = 0; s < 4; s++)
        {
            n += s != view.Seat && view.Melded(s) ? 1 : 0;
        }

        return n;
    }

    /// <summary>A melded seat's discard: the dearest natural card (none of its cards fits a meld by now); a wild card only when nothing else is left.</summary>
    private static card DearestLoose(SeatView view)
    {
        card? best = null;
        foreach (var c in view.Hand)
        {
            if (c.isWildCard)
            {
                continue;
            }

            var better = best is null
                || (view.FitsAMeld(best) && !view.FitsAMeld(c))
                || (view.FitsAMeld(best) == view.FitsAMeld(c) && c.value > best.value);
            if (better)
            {
                best = c;
            }
        }

        return best ?? view.Hand[0];
    }

    /// <summary>
    /// The two groups the hand holds, as cards: of every pair of candidate groups that the hand
    /// completes, the one that uses the fewest wild cards and lays down the most points.
    /// </summary>
    private CrewMeld? BuildMeld(SeatView view)
    {
        _best0.Clear();
        _best1.Clear();
        var bestPreference = double.NegativeInfinity;
        for (var a = FirstCandidate(view.K0); a <= LastCandidate(view.K0, view.L0); a++)
        {
            if (!Possible(view.K0, view.L0, a))
            {
                continue;
            }

            for (var b = FirstCandidate(view.K1); b <= LastCandidate(view.K1, view.L1); b++)
            {
                if (!Possible(view.K1, view.L1, b))
                {
                    continue;
                }

                if (view.K0 == TableController.SET && view.K1 == TableController.SET && a == b)
                {
                    continue;
                }

                for (var order = 0; order < (BuildsEitherGroupFirst ? 2 : 1); order++)
                {
                    _used.Clear();
                    var built = order == 0
                        ? Build(view, view.K0, view.L0, a, _group0) && Build(view, view.K1, view.L1, b, _group1)
                        : Build(view, view.K1, view.L1, b, _group1) && Build(view, view.K0, view.L0, a, _group0);
                    if (!built)
                    {
                        continue;
                    }

                    var wilds = 0;
                    var points = 0;
                    foreach (var c in _used)
                    {
                        wilds += c.isWildCard ? 1 : 0;
                        points += c.value;
                    }

                    var preference = MeldPreference(view, _group0, _group1, _used, wilds, points);
                    if (preference > bestPreference)
                    {
                        bestPreference = preference;
                        _best0.Clear();
                        _best0.AddRange(_group0);
                        _best1.Clear();
                        _best1.AddRange(_group1);
                    }
                }
            }
        }

        return _best0.Count == 0 ? null : new CrewMeld([.. _best0], [.. _best1]);
    }

    /// <summary>
    /// Whether the search for a meld also builds group 1 before group 0, so that a run may take a card of
    /// the set's rank and the set a wild card in its place.
    /// </summary>
    protected virtual bool BuildsEitherGroupFirst => false;

    /// <summary>How much the seat likes laying down these two groups: the fewest wild cards, then the most points.</summary>
    protected virtual double MeldPreference(SeatView view, List<card> group0, List<card> group1, List<card> used, int wilds, int points) =>
        (-1000.0 * wilds) + points;

    // Candidates: a set by its rank (1, 3 to 13); a run by suit and start, numbered (suit - 1) * 16 + start.
    private static int FirstCandidate(int kind) => kind == TableController.SET ? 1 : 1;

    private static int LastCandidate(int kind, int length) => kind == TableController.SET ? 13 : (3 * 16) + 14 - length;

    // Whether the hand alone, wild cards and all, holds enough towards this candidate group.
    private bool Possible(int kind, int length, int candidate)
    {
        if (kind == TableController.SET)
        {
            var held = candidate == 2 ? 0 : Shape.SetHeld(candidate, length);
            return held > 0 && held + Shape.Wilds >= length;
        }

        var start = candidate % 16;
        if (start < 1 || start + length - 1 > 13)
        {
            return false;
        }

        var run = Shape.RunHeld((candidate / 16) + 1, start, length);
        return run > 0 && run + Shape.Wilds >= length;
    }

    private bool Build(SeatView view, int kind, int length, int candidate, List<card> into)
    {
        into.Clear();
        var naturals = 0;
        if (kind == TableController.SET)
        {
            if (candidate == 2)
            {
                return false;
            }

            foreach (var c in view.Hand)
            {
                if (into.Count < length && !c.isWildCard && c.number == candidate && !_used.Contains(c))
                {
                    into.Add(c);
                    naturals++;
                }
            }

            while (into.Count < length && NextWild(view) is { } w)
            {
                into.Add(w);
                _used.Add(w);
            }

            foreach (var c in into)
            {
                if (!c.isWildCard)
                {
                    _used.Add(c);
                }
            }
        }
        else
        {
            var suit = (candidate / 16) + 1;
            var start = candidate % 16;
            if (start < 1 || start + length - 1 > 13)
            {
                return false;
            }

            for (var r = start; r < start + length; r++)
            {
                card? found = null;
                foreach (var c in view.Hand)
                {
                    if (!c.isWildCard && c.number == r && c.type == suit && !_used.Contains(c))
                    {
                        found = c;
                        break;
                    }
                }

                found ??= NextWild(view);
                if (found is null)
                {
                    return false;
                }

                naturals += found.isWildCard ? 0 : 1;
                into.Add(found);
                _used.Add(found);
            }
        }

        return into.Count == length && naturals > 0;
    }

    private card? NextWild(SeatView view)
    {
        foreach (var c in view.Hand)
        {
            if (c.isWildCard && !_used.Contains(c))
            {
                return c;
            }
        }

        return null;
    }
}
