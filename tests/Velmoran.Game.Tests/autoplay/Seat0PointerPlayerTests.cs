/*
 * Tests the automatic player of seat 0 at a dealt table. Position sets up contract, hand and
 * state; the player then acts through pointer gestures, which the table carries out in its next
 * frame, so each test alternates Act and Step, mostly through PlayUntil. The results are read from
 * the table's own state: hands, melds, discard pile and seat on turn.
 */
namespace Velmoran.Game.Tests.Autoplay;

public class Seat0PointerPlayerTests
{
    /// <summary>Contract <paramref name="contract"/>, seat 0 on turn in the state given, holding these cards (laid out).</summary>
    private static (TestTable T, Seat0PointerPlayer Player) Position(int contract, int state, string hand, int onTurn = 0)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract, onTurn, WAITFORCARDDRAW);
        t.Deal(0, hand);
        // This frame runs with the new hand while the table still waits for a draw; only then does
        // the wanted state begin, with a second frame before the player is made.
        t.Host.Step();
        t.M.changeStateTO(state);
        t.Host.Step();
        return (t, new Seat0PointerPlayer(t.Screen));
    }

    /// <summary>Lets the player act and the table run, a frame at a time, until the condition holds.</summary>
    private static void PlayUntil(TestTable t, Seat0PointerPlayer player, Func<bool> done, int steps = 100)
    {
        for (var i = 0; i < steps && !done(); i++)
        {
            player.Act();
            t.Host.Step();
        }

        // Surprise is checked first, so that a player that met something unexpected is reported as
        // such and not merely as one that ran out of steps.
        Assert.Null(player.Surprise);
        Assert.True(done(), "the player did not get there");
    }

    [Fact]
    public void It_acts_only_through_the_pointer_a_gesture_waits_for_the_next_frame()
    {
        var (t, player) = Position(0, WAITFORDISCARD, "5H 5S 9C 9D KD JK 3C");
        var moves = 0;
        t.M.CardMoved += _ => moves++;

        Assert.True(player.Act());
        // Act has only queued the gesture: no card has moved and the hand is unchanged until the
        // frame below handles it.
        Assert.True(t.Scene.HasPendingInput);
        Assert.Equal((0, "5H 5S 9C 9D KD JK 3C"), (moves, t.HandOf(0)));

        t.Host.Step();
        Assert.Equal(1, moves);
        Assert.Equal("KD", t.M.discard[^1].ToString());
        Assert.Equal((WAITFORCARDDRAW, 1), (t.M.STATE, t.M.currentPlayer));
        // The turn has passed to seat 1, so the player has nothing to do and says so by returning
        // false.
        Assert.False(player.Act());
        Assert.Null(player.Surprise);
    }

    [Theory]
    [InlineData(0, "9C KD 5H JK 9D 3C 5S 9H")]
    [InlineData(2, "6H 9C 4H KD 9D 5H 9S")]
    [InlineData(1, "7D 3S 6D KH 5D 4S 5S")]
    [InlineData(4, "JC 7D 9C 4D 8C 6D KS 10C 5D")]
    [InlineData(6, "4H 8H 3C 9H 5H JK 7H 6H QD 3S 3D 10H")]
    public void Holding_the_contract_it_arranges_the_groups_selects_them_and_melds(int contract, string hand)
    {
        var (t, player) = Position(contract, WAITFORMELDORDISCARD, hand);
        var dragsBefore = 0;
        // A move from a place to the same place is a card rearranged within its row; these are
        // counted for the gesture check at the end.
        t.M.CardMoved += move => dragsBefore += move.From == move.To ? 1 : 0;

        PlayUntil(t, player, () => t.M.alreadyMeld[0]);

        Assert.Equal(LAYOFF, t.M.STATE);
        Assert.Equal(t.M.GroupLength(0), t.M.meldZone[0, 0].Count);
        Assert.Equal(t.M.GroupLength(1), t.M.meldZone[0, 1].Count);
        Assert.True(CardGroups.Passes(new ListRow(t.M.meldZone[0, 0]), t.M.GroupKind(0)));
        Assert.True(CardGroups.Passes(new ListRow(t.M.meldZone[0, 1]), t.M.GroupKind(1)));
        // Melding may take only the two groups out of the hand, with no card lost or discarded on
        // the way.
        Assert.Equal(Cards.Split(hand).Length - t.M.GroupLength(0) - t.M.GroupLength(1), t.M.hand[0].Count);
        // A lower bound: one gesture for each card of both groups, one for each rearranging drag,
        // and two more.
        Assert.True(player.Gestures >= 1 + t.M.GroupLength(0) + t.M.GroupLength(1) + 1 + dragsBefore);
    }

    [Fact]
    public void Laying_off_it_drops_every_card_that_fits_on_its_meld_end_then_discards_the_card_of_most_points()
    {
        var (t, player) = Position(2, WAITFORDISCARD, "4H 8D KS 3C 8C");
        t.Meld(1, 0, "8H 8S JK");
        t.Meld(1, 1, "5H 6H 7H");
        t.Meld(0, 0, "QC QD QH");
        t.Meld(0, 1, "9S 10S JS");
        // The melds are already down when the state turns to LAYOFF, so the player finds them on
        // its first act.
        t.M.changeStateTO(LAYOFF);
        t.Host.Step();

        PlayUntil(t, player, () => t.M.currentPlayer != 0);

        // 8D and 8C join the eights and 4H goes in front of 5H. KS and 3C fit nowhere, as the run
        // ending in JS would need a queen next, so KS is discarded for its higher points and 3C
        // stays.
        Assert.Equal("8C 8D 8H 8S JK", t.MeldOf(1, 0));
        Assert.Equal("4H 5H 6H 7H", t.MeldOf(1, 1));
        Assert.Equal("9S 10S JS", t.MeldOf(0, 1));
        Assert.Equal("3C", t.HandOf(0));
        Assert.Equal("KS", t.M.discard[^1].ToString());
    }

    [Theory]
    [InlineData("5H 5S 9C 9D KD JK", "5D", true)]
    [InlineData("5H 5S 9C 9D KD JK", "2C", true)]
    [InlineData("5H 5S 9C 9D KD JK", "QC", false)]
    [InlineData("5H 9C QD KD 3S 7H", "5D", false)]
    public void Offered_the_discard_it_buys_a_card_that_joins_two_of_its_own_or_a_wild_card_and_passes_otherwise(string hand, string offered, bool buys)
    {
        var (t, player) = Position(0, WAITFORMELDORDISCARD, hand, onTurn: 3);
        t.Discard(offered);
        t.M.wantsExtra[3] = false;
        t.M.STATE = WAITFORCARDDRAW;
        // Seat 3 draws from the deck and leaves the offered card lying, which brings the question
        // to seat 0; the assertion below makes sure of that before the player acts.
        t.M.drawCard(DeckZone);
        t.Host.Step();
        Assert.Equal(0, t.M.AskedSeat);

        PlayUntil(t, player, () => t.M.STATE != ASKFOREXTRA || t.M.AskedSeat != 0, steps: 3);

        Assert.Equal(buys, t.M.hand[0].Any(c => c.ToString() == offered));
        // Buying brings two cards, the offered one and one more, so six become eight. 5D joins 5H
        // and 5S and is bought, but with 5H as the only five it is passed over.
        Assert.Equal(buys ? 8 : 6, t.M.hand[0].Count);
    }

    [Theory]
    [InlineData("5H 5S 9C 9D KD JK 3C", "KD")]
    [InlineData("5H 5S 9C 9D 4D JK 3C", "4D")]
    [InlineData("JK 2C 2S", "JK")]
    public void It_discards_the_card_of_least_use_and_of_those_the_one_with_most_points(string hand, string discarded)
    {
        var (t, player) = Position(0, WAITFORDISCARD, hand);

        // In the first hand KD and 3C pair with nothing, and KD has more points, so it goes. A
        // hand of wild cards alone must still give one up: the joker goes before the twos.
        PlayUntil(t, player, () => t.M.currentPlayer != 0, steps: 3);

        Assert.Equal(discarded, t.M.discard[^1].ToString());
    }
}
