/*
 * Moves the button focus with key presses and checks which button holds it after each one. The
 * first test gets from the main menu to a drawn card without a single tap, and the second shows
 * that an open window narrows the round of Tab to its own button.
 */
namespace Velmoran.Game.Tests.Shell;

/// <summary>The menus and the table's buttons by Tab and Enter alone.</summary>
public class MenuKeysTests
{
    [Fact]
    public void Tab_and_Enter_open_the_table_and_press_its_buttons()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var focus = t.Scene.Input.ButtonFocus;

        t.Host.PressKey("Tab");
        Assert.Same(t.Screen.SinglePlayer, focus.Focused);
        // Going back from the first button wraps round to Quit, and the next Tab wraps forward
        // again.
        t.Host.PressKey("Shift+Tab");
        Assert.Same(t.Screen.Quit, focus.Focused);
        t.Host.PressKey("Tab");
        Assert.Same(t.Screen.SinglePlayer, focus.Focused);
        t.Host.PressKey("Enter");
        Assert.Equal(MenuManager.TableLayer, t.ShownLayer());
        Assert.Null(focus.Focused);

        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW && t.Table.currentPlayer == 0);
        var draw = t.Screen.Table.DrawFromDeck;
        // The limit of 20 presses ends the loop if the focus does not reach the deck, so the test
        // fails at the assertion below and does not hang.
        for (var i = 0; i < 20 && focus.Focused != draw; i++)
        {
            t.Host.PressKey("Tab");
        }

        Assert.Same(draw, focus.Focused);
        t.Host.PressKey("Enter");
        Assert.Equal(11, t.Table.hand[0].Count);
    }

    [Fact]
    public void While_the_name_window_is_open_Tab_goes_only_to_its_button()
    {
        // Without a named store the name window is open from the start.
        var t = new TestMainScreen();
        Assert.True(t.Menu.NameWindow!.ActiveSelf);

        t.Host.PressKey("Tab");
        Assert.Same(t.Screen.NameConfirm, t.Scene.Input.ButtonFocus.Focused);
        t.Host.PressKey("Tab");
        Assert.Same(t.Screen.NameConfirm, t.Scene.Input.ButtonFocus.Focused);
    }
}
