/*
 * Checks what the end of a hand and the end of a game do to points, messages, stored statistics
 * and adverts. Most tests arrange a table just before the deciding step, trigger it through a
 * discard, a state change or endGame, and then read the results. One test instead plays a whole
 * seeded game through all seven contracts. Statistics are read back from the store under numeric
 * string keys.
 */
namespace Velmoran.Game.Tests.Rules;

public class ScoringTests
{
    /// <summary>
    /// The adverts object must exist before the table it reads from, so it holds a box that the
    /// test fills once the table is built. The box may not be empty when Display_Int is called.
    /// </summary>
    private sealed class CountingAdverts(TestTable.Box<TableController> table) : IInterstitialAdverts
    {
        public List<int> ShownAfter { get; } = [];

        public void Display_Int() => ShownAfter.Add(table.Value!.currentMeldTask);
    }

    [Fact]
    public void A_hand_end_scores_the_cards_left_and_names_who_went_out()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 2, state: WAITFORDISCARD);
        t.Give(0, "KH JK");
        t.Give(1, "3C");
        t.Give(2, "5H");
        t.Give(3, "AH");

        // Seat 2 discards its only card and so goes out. The others pay for what they hold: KH 10
        // + JK 20 = 30, 3C = 3 and AH = 15.
        t.M.discardRandomCard();
        t.Host.Step();

        Assert.Equal(HANDEND, t.M.STATE);
        Assert.Equal([30, 3, 0, 15], t.M.points);
        Assert.Equal("Contract has ended!\n" + t.M.playerName[2] + " won. Prepare for the next contract!", t.M.mainText.text);
        Assert.Equal($"\nAnne: 30\n{t.M.playerName[1]}: 3\n{t.M.playerName[2]}: 0\n{t.M.playerName[3]}: 15", t.M.scoresText.text);
        Assert.Equal(1, t.Store.GetInt("7"));
        // Key 3 is raised in each row of the next test, where the human goes out, and must stay
        // absent when a computer seat does.
        Assert.False(t.Store.HasKey("3"));
    }

    /// <summary>
    /// Across these rows key 2 goes with seat 1 holding the top total, key 4 with nobody having
    /// melded, keys 5 and 6 with no wild card in a meld, and key 7 with a human who has not melded.
    /// </summary>
    [Theory]
    // seats melded among 1..3, wild card in a meld, the seat with the top total, keys expected
    [InlineData("2", false, 1, "2 3 5 6 7")]
    [InlineData("", false, 2, "3 4 5 6 7")]
    [InlineData("1 2 3", true, 3, "3 7")]
    [InlineData("1", true, 1, "2 3")]
    public void The_human_going_out_raises_the_hand_statistics(string melded, bool wildInMeld, int topSeat, string keys)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 0, state: WAITFORMELDORDISCARD);
        foreach (var seat in melded.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            t.Meld(seat, 0, wildInMeld ? "4C 4D JK" : "4C 4D 4S");
            t.Meld(seat, 1, "QC QD QS");
        }

        // The human's flag is derived from the expected keys: it is false exactly in the rows that
        // list 7.
        t.M.alreadyMeld[0] = keys.Contains('7', StringComparison.Ordinal) is false;
        t.M.points[topSeat] = 100;
        t.Give(0, "9H");

        t.M.discardRandomCard();
        t.Host.Step();

        Assert.Equal(HANDEND, t.M.STATE);
        // Keys are tried in ascending order, so the joined text can be compared directly with the
        // row.
        var raised = string.Join(' ', Enumerable.Range(1, 9).Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)).Where(t.Store.HasKey));
        Assert.Equal(keys, raised);
    }

    [Fact]
    public void A_whole_game_runs_seven_contracts_with_adverts_after_the_second_fourth_and_sixth()
    {
        var box = new TestTable.Box<TableController>();
        var adverts = new CountingAdverts(box);
        var t = new TestTable(seed: 9, adverts: adverts);
        box.Value = t.M;
        var lastHandMessage = "";
        // Keeps the main text as it stood at the moment of the change to GAMEEND.
        t.M.StateChanged += (_, to) => lastHandMessage = to == GAMEEND ? t.M.mainText.text : lastHandMessage;
        t.Screen.Show();

        t.RunUntil(() => t.M.STATE == GAMEEND, 100_000);

        // currentMeldTask counts from zero, so 1, 3 and 5 are the second, fourth and sixth
        // contracts.
        Assert.Equal([1, 3, 5], adverts.ShownAfter);
        Assert.Equal(7, t.Transitions.Count(tr => tr.To == HANDEND));
        Assert.Equal("GAME OVER!", lastHandMessage);
        Assert.True(t.M.gameEndMenu.ActiveSelf);
        Assert.Equal(1, t.Store.GetInt("9"));
        // One finished game raises either the win key 1 or the loss key 8, not both.
        Assert.Equal(1, t.Store.GetInt("1") + t.Store.GetInt("8"));
        Assert.False(t.M.addednames);
        var human = t.M.points[0];
        Assert.True(
            t.M.finalMSG.text == "Alas, ye WON!!! \n With a final score of " + human + "points!!!"
            || t.M.finalMSG.text == "Ye lost with " + human + ", scallywag $ \n Better try harder next time!");

        // Ten more seconds must not start another hand or leave the end state.
        t.Run(10f);
        Assert.Equal(GAMEEND, t.M.STATE);
    }

    /// <summary>
    /// The rows lie on either side of the limit: 120 against 120 wins for the human, while 121
    /// against 120 loses.
    /// </summary>
    [Theory]
    [InlineData(new[] { 120, 120, 200, 300 }, "Alas, ye WON!!! \n With a final score of 120points!!!", "1")]
    [InlineData(new[] { 121, 120, 200, 300 }, "Ye lost with 121, scallywag $ \n Better try harder next time!", "8")]
    public void The_lowest_total_wins_and_a_tie_goes_to_the_human_player(int[] points, string message, string key)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 6, seat: 1, state: HANDEND);
        points.CopyTo(t.M.points, 0);

        t.M.endGame();

        Assert.Equal(message, t.M.finalMSG.text);
        Assert.Equal(1, t.Store.GetInt(key));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("JK", false)]
    public void A_hand_in_which_no_card_can_be_laid_off_ends_when_its_deck_runs_out(string wildLeftOut, bool blocked)
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: DEALINGFIRSTHAND);
        t.Give(1, "9H 10H");
        t.Give(2, "10C");
        t.Give(3, "JD KS");
        t.Give(0, "AH AD AS QC");
        // With the empty argument no held card can be laid off and the hand must end. With JK left
        // out of the melds, play must go on.
        t.MeldEverySetRankAndWild(wildLeftOut);
        // The deck moves onto the discard pile before it is cleared, so no card is lost and a
        // refill has cards to work with.
        t.M.discard.AddRange(t.M.deck);
        t.M.deck.Clear();
        var before = t.M.points.ToArray();

        t.M.changeStateTO(WAITFORCARDDRAW);
        t.Host.Step();

        if (blocked)
        {
            Assert.Equal(HANDEND, t.M.STATE);
            Assert.Equal("Contract has ended!\nNo one went out: this hand be over. Prepare for the next contract!", t.M.mainText.text);
            // The cards held are worth 15 + 15 + 15 + 10 = 55, 9 + 10 = 19, 10, and 10 + 10 = 20.
            // They are added to the earlier totals, since nobody went out.
            Assert.Equal([before[0] + 55, before[1] + 19, before[2] + 10, before[3] + 20], t.M.points);
            t.Run(3.1f);
            // Just over three seconds later the table must have moved on to the next contract by
            // itself.
            Assert.Equal(1, t.M.currentMeldTask);
        }
        else
        {
            Assert.Equal(WAITFORCARDDRAW, t.M.STATE);
            // The empty deck was refilled from the discards and the hand carries on.
            Assert.NotEmpty(t.M.deck);
        }
    }
}
