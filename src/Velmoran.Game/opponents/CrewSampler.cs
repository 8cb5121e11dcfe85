using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Level 3: level 2's judgement of a hand, with a look ahead over the cards it cannot see, and a buyer's
/// appetite. Before it has melded, each discard draws a few dozen determinizations of the unseen cards
/// (what the deck may turn up on this seat's next two draws, drawn from the counts of every card not
/// yet seen) and keeps, of level 2's best few candidates, the one whose hand is best after them on
/// average, sparing a card it could lay off once melded; the same samples serve every candidate, so
/// the comparison is fair. It buys every discard that brings the contract closer, whoever has melded.
/// Of the melds its hand holds it lays down the one that leaves it the fewest cards, then the fewest
/// points, once it has laid off what then fits. The stream comes from the table's seed, the seat and
/// the decision's number; draws and the cards it lays off are level 2's (the table puts a level-3
/// card where the most cards can follow it).
/// </summary>
public sealed class CrewSampler(ulong seed, int seat) : CrewHeuristic(seed, seat)
{
    /// <summary>Determinizations per decision.</summary>
    public const int Samples = 24;

    /// <summary>Discards compared by sampling, the best of level 2's ranking.</summary>
    public const int DiscardCandidates = 4;

    /// <summary>
    /// What keeping a card that fits a meld on the table is worth before melding: once the seat has
    /// melded it can lay that card off, while a card that fits nowhere stays in its hand.
    /// </summary>
    private const double LaterLayOff = 0.5;

    private readonly int[] _faces = new int[256];
    private readonly int[] _sample = new int[Samples];
    private readonly int[] _second = new int[Samples];
    private readonly card?[] _candidates = new card?[DiscardCandidates];
    private readonly double[] _candidateScores = new double[DiscardCandidates];

    public override int Level => 3;

    /// <summary>Builds the run before the set too, so that a set may take a wild card where the run needs the natural.</summary>
    protected override bool BuildsEitherGroupFirst => true;

    /// <summary>
    /// Buys whatever brings the contract closer, however many seats have melded (the penalty card is
    /// more often a help than a burden while the hand is still building), and a card that widens the
    /// hand's ways to the contract by more than a point of score.
    /// </summary>
    public override bool Buys(SeatView view)
    {
        if (view.DiscardTop is not { } top || view.Hand.Count > 16)
        {
            return false;
        }

        if (top.isWildCard)
        {
            return true;
        }

        Shape.Fill(view.Hand);
        var now = Missing(view);
        var before = Score(view);
        Shape.Add(top);
        var after = Missing(view);
        return after < now || (after == now && Score(view) > before + 1);
    }

    public override card Discard(SeatView view)
    {
        if (view.Melded(view.Seat))
        {
            return base.Discard(view);
        }

        // Level 2's best few, then each judged by the hand after the next draws; of two alike, the one that
        // fits no meld on the table goes.
        Shape.Fill(view.Hand);
        var n = 0;
        foreach (var c in view.Hand)
        {
            var score = DiscardScore(view, c);
            n = KeepBest(c, score, n);
        }

        if (n == 1)
        {
            return _candidates[0]!;
        }

        Draw(view);
        card? best = null;
        var bestValue = double.NegativeInfinity;
        for (var k = 0; k < n; k++)
        {
            var c = _candidates[k]!;
            Shape.Remove(c);
            var sum = 0.0;
            for (var i = 0; i < Samples; i++)
            {
                // Two draws ahead: this one and the next turn's.
                AddFace(_sample[i], 1);
                AddFace(_second[i], 1);
                sum += Score(view);
                AddFace(_second[i], -1);
                AddFace(_sample[i], -1);
            }

            Shape.Add(c);
            var value = (sum / Samples) - Danger(view, c) + (0.1 * _candidateScores[k]) + (view.FitsAMeld(c) ? -LaterLayOff : 0);
            if (value > bestValue)
            {
                bestValue = value;
                best = c;
            }
        }

        return best ?? view.Hand[0];
    }

    private readonly List<card>[] _piles = [[], [], [], [], [], [], [], [], [], []];
    private readonly List<card> _rest = [];

    /// <summary>
    /// Prefers the meld after which the hand keeps the fewest cards, then the fewest points, once every card
    /// that then fits a meld end (the new groups' and those on the table) is laid off; then level 2's preference.
    /// </summary>
    protected override double MeldPreference(SeatView view, List<card> group0, List<card> group1, List<card> used, int wilds, int points)
    {
        for (var s = 0; s < 4; s++)
        {
            for (var g = 0; g < 2; g++)
            {
                var copy = _piles[(2 * s) + g];
                copy.Clear();
                if (view.Melded(s) && s != view.Seat)
                {
                    copy.AddRange(view.Meld(s, g));
                }
            }
        }

        _piles[2 * view.Seat].AddRange(group0);
        _piles[(2 * view.Seat) + 1].AddRange(group1);
        _rest.Clear();
        foreach (var c in view.Hand)
        {
            if (!used.Contains(c))
            {
                _rest.Add(c);
            }
        }

        for (var placed = true; placed;)
        {
            placed = false;
            for (var i = 0; i < _rest.Count && !placed; i++)
            {
                // Natural cards first, as the seat lays them off.
                if (_rest[i].isWildCard && HasNatural())
                {
                    continue;
                }

                placed = Place(view, _rest[i]);
                if (placed)
                {
                    _rest.RemoveAt(i);
                }
            }

            if (!placed && HasNatural())
            {
                for (var i = 0; i < _rest.Count && !placed; i++)
                {
                    placed = _rest[i].isWildCard && Place(view, _rest[i]);
                    if (placed)
                    {
                        _rest.RemoveAt(i);
                    }
                }
            }
        }

        var left = 0;
        foreach (var c in _rest)
        {
            left += c.value;
        }

        return (-100.0 * _rest.Count) - left + (0.001 * base.MeldPreference(view, group0, group1, used, wilds, points));
    }

    private bool HasNatural()
    {
        foreach (var c in _rest)
        {
            if (!c.isWildCard)
            {
                return true;
            }
        }

        return false;
    }

    private bool Place(SeatView view, card h) => CardGroups.LayOnFirstEnd(_piles, h, view.K0, view.K1);

    private int KeepBest(card c, double score, int n)
    {
        if (n < DiscardCandidates)
        {
            _candidates[n] = c;
            _candidateScores[n] = score;
            return n + 1;
        }

        var worst = 0;
        for (var i = 1; i < n; i++)
        {
            if (_candidateScores[i] < _candidateScores[worst])
            {
                worst = i;
            }
        }

        if (score > _candidateScores[worst])
        {
            _candidates[worst] = c;
            _candidateScores[worst] = score;
        }

        return n;
    }

    /// <summary>Draws this decision's determinizations: faces drawn from the unseen cards, as cells (0 for a wild card).</summary>
    private void Draw(SeatView view)
    {
        var random = new SeededRandom(SeededRandom.Derive(Seed, view.DecisionIndex));
        var n = 0;
        for (var w = 0; w < view.UnseenWilds && n < _faces.Length; w++)
        {
            _faces[n++] = 0;
        }

        for (var suit = 1; suit <= 4; suit++)
        {
            for (var rank = 1; rank <= 13; rank++)
            {
                for (var k = view.Unseen(suit, rank); k > 0 && n < _faces.Length; k--)
                {
                    _faces[n++] = HandShape.Cell(suit, rank);
                }
            }
        }

        for (var i = 0; i < Samples; i++)
        {
            _sample[i] = n == 0 ? 0 : _faces[random.Range(0, n)];
            _second[i] = n == 0 ? 0 : _faces[random.Range(0, n)];
        }
    }

    private void AddFace(int face, int n)
    {
        if (face == 0)
        {
            Shape.Add(true, 0, 0, 20, n);
            return;
        }

        var rank = face & 15;
        Shape.Add(false, face >> 4, rank, CardValue(rank), n);
    }

    private static int CardValue(int rank) => rank switch
    {
        1 => 15,
        >= 10 => 10,
        _ => rank,
    };
}
