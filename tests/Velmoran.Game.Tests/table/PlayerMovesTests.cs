/*
 * Checks the moves a seat can ask of the table controller: discarding, laying off, rearranging the
 * hand and selecting for a meld. Position sets up one fixed deal with a chosen seat on turn and a
 * chosen state, and each test then calls the controller directly. Refused moves are judged by
 * comparing a text picture of the piles taken before and after. Accepted moves are judged by the
 * card order, the state, the seat on turn and, for layoffs and rearranging, the number of sounds
 * played.
 */
namespace Velmoran.Game.Tests.Table;

public class PlayerMovesTests
{
    /// <summary>Contract 3 (a set and a run of three); seat 0 holds 8D 9C 5H KD, seat 1 has melded 8H 8S JK and 5S 6S 7S.</summary>
    private static TestTable Position(int seat, int state)
    {
        var t = TestTable.Dealt();
        // Contracts count from zero here, so 2 is the third contract.
        t.Arrange(contract: 2, seat: seat, state: state);
        t.Give(0, "8D 9C 5H KD");
        t.Meld(1, 0, "8H 8S JK");
        t.Meld(1, 1, "5S 6S 7S");
        t.Host.Step();
        return t;
    }

    /// <summary>
    /// The order inside each pile is part of the text, so a card that merely changes place in its
    /// hand also shows.
    /// </summary>
    private static string Piles(TestTable t) =>
        string.Join(" | ", new[] { t.M.deck, t.M.discard }.Concat(t.M.hand).Concat(t.M.meldZone).Select(p => Cards.Codes(p)));

    /// <summary>
    /// The names are fixed to seats 0 and 1, not to the seat that moves: "own" is 8D, and "theirs"
    /// is the first card of seat 1's hand. Any other word, such as "melded", gives 8H from seat 1's
    /// first meld.
    /// </summary>
    private static card Pick(TestTable t, string which) => which switch
    {
        "own" => t.M.hand[0][0],
        "theirs" => t.M.hand[1][0],
        "discard" => t.M.discard[^1],
        _ => t.M.meldZone[1, 0][0],
    };

    /// <summary>
    /// The columns are move, asking seat, seat on turn, state, card and target. Discard, layoff and
    /// select need the seat's own turn. Rearranging does not, so its rows fail on the state, the
    /// card, the index or the seat number; seat 4 is outside 0 to 3.
    /// </summary>
    [Theory]
    [InlineData("discard", 0, 1, WAITFORDISCARD, "own", "meld1")]
    [InlineData("discard", 0, 0, WAITFORCARDDRAW, "own", "meld1")]
    [InlineData("discard", 0, 0, ASKFOREXTRA, "own", "meld1")]
    [InlineData("discard", 0, 0, WAITFORDISCARD, "theirs", "meld1")]
    [InlineData("discard", 0, 0, WAITFORDISCARD, "discard", "meld1")]
    [InlineData("discard", 1, 0, WAITFORDISCARD, "theirs", "meld1")]
    [InlineData("layoff", 0, 0, WAITFORDISCARD, "own", "meld1")]
    [InlineData("layoff", 0, 1, LAYOFF, "own", "meld1")]
    [InlineData("layoff", 0, 0, LAYOFF, "theirs", "meld1")]
    [InlineData("layoff", 0, 0, LAYOFF, "melded", "meld1")]
    [InlineData("layoff", 0, 0, LAYOFF, "own", "unmelded")]
    [InlineData("layoff", 0, 0, LAYOFF, "own", "hand")]
    [InlineData("rearrange", 0, 0, MELDING, "own", "meld1")]
    [InlineData("rearrange", 0, 0, HANDEND, "own", "meld1")]
    [InlineData("rearrange", 0, 2, WAITFORDISCARD, "theirs", "meld1")]
    [InlineData("rearrange", 0, 0, LAYOFF, "melded", "meld1")]
    [InlineData("rearrange", 0, 0, LAYOFF, "own", "past the end")]
    [InlineData("rearrange", 4, 0, LAYOFF, "own", "meld1")]
    [InlineData("select", 0, 0, WAITFORMELDORDISCARD, "own", "meld1")]
    [InlineData("select", 0, 1, MELDING, "own", "meld1")]
    [InlineData("select", 0, 0, MELDING, "theirs", "meld1")]
    [InlineData("select", 0, 0, MELDING, "discard", "meld1")]
    public void A_move_out_of_turn_out_of_its_state_or_with_a_card_not_the_seats_own_is_refused_and_moves_nothing(
        string move, int seat, int onTurn, int state, string which, string target)
    {
        var t = Position(onTurn, state);
        var c = Pick(t, which);
        var before = Piles(t);
        // Piles shows neither a card's height nor its selection mark, so both are checked
        // separately below.
        var y = c.GameObject.LocalPosition.Y;

        // Seat 2 has no meld in this position, and its hand is not a meld at all; both must be
        // refused as targets. Other words fall through to the eights of seat 1.
        var pile = target switch
        {
            "unmelded" => t.M.meldZone[2, 0],
            "hand" => t.M.hand[2],
            _ => t.M.meldZone[1, 0],
        };
        // Seat 0 holds four cards, so index 2 is valid and 4 is one past the last place, 3.
        var done = move switch
        {
            "discard" => t.M.DiscardFromHand(seat, c),
            "layoff" => t.M.LayOff(seat, c, pile, atFront: true),
            "rearrange" => t.M.RearrangeHand(seat, c, target == "past the end" ? 4 : 2),
            _ => t.M.SelectForMeld(seat, c),
        };

        Assert.False(done);
        Assert.Equal(before, Piles(t));
        Assert.Equal((state, onTurn), (t.M.STATE, t.M.currentPlayer));
        Assert.False(c.potentialMeld);
        Assert.Equal(y, c.GameObject.LocalPosition.Y);
    }

    [Fact]
    public void A_discard_passes_the_turn()
    {
        // A discard is accepted in the layoff state as well, so a player need not lay anything off
        // first.
        var t = Position(0, LAYOFF);
        var nine = t.M.hand[0][1];

        Assert.True(t.M.DiscardFromHand(0, nine));

        Assert.Same(nine, t.M.discard[^1]);
        Assert.Equal("8D 5H KD", t.HandOf(0));
        Assert.Equal((WAITFORCARDDRAW, 1), (t.M.STATE, t.M.currentPlayer));
    }

    /// <summary>
    /// 8D fits the eights at either end. 9C breaks them and comes back behind KD, although it was
    /// second before. KD breaks the spade run, and as it was already last, the hand looks
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("8D", 0, true, true, "8D 8H 8S JK", "9C 5H KD")]
    [InlineData("8D", 0, false, true, "8H 8S JK 8D", "9C 5H KD")]
    [InlineData("9C", 0, false, false, "8H 8S JK", "8D 5H KD 9C")]
    [InlineData("KD", 1, true, false, "5S 6S 7S", "8D 9C 5H KD")]
    public void A_layoff_that_keeps_the_meld_whole_stays_and_one_that_breaks_it_returns_to_the_hands_right_end(
        string code, int group, bool atFront, bool stays, string meld, string hand)
    {
        var t = Position(0, LAYOFF);
        var c = t.M.hand[0].First(x => x.ToString() == code);
        var plays = t.M.gameSound!.Plays;

        Assert.Equal(stays, t.M.LayOff(0, c, t.M.meldZone[1, group], atFront));

        Assert.Equal(meld, t.MeldOf(1, group));
        Assert.Equal(hand, t.HandOf(0));
        Assert.Equal(stays, c.meld);
        // A layoff that stays plays one sound, a returned card two.
        Assert.Equal(stays ? 1 : 2, t.M.gameSound.Plays - plays);
        // Either way the seat keeps its turn and may try another card.
        Assert.Equal((LAYOFF, 0), (t.M.STATE, t.M.currentPlayer));
    }

    [Fact]
    public void A_hand_is_rearranged_on_another_seats_turn_too_silently_and_without_a_change_of_state()
    {
        var t = Position(2, ASKFOREXTRA);
        var eight = t.M.hand[0][0];
        var plays = t.M.gameSound!.Plays;

        // The index is the card's place in the finished hand: moved to 3, 8D ends up last of four.
        Assert.True(t.M.RearrangeHand(0, eight, 3));
        Assert.Equal("9C 5H KD 8D", t.HandOf(0));
        Assert.True(t.M.RearrangeHand(0, eight, 1));
        Assert.Equal("9C 8D 5H KD", t.HandOf(0));

        Assert.Equal(plays, t.M.gameSound.Plays);
        Assert.Equal((ASKFOREXTRA, 2), (t.M.STATE, t.M.currentPlayer));
    }
}
