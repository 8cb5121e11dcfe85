/*
 * Tests the question asked before a running game is left for the main menu. Three of the cases
 * start from AtTheTable, which opens a single-player game and runs it until seat 0 is to draw;
 * they then tap the table's menu button and answer with a button, a key or a direct layer change.
 * The networked case builds its own TestTable and hands Leave a callback, so a counter shows
 * whether leaving happened at once or only after the confirmation.
 */
namespace Velmoran.Game.Tests.Shell;

public class LeaveDialogTests
{
    /// <summary>
    /// The state alone does not say whose turn it is, so the wait also asks for seat 0; a later tap
    /// on the deck could otherwise fall on another seat's turn.
    /// </summary>
    private static TestMainScreen AtTheTable()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW && t.Table.currentPlayer == 0);
        return t;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_menu_button_asks_first_while_a_game_is_in_progress_cancel_keeps_the_game_and_confirm_leaves_it(bool confirm, bool byKey)
    {
        var t = AtTheTable();
        var table = t.Screen.Table;
        // ToList copies the hand, so the checks below compare with the cards held before the
        // dialog opened and not with the live list.
        var hand = t.Table.hand[0].ToList();
        var contract = t.Table.currentMeldTask;

        t.Tap(table.BackToMenu);
        Assert.True(table.Leaving.IsShown);
        Assert.Equal(1, t.ShownLayer());
        Assert.Equal("Abandon ship?", table.Leaving.Question.text);
        t.AssertControlsApartAndReachable(table.Leaving.Root);

        // The shade under the dialog keeps presses and keys from the table.
        t.Tap(table.DrawFromDeck);
        t.Host.PressKey("D");
        t.Host.Step();
        Assert.Equal(hand, t.Table.hand[0]);

        if (byKey)
        {
            t.Host.PressKey(confirm ? "Enter" : "Escape");
        }
        else
        {
            t.Tap(confirm ? table.Leaving.Confirm : table.Leaving.Cancel);
        }

        Assert.False(table.Leaving.IsShown);
        if (confirm)
        {
            Assert.Equal(0, t.ShownLayer());
            Assert.Equal(DEFAULT, t.Table.STATE);
            Assert.Equal(162, t.Table.deck.Count);
        }
        else
        {
            Assert.Equal(1, t.ShownLayer());
            Assert.Equal(hand, t.Table.hand[0]);
            Assert.Equal(contract, t.Table.currentMeldTask);
            Assert.True(t.Table.STATE >= WAITFORCARDDRAW);

            // The game goes on: seat 0 can still draw.
            t.Tap(table.DrawFromDeck);
            // The hand grows by exactly one, from the 10 cards dealt to 11, so the presses made
            // under the shade were not kept and played later.
            Assert.Equal(hand.Count + 1, t.Table.hand[0].Count);
        }
    }

    [Fact]
    public void A_table_left_while_the_question_is_up_takes_the_question_with_it()
    {
        var t = AtTheTable();
        t.Tap(t.Screen.Table.BackToMenu);
        // Loading the layer directly goes past the dialog's own buttons, so leaving the table has
        // to close the question itself; otherwise it would still stand over the next game.
        t.Menu.loadLayer(MenuManager.MainMenuLayer);
        Assert.False(t.Screen.Table.Leaving.IsShown);

        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);
        Assert.False(t.Screen.Table.Leaving.IsShown);
    }

    [Fact]
    public void Quit_on_the_main_menu_leaves_at_once_as_no_game_runs_behind_it()
    {
        var t = AtTheTable();
        t.Tap(t.Screen.Table.BackToMenu);
        t.Tap(t.Screen.Table.Leaving.Confirm);

        Assert.False(t.Screen.Table.GameInProgress);
        t.Tap(t.Screen.Quit);
        Assert.Equal(1, t.Quits);
        Assert.False(t.Screen.Table.Leaving.IsShown);
    }

    [Fact]
    public void The_networked_table_waiting_for_names_is_left_at_once_and_once_dealt_asks_first()
    {
        var t = new TestTable(networked: true);
        t.Host.Step();
        var left = 0;
        t.Screen.Leave(() => left++);
        Assert.Equal(1, left);

        t.M.enterNames.Press();
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        // The callback is now held back: left stays at 1 until OnConfirm runs it and makes it 2.
        t.Screen.Leave(() => left++);
        Assert.Equal(1, left);
        Assert.True(t.Screen.Leaving.IsShown);
        t.Screen.Leaving.OnConfirm();
        Assert.Equal(2, left);
        Assert.False(t.Screen.Leaving.IsShown);
    }
}
