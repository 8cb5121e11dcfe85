/*
 * Checks which melds take a card through canBeUsedInLayoff, and that OnLayOffStateChange moves
 * from LAYOFF to WAITFORDISCARD when seat 0 is on turn but not when seat 1 is.
 */
namespace Velmoran.Game.Tests.Rules;

public class LayoffTests
{
    [Fact]
    public void Only_the_melds_of_seats_that_have_melded_take_a_card_and_testing_changes_no_pile()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 2, seat: 1, state: LAYOFF);
        t.Meld(3, 0, "8H 8S JK");
        t.Meld(3, 1, "5H 6H 7H");
        // Put straight into seat 2's zone instead of through Meld, so the queens lie there without
        // the seat counting as having melded; QH would otherwise fit them.
        var unmelded = t.Take("QC QD QS");
        t.M.meldZone[2, 0].AddRange(unmelded);

        // 8D fits the set of eights, 4H the low end of the run, and 2C is wild.
        Assert.True(t.M.canBeUsedInLayoff(t.Take("8D")[0]));
        Assert.True(t.M.canBeUsedInLayoff(t.Take("4H")[0]));
        Assert.True(t.M.canBeUsedInLayoff(t.Take("2C")[0]));
        Assert.False(t.M.canBeUsedInLayoff(t.Take("QH")[0]));
        Assert.Equal("8H 8S JK", t.MeldOf(3, 0));
        Assert.Equal("5H 6H 7H", t.MeldOf(3, 1));

        t.M.meldZone[2, 0].Clear();
        t.M.deck.AddRange(unmelded);
    }

    [Fact]
    public void The_laying_off_control_ends_only_the_human_players_laying_off()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: LAYOFF);
        t.M.OnLayOffStateChange();
        Assert.Equal(LAYOFF, t.M.STATE);

        t.Arrange(contract: 0, seat: 0, state: LAYOFF);
        t.M.OnLayOffStateChange();
        Assert.Equal(WAITFORDISCARD, t.M.STATE);
    }
}
