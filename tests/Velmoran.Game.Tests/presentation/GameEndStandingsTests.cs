/*
 * Checks what the end of a game shows and where its buttons lead. The first test writes four
 * totals into a dealt table, calls endGame directly and compares the standings row by row; the
 * second goes through the main screen, ending a game three times to try each way out. Totals have
 * to be in place before endGame, as the standings and the message are read right after it.
 */
namespace Velmoran.Game.Tests.Presentation;

public class GameEndStandingsTests
{
    /// <summary>
    /// Equal totals share a place and stand in seat order, and the next place skips: 120 130 120
    /// 200 lists seats 0 and 2 as 1., seat 1 as 3. and seat 3 as 4.
    /// </summary>
    [Theory]
    // totals of seats 0 to 3; seats from the top row down; places; which rows are marked as winners
    [InlineData("120 130 120 200", "0 2 1 3", "1. 1. 3. 4.", "1 1 0 0")]
    [InlineData("300 90 150 91", "1 3 2 0", "1. 2. 3. 4.", "1 0 0 0")]
    [InlineData("50 50 50 50", "0 1 2 3", "1. 1. 1. 1.", "1 1 1 1")]
    [InlineData("0 10 10 5", "0 3 1 2", "1. 2. 3. 3.", "1 0 0 0")]
    public void The_standings_list_the_totals_from_the_lowest_with_the_winner_marked_and_keep_the_message_and_rate_button(
        string totals, string seats, string places, string marked)
    {
        var t = TestTable.Dealt();
        var points = totals.Split(' ').Select(int.Parse).ToArray();
        points.CopyTo(t.M.points, 0);

        t.M.endGame();

        var s = t.Screen.Standings;
        var order = seats.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(order, s.Order);
        Assert.Equal(places, string.Join(' ', s.Places.Select(p => p.text)));
        Assert.Equal(order.Select(seat => t.M.playerName[seat]), s.Names.Select(n => n.text));
        Assert.Equal(order.Select(seat => points[seat].ToString(System.Globalization.CultureInfo.InvariantCulture)), s.Totals.Select(n => n.text));
        Assert.Equal(marked.Split(' ').Select(m => m == "1" ? GameEndStandings.WinnerMark : ""), s.Marks.Select(n => n.text));

        // The message is the table's own, won or lost, and Rate us is still there.
        var won = points.All(p => p >= points[0]);
        // A shared lowest total counts as won for seat 0, because won compares with >=: 120 130
        // 120 200 gives the winning text, 300 90 150 91 the losing one.
        Assert.Equal(won ? "Alas, ye WON!!! \n With a final score of " + points[0] + "points!!!"
            : "Ye lost with " + points[0] + ", scallywag $ \n Better try harder next time!", t.M.finalMSG.text);
        Assert.True(t.M.gameEndMenu.FindChild("RateUs")!.ActiveInHierarchy);
    }

    [Fact]
    public void Play_again_starts_a_new_game_and_main_menu_leaves_at_once_as_does_the_menu_button_once_the_game_is_over()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);
        // A total other than zero, so that the zero read after Play again shows the totals were
        // reset.
        t.Table.points[0] = 77;
        t.Table.endGame();
        Assert.True(t.Table.gameEndMenu.ActiveSelf);
        t.AssertControlsApartAndReachable(t.Table.gameEndMenu);

        t.Tap(t.Screen.Table.PlayAgain);
        Assert.Equal(1, t.ShownLayer());
        Assert.False(t.Screen.Table.Leaving.IsShown);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);
        Assert.False(t.Table.gameEndMenu.ActiveSelf);
        Assert.Equal(0, t.Table.points[0]);
        Assert.Equal(0, t.Table.currentMeldTask);

        t.Table.endGame();
        t.Tap(t.Screen.Table.MainMenu);
        Assert.Equal(0, t.ShownLayer());
        Assert.Equal(DEFAULT, t.Table.STATE);

        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);
        t.Table.endGame();
        // The game is over here, so the menu button must go straight to layer 0 without the
        // Leaving question.
        t.Tap(t.Screen.Table.BackToMenu);
        Assert.False(t.Screen.Table.Leaving.IsShown);
        Assert.Equal(0, t.ShownLayer());
    }
}
