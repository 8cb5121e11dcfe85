/*
 * Plays whole games from fixed seeds and checks what piles report about their changes. The first
 * test repeats each CardMoved event on shadow lists and compares them with the real piles after
 * every step, counting on the side the moves that should make a sound. The second compares
 * UnchangedBelow with copies taken at each mark. The last tries moves that must be refused and
 * checks both tables involved. Piles supplies the list of piles for all three.
 */
namespace Velmoran.Game.Tests.Rules;

public class PileMoveTests
{
    /// <summary>
    /// The order is fixed, so two snapshots of the same table can be compared pile by pile.
    /// </summary>
    private static IEnumerable<Pile> Piles(TableController m) =>
        new[] { m.deck, m.discard }.Concat(m.hand).Concat(m.meldZone);

    [Fact]
    public void The_move_events_alone_rebuild_every_pile_of_a_whole_game_and_the_sound_plays_for_the_moves_that_make_it()
    {
        var t = new TestTable(seed: 7);
        var shadow = new Dictionary<Pile, List<card>>();
        var laidOff = new HashSet<card>();
        var moves = 0;
        var sounding = 0;
        t.M.LaidOff += (_, c) => laidOff.Add(c);
        t.M.CardMoved += move =>
        {
            moves++;
            // The event comes after the move, so the card already lies at its index in the target
            // pile.
            Assert.Same(move.Card, move.To[move.Index]);
            // Removal comes before insertion because both piles can be the same: moving A to index
            // 2 in A B C leaves B C, then gives B C A.
            Assert.True(shadow[move.From].Remove(move.Card), $"{move.Card} was not in {move.From}");
            shadow[move.To].Insert(move.Index, move.Card);

            // Draws, discards (the deal's up-card among them) and melds sound; a gathering, a refill's
            // up-card and a rearranged hand do not. A computer seat's layoff is raised silently before its event.
            var draw = move.To.Kind == PileKind.Hand && move.From.Kind is PileKind.Deck or PileKind.Discard;
            var discard = move.To.Kind == PileKind.Discard && (move.From.Kind == PileKind.Hand || t.M.STATE == DEALINGFIRSTHAND);
            var meld = move.To.Kind == PileKind.Meld && move.From.Kind == PileKind.Hand;
            sounding += draw || discard || meld ? 1 : 0;
        };
        // A layoff goes from hand to meld and is counted as sounding above, so this takes it back
        // to zero.
        t.M.LaidOff += (_, c) => sounding -= 1;
        t.Screen.Show();
        // The shadows are filled after Show and before the first step; a move without a shadow
        // list would fail in the handler.
        foreach (var pile in Piles(t.M))
        {
            shadow[pile] = [.. pile];
        }

        for (var step = 0; t.M.STATE != GAMEEND; step++)
        {
            // The limit turns a game that never ends into a failure instead of an endless loop.
            Assert.True(step < 5000, "the game did not end");
            t.Host.StepToNextEvent();
            foreach (var pile in Piles(t.M))
            {
                // A shuffle reorders the deck in place and is no move.
                if (pile == t.M.deck)
                {
                    Assert.Equal(pile.OrderBy(c => c.Id), shadow[pile].OrderBy(c => c.Id));
                }
                else
                {
                    Assert.Equal(pile, shadow[pile]);
                }
            }
        }

        Assert.True(moves > 1000);
        Assert.NotEmpty(laidOff);
        Assert.Equal(sounding, t.M.gameSound!.Plays);
    }

    [Fact]
    public void What_a_pile_says_is_unchanged_since_its_mark_lies_where_it_lay_through_a_whole_game()
    {
        var t = new TestTable(seed: 11);
        t.Screen.Show();
        var marked = new Dictionary<Pile, (int Version, card[] Cards)>();
        var told = 0;
        for (var step = 0; t.M.STATE != GAMEEND; step++)
        {
            Assert.True(step < 5000, "the game did not end");
            foreach (var pile in Piles(t.M))
            {
                if (marked.TryGetValue(pile, out var before))
                {
                    var same = pile.UnchangedBelow(before.Version);
                    // The answer is a number of leading cards, so it cannot exceed the shorter of
                    // then and now: 10 cards marked and 7 left allow at most 7.
                    Assert.InRange(same, 0, Math.Min(pile.Count, before.Cards.Length));
                    Assert.Equal(before.Cards[..same], pile.AsSpan()[..same].ToArray());
                    told += same;
                }

                // Marked at every other step, so that a mark also spans two steps' changes.
                if (step % 2 == 0 || !marked.ContainsKey(pile))
                {
                    pile.Mark();
                    // The version is read after Mark, so that it belongs to this mark and the
                    // copied cards.
                    marked[pile] = (pile.Version, pile.AsSpan().ToArray());
                }
            }

            t.Host.StepToNextEvent();
        }

        // An answer of 0 would pass every check above, so the sum shows that piles really reported
        // unchanged cards.
        Assert.True(told > 10_000);

        // A pile marked since answers nothing for an older version.
        var deck = t.M.deck;
        deck.Mark();
        // Right after a mark the whole deck is unchanged; one version earlier the answer is 0,
        // although the cards are the same.
        Assert.Equal(deck.Count, deck.UnchangedBelow(deck.Version));
        Assert.Equal(0, deck.UnchangedBelow(deck.Version - 1));
    }

    [Fact]
    public void A_move_of_a_card_that_is_not_where_it_is_taken_from_or_onto_another_tables_pile_moves_nothing()
    {
        var t = TestTable.Dealt();
        var other = TestTable.Dealt(seed: 2);
        var moves = 0;
        t.M.CardMoved += _ => moves++;
        var mine = t.M.hand[0][0];
        var before = Piles(t.M).Select(p => Cards.Codes(p)).ToList();
        var otherDeck = other.M.deck.ToList();

        // The card lies in hand 0, so the first two calls name a wrong source. The next two cross
        // between the tables in either direction, and the last two hand this table the other one's
        // deck.
        t.M.sendThisCardFromTO(mine, t.M.hand[1], t.M.discard);
        t.M.appendToMeldZoneLeft(mine, t.M.deck, t.M.meldZone[0, 0]);
        t.M.sendThisCardFromTO(mine, t.M.hand[0], other.M.discard);
        t.M.sendThisCardFromTO(other.M.hand[0][0], other.M.hand[0], t.M.discard);
        t.M.sendToHandFrom(other.M.deck, 0);
        t.M.shuffle(other.M.deck);

        Assert.Equal(0, moves);
        Assert.Equal(before, Piles(t.M).Select(p => Cards.Codes(p)));
        // The move counter listens to the first table only, so the other is checked by its hand of
        // ten and its deck, in order, which would reveal a shuffle.
        Assert.Equal(10, other.M.hand[0].Count);
        Assert.Equal(otherDeck, other.M.deck);
    }
}
