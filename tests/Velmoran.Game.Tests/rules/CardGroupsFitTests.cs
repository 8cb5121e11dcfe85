/*
 * Compares CardGroups.FitsFront and FitsBack with the direct way of asking the same: build the
 * pile with the card at that end and give it to CardGroups.Passes. Pile makes random near-groups,
 * and the test tries a random card at both ends of each, as a set and as a run. The fixed seed
 * keeps the rounds repeatable.
 */
namespace Velmoran.Game.Tests.Rules;

public class CardGroupsFitTests
{
    /// <summary>
    /// Ordered from ace low to king, so one index step is one step of a run.
    /// </summary>
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    private static readonly string[] Suits = ["H", "S", "D", "C"];

    /// <summary>A pile that is often a group or nearly one: a run or a set with some cards swapped for wild ones or strays.</summary>
    private static List<card> Pile(SeededRandom random)
    {
        var length = random.Range(0, 9);
        var start = random.Range(0, 13);
        var suit = Suits[random.Range(0, 4)];
        var run = random.Range(0, 2) == 0;
        var codes = new List<string>();
        for (var k = 0; k < length; k++)
        {
            // Of ten rolls, three give a joker, a two or a stray; the other seven give a card the
            // group needs. A run that would pass the king repeats it, as in Q K K, which adds
            // failing piles.
            var roll = random.Range(0, 10);
            codes.Add(roll switch
            {
                0 => "JK",
                1 => "2" + Suits[random.Range(0, 4)],
                2 => Ranks[random.Range(0, 13)] + Suits[random.Range(0, 4)],
                _ => run ? Ranks[Math.Min(12, start + k)] + suit : Ranks[start] + Suits[random.Range(0, 4)],
            });
        }

        if (random.Range(0, 2) == 0)
        {
            codes.Reverse();
        }

        return Cards.Of(string.Join(' ', codes));
    }

    [Fact]
    public void A_card_fits_a_pile_exactly_when_the_pile_with_it_passes_the_group_test()
    {
        var random = new SeededRandom(31);
        var fits = 0;
        for (var round = 0; round < 20000; round++)
        {
            var pile = Pile(random);
            var x = Cards.One(random.Range(0, 8) == 0 ? "JK" : Ranks[random.Range(0, 13)] + Suits[random.Range(0, 4)]);
            foreach (var kind in new[] { SET, RUN })
            {
                var front = CardGroups.Passes(new ListRow([x, .. pile]), kind);
                var back = CardGroups.Passes(new ListRow([.. pile, x]), kind);

                Assert.Equal(front, CardGroups.FitsFront(pile, x, kind));
                Assert.Equal(back, CardGroups.FitsBack(pile, x, kind));
                fits += (front ? 1 : 0) + (back ? 1 : 0);
            }
        }

        // Guards against rounds in which hardly anything or nearly everything fits: 20000 rounds,
        // two kinds and two ends make 80000 checks.
        Assert.InRange(fits, 4000, 60000);
    }
}
