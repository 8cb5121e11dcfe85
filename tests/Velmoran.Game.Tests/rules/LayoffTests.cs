/*
 * Arranges hands and melds on a dealt table and checks which cards can be laid off, who may end
 * the laying off, and that earlier answers do not spoil later ones. The theory takes two tables
 * through the same change, but only one is asked about cards beforehand. LayOff then plays the
 * same cards on both and compares the hand and all eight meld piles as text, so an answer left
 * stale by the change shows up as a difference.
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
        var unmelded = t.Take("QC QD QS");
        // The queens go straight into the pile instead of through Meld, so seat 2 has cards there
        // without having melded. QH would fit them and must still be refused below.
        t.M.meldZone[2, 0].AddRange(unmelded);

        // 8D joins the eights, 4H goes before the 5H of the run, and 2C is accepted as a wild
        // card.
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

        // The same press on seat 0's turn does move on, which shows that the seat made the
        // difference above.
        t.Arrange(contract: 0, seat: 0, state: LAYOFF);
        t.M.OnLayOffStateChange();
        Assert.Equal(WAITFORDISCARD, t.M.STATE);
    }

    /// <summary>Questions asked before the change: every answer is kept, the no-pile ones too.</summary>
    private const string Asked = "4H 8D 9H 3H 4C 2C JK 10H QS KD 6S";

    /// <summary>
    /// Each text selects a case in Change by exact match, and one that matches none runs the
    /// default case, which is meant for the last row.
    /// </summary>
    [Theory]
    [InlineData("seat 1 melds before seat 3")]
    [InlineData("the run grows at its back")]
    [InlineData("the run grows at its front")]
    [InlineData("the set grows")]
    [InlineData("seat 0 melds and the set grows")]
    public void Kept_answers_brought_up_to_date_after_a_change_lay_off_as_a_fresh_table_does(string change)
    {
        var kept = TestTable.Dealt();
        var fresh = TestTable.Dealt();
        Begin(kept);
        Begin(fresh);
        var asked = kept.Take(Asked);
        // ToList makes the questions run now; a lazy Select would ask them only at the assertions,
        // after the change.
        var before = asked.Select(kept.M.canBeUsedInLayoff).ToList();
        // The asked cards return to the deck so that the later steps can take them from there
        // again.
        kept.M.deck.AddRange(asked);

        Change(kept, change);
        Change(fresh, change);

        // Each card is laid off where the first fitting pile takes it, which changes the piles again.
        Assert.Contains(true, before);
        // Both kinds of answer must have been given early, or a stale yes or a stale no would go
        // untested.
        Assert.Contains(false, before);
        foreach (var code in Cards.Split(Asked))
        {
            Assert.Equal(LayOff(fresh, code), LayOff(kept, code));
        }

        static void Begin(TestTable t)
        {
            t.Arrange(contract: 2, seat: 1, state: LAYOFF);
            t.Meld(3, 0, "8H 8S JK");
            t.Meld(3, 1, "5H 6H 7H");
        }

        static void Change(TestTable t, string change)
        {
            switch (change)
            {
                case "seat 1 melds before seat 3":
                    t.Meld(1, 0, "4C 4D 4S");
                    t.Meld(1, 1, "9H 10H JH");
                    break;
                case "the run grows at its back":
                    t.M.meldZone[3, 1].AddRange(t.Take("8H"));
                    break;
                case "the run grows at its front":
                    t.M.meldZone[3, 1].Insert(0, t.Take("4H")[0]);
                    break;
                case "the set grows":
                    t.M.meldZone[3, 0].AddRange(t.Take("8C"));
                    break;
                default:
                    t.Meld(0, 0, "QC QD QH");
                    t.Meld(0, 1, "9S 10S JS");
                    t.M.meldZone[3, 0].AddRange(t.Take("8C"));
                    break;
            }
        }

        static string LayOff(TestTable t, string code)
        {
            t.Give(1, code);
            // The state is set again for each card, so the outcome of one layoff does not decide
            // whether the next is tried.
            t.Arrange(contract: 2, seat: 1, state: LAYOFF);
            t.M.checkForPossibleLayOff();
            // p counts through the piles seat by seat: 5 is seat 2's second group and 7 is seat
            // 3's.
            var melds = Enumerable.Range(0, 8).Select(p => t.MeldOf(p / 2, p % 2));
            return t.HandOf(1) + " | " + string.Join(" / ", melds);
        }
    }
}
