/*
 * Brings a menu layer, a popup or a table state up on a test screen, then checks how its parts lie
 * and which keys work. The layout tests share AssertControlsApartAndReachable, which looks at the
 * whole screen, or at one window when that is passed in. The window has to be showing before the
 * check, so each test first taps, steps or runs until it is.
 */
namespace Velmoran.Game.Tests.Shell;

/// <summary>What a player can press on each screen lies inside the screen, apart from the rest, and within reach.</summary>
public class ScreenLayoutTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_controls_of_each_menu_layer_lie_apart_and_within_reach(int layer)
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Menu.loadLayer(layer);
        t.Host.Step();

        t.AssertControlsApartAndReachable();
    }

    [Fact]
    public void The_name_window_side_menu_and_sign_in_window_lie_apart_and_within_reach()
    {
        // Built without the named store that the other menu tests pass in, so the name window is
        // there to be checked and then confirmed.
        var t = new TestMainScreen();
        t.AssertControlsApartAndReachable(t.Menu.NameWindow!);

        t.Tap(t.Screen.NameConfirm);
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);
        t.AssertControlsApartAndReachable(t.Screen.SideMenu.GameObject.Parent!);

        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);
        t.Tap(t.Screen.SignIn);
        t.AssertControlsApartAndReachable(t.Menu.signInPanel!);
    }

    [Fact]
    public void The_tables_controls_lie_apart_and_within_reach_while_seat_0_draws_and_while_it_is_offered_the_discard()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW && t.Table.currentPlayer == 0);
        t.AssertControlsApartAndReachable();

        // The state alone does not say that seat 0 is being asked, so the wait also needs the
        // extray object to be active.
        t.RunUntil(() => t.Table.STATE == ASKFOREXTRA && t.Table.extray.GameObject.ActiveSelf);
        t.AssertControlsApartAndReachable();
    }

    [Fact]
    public void The_felt_and_the_discard_outline_lie_under_the_cards_with_the_outline_where_the_discard_pile_lies()
    {
        var t = new TestTable();
        var root = t.Screen.Root;
        var felt = root.FindChild("TableBackground")!;
        var outline = felt.FindChild("DiscardArea")!;

        Assert.True(felt.SiblingIndex < t.M.Game.SiblingIndex);
        Assert.Equal("table", felt.FindChild("Felt")!.GetComponent<Image>()!.sprite!.Name);
        Assert.Equal("discard-area", outline.GetComponent<Image>()!.sprite!.Name);
        Assert.Equal(new System.Numerics.Vector2(DiscardPosition.X, DiscardPosition.Y), outline.WorldPosition);
    }

    [Theory]
    [InlineData("D", DeckZone)]
    [InlineData("T", DiscardZone)]
    public void The_draw_keys_draw_for_seat_0_from_their_pile(string key, int zone)
    {
        var t = new TestTable();
        t.Screen.Show();
        t.UntilHumanDraws();
        var pile = zone == DeckZone ? t.M.deck : t.M.discard;
        // The top card is the last of its pile, and it is noted before the key press because the
        // draw takes it away.
        var top = pile[^1];

        t.Host.PressKey(key);

        Assert.Contains(top, t.M.hand[0]);
        // Ten cards and the one drawn make 11, so a key press that drew twice would fail here.
        Assert.Equal(11, t.M.hand[0].Count);
    }
}
