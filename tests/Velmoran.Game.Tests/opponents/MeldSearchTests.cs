/*
 * Compares the fast meld search with a slow model written straight from the rule. Both get the
 * same random hands, contracts and suits, and must agree on whether the two groups can be made,
 * which cards go into each, and in what order the rest of the hand is left. PlainSearch works on a
 * copy of the hand, so the search under test still sees the cards as dealt.
 */
namespace Velmoran.Game.Tests.Opponents;

public class MeldSearchTests
{
    /// <summary>The search step by step on the hand list itself, exactly as the rule reads: the reference model.</summary>
    private static (bool Found, List<card> Group0, List<card> Group1, List<card> Hand) PlainSearch(
        List<card> start, int kind0, int length0, int kind1, int length1, int suit0, int suit1)
    {
        var hand = start.ToList();
        // A card with the number itself goes before any wild card, and among equals the first in
        // the hand wins, so the order of the hand decides which copy is used.
        card? Find(int number, int? suit) =>
            hand.FirstOrDefault(c => c.number == number && (suit is null || c.type == suit)) ?? hand.FirstOrDefault(c => c.isWildCard);
        bool Group(int kind, int length, int from, int suit, List<card> into)
        {
            // Cards leave the hand as they are picked, so none serves twice. On failure those
            // already taken stay in the group's list for the caller to give back.
            for (var q = 0; q < length; q++)
            {
                var c = kind == SET ? Find(from, null) : Find(from + q, suit);
                if (c is null)
                {
                    return false;
                }

                hand.Remove(c);
                into.Add(c);
            }

            return true;
        }

        for (var c = 2; c <= 14; c++)
        {
            for (var b = 2; b <= 14; b++)
            {
                // Two sets of the same rank are not allowed, so that pair of ranks is skipped
                // before any card moves.
                if (kind0 == SET && kind1 == SET && c == b)
                {
                    continue;
                }

                List<card> g0 = [], g1 = [];
                // If the first group fails the second is not tried and stays empty. A group of
                // wild cards alone is refused, and a run must also pass the run check.
                var ok = Group(kind0, length0, c, suit0, g0) && Group(kind1, length1, b, suit1, g1)
                    && !g0.All(x => x.isWildCard) && !g1.All(x => x.isWildCard)
                    && (kind0 != RUN || CardGroups.IsRun(new ListRow(g0))) && (kind1 != RUN || CardGroups.IsRun(new ListRow(g1)));
                if (ok)
                {
                    return (true, g0, g1, hand);
                }

                // Cards of a failed try return to the end, not to their old places. A hand of 5H
                // 9C 5D that fails to make three fives becomes 9C 5H 5D, and the next pair of
                // ranks searches that order.
                hand.AddRange(g0);
                hand.AddRange(g1);
            }
        }

        return (false, [], [], hand);
    }

    [Theory]
    [InlineData(2024, 1, 13, 6, 300, 2700)]
    [InlineData(7, 3, 7, 10, 300, 2990)]
    [InlineData(8, 9, 13, 12, 300, 2990)]
    public void The_mask_search_finds_the_same_groups_and_leaves_the_same_hand_order_as_the_plain_search(
        ulong seed, int lowRank, int highRank, int smallestHand, int leastSuccesses, int mostSuccesses)
    {
        // A narrow band of ranks gives hands full of copies and wild cards, where the order the search
        // leaves decides which copy the next pair takes.
        var t = new TestTable();
        t.Screen.Show();
        var shoe = t.M.deck.Where(c => c.isWildCard || (c.number >= lowRank && c.number <= highRank)).ToList();
        var random = new SeededRandom(seed);
        var search = new MeldSearch();
        var successes = 0;

        for (var round = 0; round < 3000; round++)
        {
            var contract = random.Range(0, 7);
            var size = random.Range(smallestHand, 20);
            // Picks may repeat and Distinct drops the repeats, so a hand can be smaller than the
            // size drawn, above all when the band of ranks is narrow.
            var hand = Enumerable.Range(0, size).Select(_ => shoe[random.Range(0, shoe.Count)]).Distinct().ToList();
            int suit0 = random.Range(1, 5), suit1 = random.Range(1, 5);
            int k0 = t.M.meldPattern[contract, 0], l0 = t.M.meldPattern[contract, 1];
            int k1 = t.M.meldPattern[contract, 2], l1 = t.M.meldPattern[contract, 3];

            var expected = PlainSearch(hand, k0, l0, k1, l1, suit0, suit1);
            // The span looks straight into the list's storage, so the list must not grow or shrink
            // during the search.
            var found = search.Run(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hand), k0, l0, k1, l1, suit0, suit1);

            Assert.Equal(expected.Found, found);
            // The order is compared after failed searches too, when the whole hand has been taken
            // out and put back many times.
            Assert.Equal(expected.Hand, search.HandOrder.ToArray());
            if (found)
            {
                successes++;
                Assert.Equal(expected.Group0, search.Group0);
                Assert.Equal(expected.Group1, search.Group1);
            }
        }

        // Both outcomes must occur often enough, or agreement would prove little: with 300 to 2700
        // successes in 3000 rounds, at least 300 hands also fail.
        Assert.InRange(successes, leastSuccesses, mostSuccesses);
    }
}
