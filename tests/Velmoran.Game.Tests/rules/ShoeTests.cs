/*
 * Checks the 162-card shoe and the basic pile operations: gathering, shuffling, appending to
 * melds, drawing, refilling the deck and sorting. Tests that need only the fresh shoe show a new
 * table, while the others start from a dealt one and rearrange its piles. Refused operations are
 * checked by their return value or by unchanged piles. Several tests move cards between piles
 * directly to reach an empty deck or discard pile.
 */
namespace Velmoran.Game.Tests.Rules;

public class ShoeTests
{
    [Fact]
    public void A_fresh_shoe_holds_three_decks_and_six_jokers_with_their_values()
    {
        var t = new TestTable();
        t.Screen.Show();
        var shoe = t.M.deck;

        // Three decks of 52 cards plus two jokers each make 162.
        Assert.Equal(162, shoe.Count);
        // Six jokers and twelve twos are wild, 18 in all.
        Assert.Equal(18, shoe.Count(c => c.isWildCard));
        Assert.Equal(6, shoe.Count(c => c.type == -1 && c.number == -1 && c.value == 20));
        Assert.Equal(12, shoe.Count(c => c.number == 2 && c.value == 20));
        Assert.Equal(12, shoe.Count(c => c.number == 1 && c.value == 15 && !c.isWildCard));
        // Jokers are left out because all six share type -1 and number -1 and would form one group
        // of six. Each other pairing of suit and rank occurs once per deck, so three times.
        Assert.All(shoe.Where(c => c.type != -1).GroupBy(c => (c.type, c.number)), g => Assert.Equal(3, g.Count()));
        Assert.Equal(52, shoe.Where(c => c.type != -1).Select(c => (c.type, c.number)).Distinct().Count());
        Assert.All(shoe.Where(c => c.number is >= 11 and <= 13), c => Assert.Equal(10, c.value));
        Assert.All(shoe.Where(c => c.number is >= 3 and <= 10), c => Assert.Equal(c.number, c.value));

        var ace = shoe.First(c => c.number == 1 && c.type == 2);
        Assert.Same(t.M.spade[0], ace.cardSprite);
        Assert.Equal("Card-AS", ace.GameObject.Name);
        Assert.Equal("Card-JK", shoe.First(c => c.type == -1).GameObject.Name);
    }

    [Fact]
    public void Gathering_empties_every_pile_into_the_deck_and_clears_the_flags()
    {
        var t = TestTable.Dealt();
        t.Meld(1, 0, "5H 5S 5D");
        // One flag of each kind is set before gathering, a meld and a selection, so the check that
        // both are cleared has something to find.
        t.M.hand[0][0].potentialMeld = true;

        t.M.addAllCardInDeck();

        Assert.Equal(162, t.M.deck.Count);
        Assert.Empty(t.M.discard);
        Assert.All(t.M.hand, h => Assert.Empty(h));
        Assert.All(t.M.meldZone, p => Assert.Empty(p));
        Assert.All(t.M.deck, c => Assert.False(c.meld || c.potentialMeld));
        Assert.All(t.M.deck, c => Assert.Equal(EXILE, c.GameObject.LocalPosition.X));
    }

    [Fact]
    public void Shuffling_permutes_the_pile_reproducibly_and_leaves_a_single_card_alone()
    {
        // Builds a new table for each call, so equal seeds start from the same generator state and
        // the same unshuffled deck.
        List<string> ShuffledOnce(ulong seed)
        {
            var t = new TestTable(seed);
            t.Screen.Show();
            t.M.shuffle(t.M.deck);
            return [.. t.M.deck.Select(c => c.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        }

        var first = ShuffledOnce(5);
        Assert.Equal(first, ShuffledOnce(5));
        Assert.NotEqual(first, ShuffledOnce(6));
        // Both sides are sorted as text, so the order is not numeric but is the same for both.
        // Equality means no card was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 162).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(), first.Order());

        var table = TestTable.Dealt();
        var up = Assert.Single(table.M.discard);
        table.M.shuffle(table.M.discard);
        Assert.Same(up, Assert.Single(table.M.discard));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(108)]
    [InlineData(162)]
    [InlineData(300)]
    public void The_shuffle_on_card_numbers_gives_the_order_the_moves_give_on_the_pile(int n)
    {
        var plain = Enumerable.Range(0, n).ToList();
        var random = new SeededRandom(42);
        // Makes the moves on a plain list with one generator, while the tested method below gets
        // its own with the same seed. Sharing one would give the second run different draws.
        for (var step = 0; step < 20000; step++)
        {
            var i = random.Range(0, n);
            var moved = plain[i];
            plain.RemoveAt(i);
            plain.Insert(0, moved);
        }

        Assert.Equal(plain, PileShuffle.Order(n, new SeededRandom(42), 20000).ToArray());
    }

    [Fact]
    public void Pile_moves_put_cards_where_they_belong_and_refuse_cards_that_are_not_there()
    {
        var t = TestTable.Dealt();
        var meld = t.Meld(2, 1, "5H 6H 7H");
        var hand = t.Give(0, "4H 8H 9C");
        var pile = t.M.meldZone[2, 1];

        // 4H joins on the left of 5H and 8H on the right of 7H, which extends the run at both ends
        // and leaves only 9C in the hand.
        t.M.appendToMeldZoneLeft(hand[0], t.M.hand[0], pile);
        t.M.appendToMeldZoneRight(hand[1], t.M.hand[0], pile);
        Assert.Equal("4H 5H 6H 7H 8H", t.MeldOf(2, 1));

        // A card that is not in the hand it is taken from moves nowhere.
        var before = t.M.discard.Count;
        // 5H now lies in the meld, so naming either hand 0 or hand 1 as its source must be
        // refused.
        t.M.sendThisCardToDiscard(meld[0], 0);
        t.M.sendThisCardFromTO(meld[0], t.M.hand[1], t.M.discard);
        Assert.Equal(before, t.M.discard.Count);
        Assert.Equal("4H 5H 6H 7H 8H", t.MeldOf(2, 1));
        Assert.Equal("9C", t.HandOf(0));
    }

    [Fact]
    public void Draws_report_an_empty_pile_and_never_fill_a_hand_beyond_nineteen()
    {
        var t = TestTable.Dealt();
        while (t.M.hand[1].Count < 19)
        {
            t.M.sendToHandFromDeck(1);
        }

        var deck = t.M.deck.Count;
        // A full hand returns 0, which differs from EMPTYPILEERROR, and the deck keeps its card.
        Assert.Equal(0, t.M.sendToHandFromDeck(1));
        Assert.Equal(19, t.M.hand[1].Count);
        Assert.Equal(deck, t.M.deck.Count);

        // Cards are copied to the other pile before the clear, so each empty pile is reached
        // without losing any from the table.
        t.M.deck.AddRange(t.M.discard);
        t.M.discard.Clear();
        Assert.Equal(EMPTYPILEERROR, t.M.sendToHandFromDiscard(2));
        t.M.discard.AddRange(t.M.deck);
        t.M.deck.Clear();
        Assert.Equal(EMPTYPILEERROR, t.M.sendToHandFromDeck(2));
        // Neither failed draw may change the ten cards seat 2 was dealt.
        Assert.Equal(10, t.M.hand[2].Count);
    }

    [Fact]
    public void Reshuffling_one_discard_gives_it_back_and_leaves_the_deck_empty()
    {
        var t = TestTable.Dealt();
        var top = t.M.discard[^1];
        t.M.discard.Clear();
        t.M.discard.Add(top);
        // The deck's cards are kept aside so that the discard pile holds the only card a refill
        // could use.
        var rest = t.M.deck.ToList();
        t.M.deck.Clear();

        t.M.reShuffleDiscard();

        Assert.Empty(t.M.deck);
        Assert.Same(top, Assert.Single(t.M.discard));
        t.M.deck.AddRange(rest);
    }

    [Fact]
    public void Sorting_orders_by_suit_then_rank_and_keeps_equal_cards_in_place()
    {
        var t = TestTable.Dealt();
        var hand = t.Give(0, "9C 7H KS 7H AH");

        var sorted = t.M.SortCards(t.M.hand[0]);

        // Hearts come before spades and spades before clubs, with the ace low: AH, 7H, 7H, KS, 9C.
        Assert.Equal("AH 7H 7H KS 9C", Cards.Codes(sorted));
        // The two sevens of hearts look the same as codes, so object identity is needed to show
        // that the one from index 1 still precedes the one from index 3.
        Assert.Same(hand[1], sorted[1]);
        Assert.Same(hand[3], sorted[2]);
    }
}
