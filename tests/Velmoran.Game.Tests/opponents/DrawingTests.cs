/*
 * Checks where a seat draws from and what happens when a pile runs out. Choice lets a seat decide
 * for itself and reports the source, while other tests name the zone or press the player's
 * buttons. Both piles are lists whose last element is the top. Tests that take cards out of play
 * to shorten the deck put them back at the end.
 */
namespace Velmoran.Game.Tests.Opponents;

public class DrawingTests
{
    /// <summary>Lets the seat choose its draw and tells where the card came from: 1 the discard pile, 0 the deck.</summary>
    private static int Choice(ulong seed, int contract, int seat, string hand, string top, bool melded = false, int target0 = 1, int target1 = 4)
    {
        var t = TestTable.Dealt(seed);
        t.Arrange(contract, seat, WAITFORCARDDRAW);
        t.Give(seat, hand);
        t.Discard(top);
        t.M.alreadyMeld[seat] = melded;
        t.M.targetType[seat, 0] = target0;
        t.M.targetType[seat, 1] = target1;
        // The top card is remembered before the draw, since afterwards the only trace of the
        // source is whether this card is in the hand.
        var onTop = t.M.discard[^1];

        t.M.drawFromRandomZone();

        // Leaving the draw state proves that a choice was made, so a result of 0 means the deck
        // and not that nothing happened.
        Assert.NotEqual(WAITFORCARDDRAW, t.M.STATE);
        return t.M.hand[seat].Contains(onTop) ? 1 : 0;
    }

    [Theory]
    // contract, seat, hand, top discard, melded, expected zone
    [InlineData(0, 2, "5C 6D", "JK", true, 0)]
    [InlineData(0, 2, "5C 6D", "2S", false, 1)]
    [InlineData(0, 0, "5C 6D", "JK", false, 1)]
    [InlineData(0, 2, "9C 6D", "9H", false, 1)]
    [InlineData(1, 2, "5S 6D", "4C", false, 1)]
    [InlineData(1, 2, "4D 6D", "4S", false, 1)]
    public void A_seat_takes_the_discard_it_can_use(int contract, int seat, string hand, string top, bool melded, int zone)
    {
        Assert.Equal(zone, Choice(seed: 1, contract, seat, hand, top, melded));
    }

    [Theory]
    // contract, seat, hand, top discard
    [InlineData(0, 2, "5C 6D", "9H")]
    [InlineData(1, 2, "5S 6D", "4S")]
    [InlineData(2, 2, "9C 9D", "9H")]
    [InlineData(0, 0, "9C 9D", "9H")]
    public void Otherwise_the_deck_and_the_discard_pile_are_equally_likely(int contract, int seat, string hand, string top)
    {
        // Each choice counts 1 for the discard pile, so an even chance gives about 60 of 120. The
        // bounds lie more than four standard deviations away (one is about 5.5), and the seeds are
        // fixed, so the result does not vary between runs.
        var fromDiscard = Enumerable.Range(0, 120).Sum(seed => Choice((ulong)seed, contract, seat, hand, top));
        Assert.InRange(fromDiscard, 35, 85);
    }

    [Fact]
    public void An_empty_deck_is_refilled_from_the_discard_pile_which_keeps_its_bottom_card()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: WAITFORCARDDRAW);
        var rest = t.DiscardOverShortDeck("3C 4C 5C", deckCards: 0);

        t.M.drawCard(DeckZone);

        // The bottom card stays as the discard pile, the four and five become the deck, and the
        // five is then drawn, which leaves the four.
        Assert.Equal("3C", Cards.Codes(t.M.discard));
        Assert.Equal("5C", t.M.hand[1][^1].ToString());
        Assert.Equal("4C", Cards.Codes(t.M.deck));
        t.M.deck.AddRange(rest);
    }

    [Fact]
    public void With_both_piles_empty_the_turn_goes_on_without_a_card()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: DEALINGFIRSTHAND);
        var parked = t.M.deck.Concat(t.M.discard).ToList();
        t.M.deck.Clear();
        t.M.discard.Clear();
        // The piles are emptied before the draw state is entered, so the seat meets two empty
        // piles from its first moment on turn.
        t.M.changeStateTO(WAITFORCARDDRAW);

        t.RunUntil(() => t.M.currentPlayer == 2);

        // Ten cards, none drawn and one discarded make nine, and that discard is the only card on
        // the pile.
        Assert.Equal(9, t.M.hand[1].Count);
        Assert.Single(t.M.discard);
        Assert.Equal(WAITFORCARDDRAW, t.M.STATE);
        t.M.deck.AddRange(parked);
    }

    [Fact]
    public void The_human_players_draw_buttons_work_on_seat_zeros_turn_only()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: WAITFORCARDDRAW);
        t.Screen.DrawFromDeck.Press();
        Assert.Equal(WAITFORCARDDRAW, t.M.STATE);

        t.Arrange(contract: 0, seat: 0, state: WAITFORCARDDRAW);
        // Once seat 0 has melded, its discard-pile button does nothing and the deck is its only
        // source.
        t.M.alreadyMeld[0] = true;
        t.Screen.DrawFromDiscard.Press();
        Assert.Equal(WAITFORCARDDRAW, t.M.STATE);
        t.Screen.DrawFromDeck.Press();
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        Assert.Equal(11, t.M.hand[0].Count);
    }

    [Fact]
    public void A_second_draw_during_the_players_own_offer_changes_nothing_even_with_an_empty_deck()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 0, state: WAITFORCARDDRAW);
        // With a single card in the deck the first draw empties it. A second draw that got through
        // would refill the deck from the pile, so the untouched three discards prove it was
        // stopped beforehand.
        var rest = t.DiscardOverShortDeck("3C 4C 5C", deckCards: 1);

        Assert.True(t.Screen.DrawFromDeck.Press());
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        Assert.Empty(t.M.deck);
        t.Screen.DrawFromDeck.Press();
        t.Screen.DrawFromDiscard.Press();

        Assert.Equal("3C 4C 5C", Cards.Codes(t.M.discard));
        Assert.Empty(t.M.deck);
        Assert.Equal(11, t.M.hand[0].Count);
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        t.M.deck.AddRange(rest);
    }
}
