namespace Velmoran.Game.Tests.Opponents;

public class MeldingTests
{
    [Theory]
    // contract, target suits of group 0 and group 1, hand, meld pile 0, meld pile 1 (null: no meld, the seat discards)
    [InlineData(0, 1, 2, "5H 5S 9C 9D 9S JK KC", "5H 5S JK", "9C 9D 9S")]
    [InlineData(0, 1, 2, "7H 7S 7D 7C 9C 9D 9S 2S JK", "7. 7. 7.", "9C 9D 9S")]
    [InlineData(0, 1, 2, "AH AS AD KH KS KD", null, null)]
    [InlineData(1, 1, 2, "3H 4H 9S 10S JS JK", "JK 3H 4H", "9S 10S JS")]
    [InlineData(6, 1, 3, "9S 9C 9H 4D 5D 7D 8D 10D JK JK", "9S 9C 9H", "4D 5D JK 7D 8D JK 10D")]
    [InlineData(2, 4, 1, "QH KH 2C 8S 8D 8C", "8S 8D 8C", "2C QH KH")]
    public void A_computer_seat_lays_down_the_first_pair_of_groups_it_can_complete(int contract, int target0, int target1, string hand, string? pile0, string? pile1)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract, seat: 2, state: WAITFORMELDORDISCARD);
        t.Give(2, hand);
        t.M.targetType[2, 0] = target0;
        t.M.targetType[2, 1] = target1;

        t.M.findMeldCards();

        if (pile0 is null)
        {
            Assert.Equal(WAITFORDISCARD, t.M.STATE);
            Assert.False(t.M.alreadyMeld[2]);
            Assert.Equal(hand.Split(' ').Order(), t.HandOf(2).Split(' ').Order());
            return;
        }

        Assert.Equal(LAYOFF, t.M.STATE);
        Assert.True(t.M.alreadyMeld[2]);
        Assert.Matches("^" + pile0 + "$", t.MeldOf(2, 0));
        Assert.Matches("^" + pile1 + "$", t.MeldOf(2, 1));
        Assert.All(t.M.hand[2], c => Assert.False(c.potentialMeld));
        Assert.Equal(hand.Split(' ').Length - pile0.Split(' ').Length - pile1!.Split(' ').Length, t.M.hand[2].Count);
    }

    [Fact]
    public void A_run_that_would_reach_past_the_king_is_not_taken_so_the_seat_never_repeats_a_refused_meld()
    {
        // The kings of the set rotate through the hand as pairs fail: when the run from 7 finds both
        // diamond kings taken, the run from 8 (8 9 10 wild Q K wild) would need a rank above the king.
        var t = TestTable.Dealt();
        t.Arrange(contract: 6, seat: 1, state: WAITFORMELDORDISCARD);
        t.Give(1, "3H 5H 8H 10H JH JS QC KS KD KS KH KH 8D 9D 10D 2H QD KD JK");
        t.M.targetType[1, 0] = 1;
        t.M.targetType[1, 1] = 3;

        t.M.findMeldCards();

        Assert.NotEqual(WAITFORMELDORDISCARD, t.M.STATE);
        if (t.M.alreadyMeld[1])
        {
            Assert.True(CardGroups.IsRun(new ListRow(t.M.meldZone[1, 1])));
        }
    }

    [Fact]
    public void The_wild_cards_left_over_stay_in_the_hand()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 2, state: WAITFORMELDORDISCARD);
        t.Give(2, "7H 7S 7D 7C 9C 9D 9S 2S JK");

        t.M.findMeldCards();

        Assert.Matches("^2S 7. JK$", string.Join(' ', t.HandOf(2).Split(' ').Order()));
    }
}
