/*
 * Pins down the group rules on hand-written card rows, where the order from left to right matters
 * for runs. One test covers sets, one covers runs, and the last checks which cards FitsFront and
 * FitsBack accept at the ends of a given meld. Jokers and twos act as wild cards.
 */
namespace Velmoran.Game.Tests.Rules;

public class CardGroupsTests
{
    /// <summary>
    /// A set needs at least one natural card to fix its rank: 2H JK 2S is wild only and fails, as
    /// does an empty row.
    /// </summary>
    [Theory]
    [InlineData("7H 7H 7S", true)]
    [InlineData("7H 2C JK", true)]
    [InlineData("JK JK 9D", true)]
    [InlineData("2H JK 2S", false)]
    [InlineData("", false)]
    [InlineData("7H 8H JK", false)]
    [InlineData("AH AS AD", true)]
    public void A_set_is_one_rank_with_any_wild_cards(string codes, bool expected)
    {
        Assert.Equal(expected, CardGroups.IsSet(new ListRow(Cards.Of(codes))));
    }

    /// <summary>
    /// Runs may go up or down, and a wild card takes the rank of its place whatever its suit. JK JK
    /// 3H can be read as A 2 3, but JK JK JK 3H has no room below the 3 and only works downwards,
    /// as 6 5 4 3.
    /// </summary>
    [Theory]
    [InlineData("3H 4H 5H", true)]
    [InlineData("5H 4H 3H", true)]
    [InlineData("3H 5H 4H", false)]
    [InlineData("3H 4S 5H", false)]
    [InlineData("AH 2S 3H", true)]
    [InlineData("3H 2S AH", false)]
    [InlineData("JH QH KH", true)]
    [InlineData("QH KH AH", false)]
    [InlineData("QH KH JK", false)]
    [InlineData("JK KH QH", true)]
    [InlineData("KH JK JK", true)]
    [InlineData("JK JK 3H", true)]
    [InlineData("JK JK JK 3H", true)]
    [InlineData("JK AH 3H", false)]
    [InlineData("JK JK JK", false)]
    [InlineData("", false)]
    [InlineData("4D JK 6D 7D", true)]
    public void A_run_counts_the_ace_low_and_stops_at_the_king(string codes, bool expected)
    {
        Assert.Equal(expected, CardGroups.IsRun(new ListRow(Cards.Of(codes))));
    }

    /// <summary>
    /// With JK 5H JK the direction is still open: 3H at the front gives 3 4 5 6 and at the back 6 5
    /// 4 3, while 8H is out of reach either way.
    /// </summary>
    [Theory]
    // pile, kind, card, fits at the front, fits at the back
    [InlineData("8H 8S JK", SET, "8D", true, true)]
    [InlineData("8H 8S JK", SET, "2C", true, true)]
    [InlineData("8H 8S JK", SET, "9H", false, false)]
    [InlineData("5H 6H 7H", RUN, "4H", true, false)]
    [InlineData("5H 6H 7H", RUN, "8H", false, true)]
    [InlineData("5H 6H 7H", RUN, "8S", false, false)]
    [InlineData("5H 6H 7H", RUN, "JK", true, true)]
    [InlineData("7H 6H 5H", RUN, "8H", true, false)]
    [InlineData("7H 6H 5H", RUN, "4H", false, true)]
    [InlineData("JH QH KH", RUN, "JK", true, false)]
    [InlineData("JH QH KH", RUN, "AH", false, false)]
    [InlineData("JK KH QH", RUN, "AH", false, false)]
    [InlineData("JK KH QH", RUN, "JK", false, true)]
    [InlineData("JK KH QH", RUN, "JH", false, true)]
    [InlineData("AH 2C 3H", RUN, "4H", false, true)]
    [InlineData("AH 2C 3H", RUN, "JK", false, true)]
    [InlineData("KH JK JK", RUN, "10H", false, true)]
    [InlineData("JK 5H JK", RUN, "3H", true, true)]
    [InlineData("JK 5H JK", RUN, "7H", true, true)]
    [InlineData("JK 5H JK", RUN, "8H", false, false)]
    public void A_card_fits_an_end_of_a_meld_when_the_meld_stays_valid(string pile, int kind, string code, bool front, bool back)
    {
        var cards = Cards.Of(pile);
        var x = Cards.One(code);

        Assert.Equal(front, CardGroups.FitsFront(cards, x, kind));
        Assert.Equal(back, CardGroups.FitsBack(cards, x, kind));
        // The fit checks must leave the pile with the same cards in the same order.
        Assert.Equal(pile, Cards.Codes(cards));
    }
}
