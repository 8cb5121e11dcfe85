/*
 * Tests the side menu through the whole main screen: the button starts the panel sliding between X
 * 0, closed, and X 1920, open, and a second press reverses it. The sign of currentSpeed gives the
 * direction, and the panel's object is hidden once it is back at 0. While open it takes taps and
 * Escape ahead of the layer beneath, and the table's countdown waits.
 */
namespace Velmoran.Game.Tests.Shell;

public class HamburgerTests
{
    private static float X(Hamburger h) => h.GameObject.LocalPosition.X;

    [Fact]
    public void At_3840_the_panel_opens_from_0_to_1920_in_half_a_second_and_stands_there()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var side = t.Screen.SideMenu;
        Assert.Equal(3840, side.absSpeed);

        // The frame of the tap moves the panel too: 30 frames of 1/60 s in all.
        t.Tap(t.Screen.HamburgerButton);
        Assert.Equal(["active"], t.Log.Lines);
        // The tap's frame and these 28 make 29. At 3840 / 60 = 64 a frame the panel is at 1856,
        // and the next step brings it to 1920.
        for (var i = 1; i < 29; i++)
        {
            t.Host.Step();
        }

        Assert.True(X(side) < 1920);
        t.Host.Step();
        Assert.Equal(1920f, X(side));

        t.Host.Run(1);
        Assert.Equal(1920f, X(side));
        Assert.Equal(0, side.currentSpeed);
    }

    [Fact]
    public void The_button_stays_above_the_open_panel_and_closes_it_which_then_hides_at_the_closed_end()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var side = t.Screen.SideMenu;
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);
        var container = side.GameObject.Parent!;
        // The last child lies on top, so the button can still be pressed over the open panel
        // directly beneath it.
        Assert.Same(t.Screen.HamburgerButton.GameObject, container.Children[^1]);
        Assert.Same(side.GameObject, container.Children[^2]);

        t.Tap(t.Screen.HamburgerButton);
        Assert.Equal(-3840, side.currentSpeed);
        t.Host.Run(1);

        Assert.False(side.GameObject.ActiveSelf);
        Assert.Equal(0f, X(side));
    }

    [Fact]
    public void A_press_while_opening_turns_the_panel_back_at_once()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var side = t.Screen.SideMenu;
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(0.1f);
        var x = X(side);
        // About 0.1 s at 3840 a second is some 384 to 448, well short of either end, so the second
        // press falls in mid-slide.
        Assert.InRange(x, 1, 1919);

        t.Tap(t.Screen.HamburgerButton);

        Assert.True(X(side) < x);
    }

    [Fact]
    public void A_tap_on_the_shade_beside_the_drawer_closes_the_menu_without_reaching_the_layer_under_it()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);

        // Quit lies under the shade here; the tap must start the closing and not reach the button.
        t.Tap(t.Screen.Quit);

        Assert.Equal(0, t.Quits);
        Assert.True(t.Screen.SideMenu.currentSpeed < 0);
    }

    [Fact]
    public void The_links_open_their_addresses_in_the_browser()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);

        // The menu has to stay open after a link is tapped, or the later ones could not be
        // reached.
        foreach (var link in t.Screen.Links)
        {
            t.Tap(link);
        }

        Assert.Equal(
            [MainScreenOptions.DefaultWebsiteUrl, t.Table.StorePage, MainScreenOptions.DefaultPrivacyUrl],
            t.Opened);
        Assert.EndsWith("/privacy-policy", t.Opened[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Reset_puts_the_panel_at_the_closed_end_keeping_its_height()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var panel = t.Screen.SideMenu.GameObject;
        panel.LocalPosition = new System.Numerics.Vector3(700, 33, 5);

        t.Screen.SideMenu.reset();

        Assert.Equal(new System.Numerics.Vector3(0, 33, 0), panel.LocalPosition);
    }

    [Fact]
    public void The_turn_countdown_stands_still_while_the_side_menu_covers_the_table()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.SinglePlayer);
        // Waits for player 0's turn to draw, when the countdown is running.
        t.RunUntil(() => t.Table.STATE == TableController.WAITFORCARDDRAW && t.Table.currentPlayer == 0);
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Step();
        var left = t.Table.availableTime;

        t.Host.Run(5);
        Assert.Equal(left, t.Table.availableTime);

        t.Tap(t.Screen.HamburgerButton);
        // Half a second of this goes into closing the panel; the rest leaves time for the
        // countdown to go on.
        t.Host.Run(2);
        Assert.True(t.Table.availableTime < left);
    }

    [Fact]
    public void Escape_closes_the_open_side_menu_and_not_the_statistics_under_it()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.Statistics);
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);
        Assert.True(t.Screen.SideMenu.GameObject.ActiveSelf);

        t.Host.PressKey("Escape");
        // The slide needs time: the object is hidden at its end, not at the key press.
        t.Host.Run(1);
        Assert.False(t.Screen.SideMenu.GameObject.ActiveSelf);
        Assert.Equal(MainScreen.StatisticsLayer, t.ShownLayer());

        // With the side menu closed, Escape is the layer's own again.
        t.Host.PressKey("Escape");
        Assert.Equal(MenuManager.MainMenuLayer, t.ShownLayer());
    }
}
