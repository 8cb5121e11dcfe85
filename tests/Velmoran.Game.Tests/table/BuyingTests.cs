/*
 * Tests the offer to buy the current discard, which follows a draw from the deck. Arrange sets the
 * contract, the seat on turn and the state, and drawCard then makes the draw. While an offer is
 * open, STATE is ASKFOREXTRA and AskedSeat names the seat whose answer is awaited, while
 * currentPlayer stays with the seat that drew. The next two seats are asked in turn, with seat 0
 * following seat 3, until one buys or both are passed. Seat 0 answers with the buttons extray and
 * extran, the other seats as the table's clock runs.
 */
namespace Velmoran.Game.Tests.Table;

public class BuyingTests
{
    private static bool Shown(Button b) => b.GameObject.ActiveSelf;

    [Fact]
    public void After_a_deck_draw_the_next_seat_is_asked_then_the_one_after_never_the_one_before()
    {
        var t = TestTable.Dealt();
        // With seat 2 on turn the order is 3, then 0. Seat 1 sits before the drawer and is not
        // asked, so the refusal of seat 0 ends the offer.
        t.Arrange(contract: 0, seat: 2, state: WAITFORCARDDRAW);

        t.M.drawCard(DeckZone);
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        Assert.Equal(3, t.M.AskedSeat);
        Assert.Equal(t.M.playerName[3] + " is deciding whether or not to\n buy the current discard card.", t.M.mainText.text);
        // Settles the answer of seat 3 beforehand, so the test does not hang on what that seat
        // would choose.
        t.M.wantsExtra[3] = false;

        t.Run(2.05f);
        Assert.Equal(0, t.M.AskedSeat);
        Assert.Equal("Anne, would you like to buy\n the current discard card?", t.M.mainText.text);
        Assert.True(Shown(t.M.extray) && Shown(t.M.extran));

        Assert.True(t.M.extran.Press());
        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
        Assert.Equal(2, t.M.currentPlayer);
        Assert.False(Shown(t.M.extray) || Shown(t.M.extran));
        Assert.All(t.M.extraDrawn, n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(false, WAITFORMELDORDISCARD)]
    [InlineData(true, LAYOFF)]
    public void The_first_buyer_takes_the_discard_and_a_penalty_card_and_ends_the_offer(bool onTurnHasMelded, int continuesIn)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 3, state: WAITFORCARDDRAW);
        t.M.alreadyMeld[3] = onTurnHasMelded;
        var topDiscard = t.M.discard[^1];
        // The end of each list is its top. The draw takes deck[^1], so the card now at deck[^2] is
        // on top when the purchase is made, and both cards have to be noted before the draw.
        var penalty = t.M.deck[^2];

        t.M.drawCard(DeckZone);
        Assert.Equal(0, t.M.AskedSeat);
        Assert.True(t.M.extray.Press());

        // Ten cards dealt, plus the discard and the penalty card, added in that order.
        Assert.Equal(12, t.M.hand[0].Count);
        Assert.Same(topDiscard, t.M.hand[0][^2]);
        Assert.Same(penalty, t.M.hand[0][^1]);
        Assert.Equal(1, t.M.extraDrawn[0]);
        // The turn goes back to seat 3, which drew: to LAYOFF if it has already melded, otherwise
        // to WAITFORMELDORDISCARD.
        Assert.Equal(continuesIn, t.M.STATE);
        Assert.Equal(3, t.M.currentPlayer);
        Assert.DoesNotContain(t.Transitions, tr => tr.To == ASKFOREXTRA && t.M.AskedSeat == 1);
    }

    [Fact]
    public void Seats_with_four_purchases_or_a_meld_are_passed_over_without_a_word()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: WAITFORCARDDRAW);
        // Seats 2 and 3 are the two that a draw by seat 1 would ask. One is ruled out by its four
        // purchases, the other by its meld, so no offer is left to make.
        t.M.extraDrawn[2] = 4;
        t.M.alreadyMeld[3] = true;
        // Emptied so that the check below sees only what the draw itself writes.
        t.M.mainText.text = "";

        t.M.drawCard(DeckZone);

        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
        Assert.DoesNotContain("buy", t.M.mainText.text, StringComparison.Ordinal);
        Assert.Equal(11, t.M.hand[1].Count);
        Assert.Equal(10, t.M.hand[2].Count);
    }

    [Fact]
    public void A_draw_from_the_discard_pile_opens_no_offer()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: WAITFORCARDDRAW);
        // Drops what was recorded while the table was set up, so only the draw is judged.
        t.Transitions.Clear();

        t.M.drawCard(DiscardZone);

        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
        Assert.DoesNotContain(t.Transitions, tr => tr.To == ASKFOREXTRA);
    }

    [Fact]
    public void The_human_players_silence_declines_after_thirty_seconds()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 3, state: WAITFORCARDDRAW);
        t.M.drawCard(DeckZone);
        Assert.Equal(30, t.M.availableTime);

        // 29.9 seconds fall short of the 30 allowed, and 0.2 more make 30.1. STATE is ASKFOREXTRA
        // on both sides of the limit, because the offer moves on to seat 1, so AskedSeat and the
        // hidden button show the change.
        t.Run(29.9f);
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        t.Run(0.2f);
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        Assert.Equal(1, t.M.AskedSeat);
        Assert.Equal(10, t.M.hand[0].Count);
        Assert.False(Shown(t.M.extray));
    }

    [Fact]
    public void A_human_draw_timeout_leaves_the_computer_seats_to_answer_their_own_offer()
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        // With the discard pile empty only the deck is left to draw from, so the draw made when
        // time runs out opens an offer.
        t.M.deck.AddRange(t.M.discard);
        t.M.discard.Clear();
        var offers = new List<int>();
        t.M.StateChanged += (_, to) =>
        {
            if (to == ASKFOREXTRA)
            {
                offers.Add(t.M.AskedSeat);
            }
        };

        t.RunUntil(() => t.M.STATE == ASKFOREXTRA);
        // One more step shows that the offer to seat 1 stays open and is not closed by the time
        // that has just run out for seat 0.
        t.Host.Step();
        Assert.Equal(ASKFOREXTRA, t.M.STATE);
        Assert.Equal(1, t.M.AskedSeat);

        t.RunUntil(() => t.M.STATE != ASKFOREXTRA);
        Assert.DoesNotContain(3, offers);
        Assert.Equal(0, t.M.extraDrawn[3]);
    }

    [Fact]
    public void An_offer_still_open_when_the_hand_ends_is_withdrawn()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 3, state: WAITFORCARDDRAW);
        t.M.drawCard(DeckZone);
        Assert.True(Shown(t.M.extray));

        // An empty hand ends the hand at the next step. The cards go to the deck so that none is
        // missing from the table.
        t.M.deck.AddRange(t.M.hand[1]);
        t.M.hand[1].Clear();
        t.Host.Step();
        Assert.Equal(HANDEND, t.M.STATE);
        Assert.False(Shown(t.M.extray) || Shown(t.M.extran));

        // A late yes after the offer is withdrawn must change neither the state nor the purchase
        // count.
        t.M.extracardplayer0(true);
        Assert.Equal(HANDEND, t.M.STATE);
        Assert.Equal(0, t.M.extraDrawn[0]);
    }

    [Fact]
    public void A_buyer_gets_the_penalty_card_from_a_refilled_deck_when_the_draw_took_the_last_card()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 3, state: WAITFORCARDDRAW);
        // 5C comes last and so lies on top, as the card on offer. The cards returned are put back
        // into the deck at the end of the test.
        var rest = t.DiscardOverShortDeck("3C 4C 5C", deckCards: 1);
        var last = t.M.deck[0];

        t.M.drawCard(DeckZone);
        Assert.Same(last, t.M.hand[3][^1]);
        // The draw leaves the deck empty for now; it is refilled from the discards only when the
        // purchase needs a penalty card.
        Assert.Empty(t.M.deck);
        Assert.Equal(0, t.M.AskedSeat);
        Assert.True(t.M.extray.Press());

        // The buyer takes the 5C on offer; the 3C and 4C left become the deck, one of them turned up.
        Assert.Equal(12, t.M.hand[0].Count);
        Assert.Equal("5C", t.M.hand[0][^2].ToString());
        var penaltyAndUp = new[] { t.M.hand[0][^1].ToString(), Assert.Single(t.M.discard).ToString() };
        // Either card may be the penalty and the other the one turned up, so the two are sorted
        // and compared as a pair.
        Assert.Equal(["3C", "4C"], penaltyAndUp.Order());
        Assert.Empty(t.M.deck);
        Assert.Equal(1, t.M.extraDrawn[0]);
        t.M.deck.AddRange(rest);
    }

    [Fact]
    public void With_both_piles_empty_a_purchase_brings_the_discard_alone_and_still_counts()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 3, state: WAITFORCARDDRAW);
        // The one deck card goes to seat 3 and the 5C to the buyer, so nothing is left to refill
        // the deck from and there is no penalty card: 10 + 1 = 11.
        var parked = t.DiscardOverShortDeck("5C", deckCards: 1);

        t.M.drawCard(DeckZone);
        Assert.True(t.M.extray.Press());

        Assert.Equal(11, t.M.hand[0].Count);
        Assert.Empty(t.M.deck);
        Assert.Empty(t.M.discard);
        Assert.Equal(1, t.M.extraDrawn[0]);
        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
        t.M.deck.AddRange(parked);
    }
}
