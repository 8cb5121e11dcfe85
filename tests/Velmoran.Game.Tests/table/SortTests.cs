namespace Velmoran.Game.Tests.Table;

/// <summary>The Sort control: by rank and by suit in turn, through the rearranging move, and what it makes of the meld check.</summary>
public class SortTests
{
    [Fact]
    public void Sort_orders_the_hand_by_rank_then_by_suit_and_refuses_in_meld_mode()
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        t.Give(0, "9S JK 4H 9C 2D 4S AH KD");

        Assert.True(t.Screen.Sort.Press());
        Assert.Equal("AH 4H 4S 9S 9C KD JK 2D", t.HandOf(0));
        Assert.True(t.Screen.Sort.Press());
        Assert.Equal("AH 4H 4S 9S KD 9C JK 2D", t.HandOf(0));

        Assert.True(t.Screen.DrawFromDiscard.Press());
        Assert.True(t.M.meldButton.Press());
        var before = t.HandOf(0);
        t.Screen.Sort.Press();
        Assert.Equal(before, t.HandOf(0));
        Assert.Equal(new MoveAnswer(Refusal.InMeldMode).Reason, t.Screen.Hud.HintText);
    }

    /// <summary>
    /// Hands holding the contract's groups among other cards, every card natural, the groups' cards
    /// shuffled through the hand: after Sort by rank two sets (and a set and a run whose ranks the set
    /// does not share) pass the check; after Sort by suit a run and a set of other suits whose rank lies
    /// outside the run's pass too.
    /// </summary>
    [Theory]
    [InlineData(0, "5H 5S 5D", "9C 9D 9S", "KH 3C 7D QS", true)]
    [InlineData(3, "5H 5S 5D 5C", "JC JD JS JH", "KH 3C 7D QS", true)]
    [InlineData(2, "9C 9D 9S", "4H 5H 6H", "KH 3C 7D QS", true)]
    [InlineData(5, "QC QD QS QH", "3S 4S 5S 6S", "KH 8C 7D", true)]
    [InlineData(1, "4H 5H 6H", "8S 9S 10S", "KD 3C 7D", false)]
    [InlineData(4, "4C 5C 6C 7C", "8D 9D 10D JD", "KH 3S", false)]
    [InlineData(2, "QC QD QS", "7H 8H 9H", "KS 3C 7D", false)]
    public void After_Sort_a_selection_of_the_contracts_groups_passes(int contract, string group0, string group1, string others, bool byRank)
    {
        var t = TestTable.Dealt();
        t.UntilHumanDraws();
        t.M.currentMeldTask = contract;
        var codes = Cards.Split(group0 + " " + group1 + " " + others).ToList();
        var shuffled = codes.Select((c, i) => (c, i)).OrderBy(x => (x.i * 5) % codes.Count).ThenBy(x => x.i).Select(x => x.c).ToList();
        t.Give(0, string.Join(' ', shuffled));
        if (!byRank)
        {
            Assert.True(t.Screen.Sort.Press());
        }

        Assert.True(t.Screen.Sort.Press());
        Assert.True(t.Screen.DrawFromDiscard.Press());
        Assert.True(t.M.meldButton.Press());
        var wanted = Cards.Split(group0 + " " + group1).ToList();
        foreach (var c in t.M.hand[0].ToList())
        {
            if (wanted.Remove(c.ToString()))
            {
                t.M.SelectForMeld(0, c);
            }
        }

        Assert.True(t.M.checkIfMeldIsValid(), t.HandOf(0));
    }
}
