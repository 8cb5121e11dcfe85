/*
 * Checks how the human seat selects cards and lays down a contract's melds through the Meld
 * button. HumanToMeld brings a dealt table to the point where the discard has been taken and seat
 * 0 may meld or discard, then sets the contract and the hand. From there a first press enters
 * MELDING, taps flag cards through potentialMeld, and a second press either lays the groups down
 * and moves to LAYOFF or refuses and returns to WAITFORMELDORDISCARD. Some tests set the flags or
 * STATE directly to reach cases that taps cannot.
 */
namespace Velmoran.Game.Tests.Rules;

public class MeldModeTests
{
    /// <summary>Seat 0 on turn after taking the discard, with exactly these cards in hand.</summary>
    private static TestTable HumanToMeld(int contract, string hand)
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        Assert.True(t.Screen.DrawFromDiscard.Press());
        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
        // The contract is set only after the draw, so the deal and the discard taken above still
        // run under the table's own contract.
        t.M.currentMeldTask = contract;
        t.Give(0, hand);
        return t;
    }

    private static void Tap(card c) => Assert.True(c.GameObject.GetComponent<Button>()!.Press());

    /// <summary>
    /// A null pile means the selection must be refused. For contract 2 the set goes to pile 0
    /// whichever group comes first in the hand, but interleaved groups are refused. Contract 6
    /// accepts 3D 4D JK 6D 7D 8D 9D, the joker standing in for 5D. Also refused are one card too
    /// many, one too few, and six cards that all serve a single rank.
    /// </summary>
    [Theory]
    [InlineData(0, "5H 5S 5D 9C 9D JK", "5H 5S 5D", "9C 9D JK")]
    [InlineData(2, "4H 5H 6H 9C 9D 9S", "9C 9D 9S", "4H 5H 6H")]
    [InlineData(2, "9C 9D 9S 4H 5H 6H", "9C 9D 9S", "4H 5H 6H")]
    [InlineData(6, "8C 8D 2S 3D 4D JK 6D 7D 8D 9D", "8C 8D 2S", "3D 4D JK 6D 7D 8D 9D")]
    [InlineData(0, "5H 5S 5D 9C 9D 9S 8C", null, null)]
    [InlineData(0, "7H 7S 7D 7C JK 7H", null, null)]
    [InlineData(2, "4H 9C 5H 9D 6H 9S", null, null)]
    [InlineData(0, "5H 5S 5D 9C 9D", null, null)]
    public void The_second_Meld_press_lays_a_valid_selection_down_group_by_group(int contract, string selected, string? pile0, string? pile1)
    {
        // KD stays untapped in front, so a successful meld must leave exactly this one card object
        // in the hand.
        var t = HumanToMeld(contract, "KD " + selected);
        var keep = t.M.hand[0][0];

        Assert.True(t.M.meldButton.Press());
        Assert.Equal(MELDING, t.M.STATE);
        foreach (var c in t.M.hand[0].Skip(1).ToList())
        {
            Tap(c);
        }

        t.M.meldButton.Press();

        if (pile0 is null)
        {
            Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
            // A refused meld must leave the cards in their old order and clear every flag, so the
            // next attempt starts from an empty selection.
            Assert.Equal("KD " + selected, t.HandOf(0));
            Assert.All(t.M.hand[0], c => Assert.False(c.potentialMeld));
            Assert.False(t.M.alreadyMeld[0]);
            return;
        }

        Assert.Equal(LAYOFF, t.M.STATE);
        Assert.True(t.M.alreadyMeld[0]);
        Assert.Equal(pile0, t.MeldOf(0, 0));
        Assert.Equal(pile1, t.MeldOf(0, 1));
        Assert.Same(keep, Assert.Single(t.M.hand[0]));
        Assert.All(t.M.meldZone[0, 0].Concat(t.M.meldZone[0, 1]), c => Assert.True(c.meld));
    }

    [Fact]
    public void The_first_press_only_enters_meld_mode_and_a_melded_seat_cannot_meld_again()
    {
        var t = HumanToMeld(0, "5H 5S 5D 9C 9D JK");
        // Flags are set before meld mode, giving the first press a complete valid selection that
        // it must still not lay down.
        foreach (var c in t.M.hand[0])
        {
            c.potentialMeld = true;
        }

        t.M.meldEditor();
        Assert.Equal(MELDING, t.M.STATE);
        Assert.Equal(6, t.M.hand[0].Count);

        t.M.meldEditor();
        Assert.Equal(LAYOFF, t.M.STATE);
        // Going back by hand leaves alreadyMeld[0] as the meld set it, so the next call can only
        // be turned away for that reason.
        t.M.STATE = WAITFORMELDORDISCARD;
        t.M.meldEditor();
        Assert.Equal(WAITFORMELDORDISCARD, t.M.STATE);
    }

    [Fact]
    public void A_tap_raises_a_card_in_meld_mode_only_and_a_second_tap_lowers_it()
    {
        var t = HumanToMeld(0, "5H 5S 5D");
        var c = t.M.hand[0][0];
        var y = c.GameObject.LocalPosition.Y;

        Tap(c);
        Assert.False(c.potentialMeld);

        t.M.meldButton.Press();
        Tap(c);
        Assert.True(c.potentialMeld);
        Assert.Equal(y + 25, c.GameObject.LocalPosition.Y);
        Tap(c);
        Assert.False(c.potentialMeld);
        Assert.Equal(y, c.GameObject.LocalPosition.Y);
    }

    [Fact]
    public void In_meld_mode_only_the_players_own_hand_cards_can_be_selected()
    {
        var t = HumanToMeld(0, "5H 5S 5D 9C 9D");
        // HumanToMeld has just taken the discard, so a known card is put there to be tapped.
        t.Discard("JK");
        var top = t.M.discard[^1];
        var opponents = t.M.hand[2][0];
        t.M.meldButton.Press();
        Assert.Equal(MELDING, t.M.STATE);

        Tap(top);
        Tap(opponents);

        Assert.False(top.potentialMeld);
        Assert.False(opponents.potentialMeld);
        Assert.Equal(0f, top.GameObject.LocalPosition.Y);
    }

    [Fact]
    public void A_card_that_leaves_a_hand_leaves_the_selection()
    {
        // A selected card that was discarded and later drawn again must not count in the next meld.
        var t = HumanToMeld(0, "5H 5S 5D 9C 9D JK 7S");
        var seven = t.M.hand[0][^1];
        // Set directly because a tap outside meld mode selects nothing.
        seven.potentialMeld = true;
        t.M.sendThisCardToDiscard(seven, 0);
        Assert.False(seven.potentialMeld);
        t.M.sendToHandFromDiscard(0);

        t.M.meldButton.Press();
        // The seven is back in the hand but not tapped. Had its flag survived the trip, seven
        // cards would count as selected and the meld would be refused.
        foreach (var c in t.M.hand[0].Where(c => c != seven).ToList())
        {
            Tap(c);
        }

        t.M.meldButton.Press();
        Assert.Equal(LAYOFF, t.M.STATE);
        Assert.Same(seven, Assert.Single(t.M.hand[0]));
    }
}
