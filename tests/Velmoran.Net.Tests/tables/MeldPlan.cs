using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// A scripted device's reading of its own hand from the faces it was sent: the two groups of the
/// contract it could lay down (sets of one rank, upward runs of one suit, twos and jokers standing in),
/// whether a card might go onto a meld, and which card it would rather lose. The table checks every
/// move with its own rules; this only has to be right often enough for the hands to end.
/// </summary>
public sealed record MeldPlan(int[] Cards)
{
    private const int Set = 1;
    private const int Run = 2;

    // Per contract: the kind and least length of group 0, then of group 1.
    private static readonly (int Kind0, int Length0, int Kind1, int Length1)[] Contracts =
    [
        (Set, 3, Set, 3), (Run, 3, Run, 3), (Set, 3, Run, 3), (Set, 4, Set, 4), (Run, 4, Run, 4), (Set, 4, Run, 4), (Set, 3, Run, 7),
    ];

    /// <summary>The plan's cards as one text, to remember a plan the table refused.</summary>
    public string Key => string.Join(',', Cards);

    /// <summary>A face as rank (1 to 13), suit (1 to 4) and whether it is wild (a two or a joker).</summary>
    public static Face Parse(TableCard card)
    {
        var code = card.Code;
        if (code == "JK")
        {
            return new Face(card.Id, 0, 0, true);
        }

        var rank = code[..^1] switch
        {
            "A" => 1,
            "J" => 11,
            "Q" => 12,
            "K" => 13,
            var digits => int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture),
        };
        var suit = "HSDC".IndexOf(code[^1], StringComparison.Ordinal) + 1;
        return new Face(card.Id, rank, suit, rank == 2);
    }

    /// <summary>The cards to select, in selection order (group 0 first), or null when the hand holds no contract.</summary>
    public static MeldPlan? Find(int contract, TableCard[] hand)
    {
        if (contract is < 0 or >= 7)
        {
            return null;
        }

        var (kind0, length0, kind1, length1) = Contracts[contract];
        // Read in the order of the cards' ids, so the plan stays the same while the hand is put in order.
        var faces = hand.Select(Parse).OrderBy(f => f.Id).ToList();
        foreach (var first in Groups(kind0, length0, faces, exceptRank: 0))
        {
            var rest = faces.Where(f => !first.Contains(f.Id)).ToList();
            var otherRank = kind0 == Set && kind1 == Set ? faces.First(f => !f.Wild && first.Contains(f.Id)).Rank : 0;
            foreach (var second in Groups(kind1, length1, rest, otherRank))
            {
                return new MeldPlan([.. first, .. second]);
            }
        }

        return null;
    }

    /// <summary>Whether a card is worth trying at the ends of a meld: a wild card, one of the set's rank, or one of the run's suit.</summary>
    public static bool MightFit(TableCard card, TableCard[] meld)
    {
        var face = Parse(card);
        if (face.Wild)
        {
            return true;
        }

        var naturals = meld.Select(Parse).Where(f => !f.Wild).ToList();
        return naturals.Count > 0 && (naturals.All(f => f.Rank == face.Rank) || naturals.All(f => f.Suit == face.Suit));
    }

    /// <summary>The card that helps the hand least: a natural card with the fewest of its rank and of its suit's neighbours.</summary>
    public static TableCard LeastUseful(TableCard[] hand)
    {
        var faces = hand.Select(Parse).ToArray();
        var best = 0;
        var bestScore = int.MaxValue;
        for (var i = 0; i < faces.Length; i++)
        {
            var f = faces[i];
            var score = f.Wild
                ? 1000
                : (3 * faces.Count(g => !g.Wild && g.Rank == f.Rank)) + faces.Count(g => !g.Wild && g.Suit == f.Suit && Math.Abs(g.Rank - f.Rank) is > 0 and <= 2);
            if (score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        return hand[best];
    }

    // Candidate groups of exactly `length` cards, fewest wild cards first; a set's cards natural first, a run's in rising order.
    private static IEnumerable<int[]> Groups(int kind, int length, List<Face> faces, int exceptRank)
    {
        var wilds = faces.Where(f => f.Wild).Select(f => f.Id).ToList();
        var found = new List<(int Wilds, int[] Cards)>();
        var naturals = faces.Where(f => !f.Wild).ToList();
        if (kind == Set)
        {
            foreach (var rank in naturals.Select(f => f.Rank).Distinct())
            {
                if (rank == exceptRank)
                {
                    continue;
                }

                var same = naturals.Where(f => f.Rank == rank).Take(length).Select(f => f.Id).ToList();
                var need = length - same.Count;
                if (need <= wilds.Count)
                {
                    found.Add((need, [.. same, .. wilds.Take(need)]));
                }
            }
        }
        else
        {
            for (var suit = 1; suit <= 4; suit++)
            {
                for (var start = 1; start + length - 1 <= 13; start++)
                {
                    var cards = new List<int>();
                    var used = 0;
                    var natural = 0;
                    for (var rank = start; rank < start + length; rank++)
                    {
                        var match = naturals.FirstOrDefault(f => f.Rank == rank && f.Suit == suit);
                        if (match.Rank == rank)
                        {
                            cards.Add(match.Id);
                            natural++;
                        }
                        else if (used < wilds.Count)
                        {
                            cards.Add(wilds[used++]);
                        }
                        else
                        {
                            break;
                        }
                    }

                    if (cards.Count == length && natural > 0)
                    {
                        found.Add((used, [.. cards]));
                    }
                }
            }
        }

        return found.OrderBy(g => g.Wilds).Select(g => g.Cards);
    }

    public readonly record struct Face(int Id, int Rank, int Suit, bool Wild);
}
