/*
 * Checks what a seat gives away: cards laid off on melds, and the discard that ends its turn.
 * Tests arrange a contract, seat and cards, then either enter LAYOFF and let the clock run or call
 * discardRandomCard directly. The discard pile's last element is its top, so the card just let go
 * is read from there, and the turn must have passed to the next seat.
 */
namespace Velmoran.Game.Tests.Opponents;

public class DiscardingTests
{
    [Fact]
    public void A_melded_seat_lays_off_one_card_per_step_and_going_out_ends_the_hand_once()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: DEALINGFIRSTHAND);
        t.Meld(1, 0, "5C 5D 5S");
        t.Meld(1, 1, "6C 6D 6S");
        t.Meld(3, 0, "9C 9D 9S");
        t.Meld(3, 1, "KC KD KS");
        t.Give(1, "9H JK");
        var scoresBefore = t.M.points.ToArray();

        t.M.changeStateTO(LAYOFF);
        // A lay-off takes about two seconds, so each run of 2.05 covers one and leaves the second
        // card in hand for the next.
        t.Run(2.05f);
        Assert.Equal("9H 9C 9D 9S", t.MeldOf(3, 0));
        Assert.Equal(LAYOFF, t.M.STATE);
        t.Run(2.05f);
        Assert.Equal("JK 5C 5D 5S", t.MeldOf(1, 0));
        Assert.All(t.M.meldZone[3, 0].Concat(t.M.meldZone[1, 0]), c => Assert.True(c.meld));

        // The empty hand is noticed on the step after the last lay-off, not during it.
        t.Host.Step();
        Assert.Equal(HANDEND, t.M.STATE);
        Assert.Single(t.Transitions, tr => tr.To == HANDEND);
        Assert.StartsWith("Contract has ended!\n" + t.M.playerName[1] + " won.", t.M.mainText.text, StringComparison.Ordinal);
        // The winner has no cards left and so adds nothing to its score.
        Assert.Equal(0, t.M.points[1] - scoresBefore[1]);

        // This is long enough for the next contract to begin. A second ending of the same hand
        // would show up as another HANDEND or as a contract number above 1.
        t.Run(3.1f);
        Assert.Equal(1, t.M.currentMeldTask);
        Assert.Single(t.Transitions, tr => tr.To == HANDEND);
    }

    [Theory]
    // contract, seat, target suits, hand, the card discarded
    [InlineData(0, 2, 1, 2, "5H 5S 8C 8D 9H 10C 10D", "9H")]
    [InlineData(1, 2, 1, 2, "4H 6C 6D 7C KS", "7C")]
    [InlineData(2, 2, 1, 4, "8H 8S 8D", "8S")]
    [InlineData(0, 0, 1, 2, "AH 3C 7D JS JC JK", "JS")]
    [InlineData(0, 0, 1, 2, "AH 2H AS", "A?")]
    public void A_discard_lets_go_of_the_card_the_seat_needs_least(int contract, int seat, int target0, int target1, string hand, string expected)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract, seat, WAITFORDISCARD);
        t.Give(seat, hand);
        t.M.targetType[seat, 0] = target0;
        t.M.targetType[seat, 1] = target1;

        t.M.discardRandomCard();

        var discarded = t.M.discard[^1].ToString();
        Assert.Matches("^" + expected.Replace("?", ".", StringComparison.Ordinal) + "$", discarded);
        Assert.Equal(hand.Split(' ').Length - 1, t.M.hand[seat].Count);
        // Seats go round modulo four, so after seat 3 comes seat 0.
        Assert.Equal((seat + 1) % 4, t.M.currentPlayer);
        Assert.Equal(WAITFORCARDDRAW, t.M.STATE);
    }

    [Fact]
    public void A_melded_seat_with_nothing_to_lay_off_discards_any_card_but_its_wild_one()
    {
        var discarded = new HashSet<string>();
        // The choice is random, so thirty seeds are played to see both plain cards go at least
        // once. One seed alone could not show that the joker is never picked.
        for (ulong seed = 0; seed < 30; seed++)
        {
            var t = TestTable.Dealt(seed);
            t.Arrange(contract: 0, seat: 3, state: DEALINGFIRSTHAND);
            t.Meld(3, 0, "5C 5D 5S");
            t.Meld(3, 1, "6C 6D 6S");
            t.Give(3, "4H 9D JK");
            t.M.changeStateTO(LAYOFF);

            t.RunUntil(() => t.M.currentPlayer != 3);

            discarded.Add(t.M.discard[^1].ToString());
            Assert.Contains("STANDARD", t.Log.Lines);
        }

        Assert.Equal(["4H", "9D"], discarded.Order());
    }

    [Fact]
    public void A_discard_with_an_empty_hand_passes_the_turn()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 2, state: WAITFORDISCARD);
        // The hand goes back into the deck instead of being dropped, so that no card is lost from
        // the table.
        t.M.deck.AddRange(t.M.hand[2]);
        t.M.hand[2].Clear();
        var discards = t.M.discard.Count;

        t.M.discardRandomCard();

        Assert.Equal(discards, t.M.discard.Count);
        Assert.Equal(3, t.M.currentPlayer);
    }

    [Theory]
    [InlineData(false, "2D")]
    [InlineData(true, "A?")]
    public void Seat_zeros_timer_gives_away_the_one_card_that_can_still_end_the_hand(bool aWildIsLeftInTheDeck, string expected)
    {
        // Every computer seat has melded two sets, all cards of the six set ranks and every wild card but
        // one are in the melds, so no card outside seat 0's hand fits a meld: only seat 0's two can end the hand.
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 0, state: WAITFORDISCARD);
        t.Give(1, "9H");
        t.Give(2, "10C");
        t.Give(3, "JD");
        t.Give(0, "AH AD 2D AS");
        // The argument names the wild cards kept out of the melds. With the two of diamonds alone,
        // no other seat can draw a card that fits, so seat 0 has to part with it. With a joker
        // also left in the deck another seat can still finish, so an ace goes and the two is kept.
        t.MeldEverySetRankAndWild(aWildIsLeftInTheDeck ? "2D JK" : "2D");

        t.M.discardRandomCard();

        Assert.Matches("^" + expected.Replace("?", ".", StringComparison.Ordinal) + "$", t.M.discard[^1].ToString());
        Assert.Equal(1, t.M.currentPlayer);
    }
}
