/*
 * Checks the main menu's start, its layers, typed and guest names, the menu music and the ways
 * back from the table. Each test builds a TestMainScreen, with a named store where the name window
 * must stay shut and without one where it must open, and then taps buttons or calls loadLayer
 * directly. ShownLayer tells which layer is visible and Menu.currentLayer which number the menu
 * keeps; the two can differ, as they do once the multiplayer entry has started a table.
 */
using System.Text.RegularExpressions;

namespace Velmoran.Game.Tests.Shell;

public class MenuManagerTests
{
    [Theory]
    [InlineData(2021, 3, 7, "3/7/2021")]
    [InlineData(2026, 12, 23, "12/23/2026")]
    [InlineData(2030, 1, 1, "1/1/2030")]
    public void The_first_start_stores_the_day_without_leading_zeros_and_opens_the_name_window(int year, int month, int day, string stored)
    {
        // The day is passed in, so the expected text does not depend on the machine's clock.
        var t = new TestMainScreen(today: new DateOnly(year, month, day));

        Assert.Equal(stored, t.Store.GetString("date"));
        Assert.True(t.Menu.NameWindow!.ActiveSelf);
        Assert.Same(t.Screen.NameInput, t.Scene.Input.Focused);
    }

    [Fact]
    public void Later_starts_keep_the_first_day_and_once_a_name_is_stored_the_window_stays_shut()
    {
        var first = new TestMainScreen(today: new DateOnly(2021, 3, 7));
        // Confirming the untouched field stores a guest name, which is enough to keep the window
        // shut on the next start.
        first.Tap(first.Screen.NameConfirm);

        // Sharing the first screen's store makes this a later run; its own day, 11/30/2022, must
        // not replace the stored one.
        var later = new TestMainScreen(first.Store, today: new DateOnly(2022, 11, 30));

        Assert.Equal("3/7/2021", later.Store.GetString("date"));
        Assert.False(later.Menu.NameWindow!.ActiveSelf);
    }

    [Fact]
    public void The_start_shows_the_main_menu_keeps_the_machine_awake_asks_for_full_screen_and_lifts_the_cover()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());

        Assert.Equal(0, t.Menu.currentLayer);
        Assert.Equal(0, t.ShownLayer());
        Assert.Equal(1, t.KeepAwakeCalls);
        Assert.Equal([(1920, 1080, true)], t.Resolutions);
        Assert.False(t.Menu.black!.GameObject.ActiveSelf);
        Assert.True(t.Menu.menuMusic!.isPlaying);
        Assert.True(t.Menu.menuMusic.loop);
        Assert.Equal("menu-music", t.Menu.menuMusic.clip);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Enter name...")]
    public void An_empty_field_or_the_placeholder_typed_makes_a_numbered_guest(string? typed)
    {
        var t = new TestMainScreen();
        // With null the field is left untouched; the other case types the placeholder's exact
        // text, which counts as no name too.
        if (typed is not null)
        {
            t.Host.TypeText(typed);
        }

        t.Tap(t.Screen.NameConfirm);

        var name = t.Store.GetString("name");
        // The first digit may not be 0 and at most three more follow, so Guest7 and Guest9999
        // match while Guest0 and Guest0042 do not.
        Assert.Matches(new Regex("^Guest[1-9][0-9]{0,3}$"), name);
        Assert.Equal(name, t.Menu.playerName);
        Assert.False(t.Menu.NameWindow!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Guest1")]
    [InlineData(int.MaxValue, "Guest9999")]
    public void Guest_numbers_run_from_1_to_9999(int pick, string expected)
    {
        var t = new TestMainScreen(menuRandom: new Extremes(pick));
        t.Tap(t.Screen.NameConfirm);

        Assert.Equal(expected, t.Store.GetString("name"));
    }

    [Theory]
    [InlineData(" Anne ", " Anne ")]
    [InlineData("x", "x")]
    [InlineData("enter name...", "enter name...")]
    [InlineData("Captain Bartholomew Roberts the Third", "Captain Bartholomew Robe")]
    public void A_typed_name_is_stored_as_typed_within_the_fields_limit(string typed, string stored)
    {
        // The cases show that spaces at the ends are kept, that the placeholder is recognised only
        // in its exact case, and that a long name is cut after 24 characters, here in the middle
        // of Roberts.
        var t = new TestMainScreen();
        t.Host.TypeText(typed);
        // Enter in the field confirms just as the button does, and the step lets the screen handle
        // it before the store is read.
        t.Scene.Input.Edit(TextEdit.Enter);
        t.Host.Step();

        Assert.Equal(stored, t.Store.GetString("name"));
        Assert.False(t.Menu.NameWindow!.ActiveSelf);
    }

    [Fact]
    public void The_stored_name_is_seat_0s_at_the_table()
    {
        var t = new TestMainScreen();
        t.Host.TypeText("Mary Read");
        t.Tap(t.Screen.NameConfirm);

        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);

        Assert.Equal("Mary Read", t.Table.playerName[0]);
    }

    [Fact]
    public void Leaving_the_table_gathers_every_card_and_stops_the_game()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);
        // Ten cards in the hand prove that there is something to gather before the table is left.
        Assert.Equal(10, t.Table.hand[0].Count);

        t.Tap(t.Screen.Table.BackToMenu);
        t.Tap(t.Screen.Table.Leaving.Confirm);

        Assert.Equal(0, t.ShownLayer());
        Assert.Equal(162, t.Table.deck.Count);
        Assert.Empty(t.Table.discard);
        Assert.All(t.Table.hand, h => Assert.Empty(h));
        Assert.Equal(DEFAULT, t.Table.STATE);
        // No delayed call may be left pending, or the abandoned game could go on dealing or
        // playing behind the menu.
        Assert.False(t.Table.IsInvoking());
    }

    [Fact]
    public void The_table_opened_from_the_multiplayer_entry_keeps_its_game_type_and_layer_and_is_left_ungathered()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.Multiplayer);
        Assert.Equal(4, t.ShownLayer());
        Assert.Equal(GameType.MULTIPLAYER, t.Table.currentGameType);

        // This shows the table while currentLayer stays 4, so the way back to layer 0 starts from
        // the multiplayer entry and not from the table's layer, and the ten cards stay in the
        // hand.
        t.Menu.StartMulitplayerGame();
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);

        Assert.Equal(1, t.ShownLayer());
        Assert.Equal(4, t.Menu.currentLayer);
        Assert.Equal(GameType.MULTIPLAYER, t.Table.currentGameType);

        t.Menu.loadLayer(0);

        Assert.Equal(0, t.ShownLayer());
        Assert.Equal(10, t.Table.hand[0].Count);
    }

    [Fact]
    public void Leaving_another_layer_for_the_menu_gathers_nothing()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);

        // A card out of the deck while the menu is on the statistics layer stays where it is.
        t.Menu.loadLayer(2);
        // The card is moved after the change to layer 2, so only a gathering on the way from there
        // to the menu could take it out of the discard pile again.
        var discard = t.Table.deck[^1];
        t.Table.sendThisCardFromTO(discard, t.Table.deck, t.Table.discard);
        t.Tap(t.Screen.Back[2]);

        Assert.Contains(discard, t.Table.discard);
    }

    [Theory]
    [InlineData(1, GameType.SINGLE_PLAYER)]
    [InlineData(4, GameType.MULTIPLAYER)]
    public void The_menu_music_stops_at_the_first_entry_into_the_table_or_the_multiplayer_entry_and_never_plays_again(int layer, GameType type)
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var music = t.Menu.menuMusic!;
        // Visits to the statistics and the tutorial come first, to show that these leave the music
        // playing.
        t.Tap(t.Screen.Statistics);
        t.Tap(t.Screen.Back[2]);
        t.Tap(t.Screen.Tutorial);
        t.Host.Step();
        Assert.Equal(0, t.ShownLayer());
        Assert.True(music.isPlaying);

        t.Menu.loadLayer(layer);
        Assert.False(music.isPlaying);
        Assert.Equal(type, t.Table.currentGameType);

        t.Menu.loadLayer(0);
        t.Menu.loadLayer(2);
        t.Host.Run(1);
        Assert.False(music.isPlaying);
        // A count of 1 also rules out a restart that was stopped again before isPlaying was read.
        Assert.Equal(1, music.Plays);
    }

    [Fact]
    public void Each_menu_button_opens_its_layer_and_each_back_button_returns_to_the_menu()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        (Button Button, int Layer)[] doors =
        [
            (t.Screen.Statistics, 2), (t.Screen.Multiplayer, 4), (t.Screen.SinglePlayer, 1),
        ];
        foreach (var (button, layer) in doors)
        {
            t.Tap(button);
            Assert.Equal(layer, t.ShownLayer());
            Assert.Equal(layer, t.Menu.currentLayer);

            // The table goes back through its own button, the other layers through the Back entry
            // with their number.
            t.Tap(layer == 1 ? t.Screen.Table.BackToMenu : t.Screen.Back[layer]);
            if (layer == 1)
            {
                // The game has been dealt: leaving it is asked first.
                t.Tap(t.Screen.Table.Leaving.Confirm);
            }

            Assert.Equal(0, t.ShownLayer());
        }
    }

    [Fact]
    public void Escape_leaves_a_menu_layer_but_not_the_table()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.Statistics);
        t.Host.PressKey("Escape");
        Assert.Equal(0, t.ShownLayer());

        t.Tap(t.Screen.SinglePlayer);
        // The key is pressed right after the table opens, without waiting for the deal.
        t.Host.PressKey("Escape");
        Assert.Equal(1, t.ShownLayer());
    }

    [Fact]
    public void The_privacy_sign_in_and_quit_buttons_reach_the_platform()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());

        t.Tap(t.Screen.Privacy);
        // Assert.Single demands exactly one opened address, and only its path is compared.
        Assert.Equal("/privacy-policy", new Uri(Assert.Single(t.Opened)).AbsolutePath);

        t.Tap(t.Screen.SignIn);
        Assert.True(t.Menu.signInPanel!.ActiveSelf);
        // The open sign-in panel takes this tap, so the count of quits stays 0; the same tap
        // counts once the panel is closed.
        t.Tap(t.Screen.Quit);
        Assert.Equal(0, t.Quits);
        t.Tap(t.Screen.SignInClose);
        Assert.False(t.Menu.signInPanel.ActiveSelf);

        t.Tap(t.Screen.Quit);
        Assert.Equal(1, t.Quits);
    }

    [Fact]
    public void A_window_keeps_presses_from_the_menu_under_it()
    {
        var t = new TestMainScreen();

        t.Tap(t.Screen.SinglePlayer);

        Assert.Equal(0, t.ShownLayer());
        Assert.True(t.Menu.NameWindow!.ActiveSelf);
    }

    /// <summary>A random source that always gives the lowest or the highest integer of a range.</summary>
    private sealed class Extremes(int pick) : IRandomSource
    {
        /// <summary>
        /// The upper bound is exclusive for integers, hence max - 1: a range from 1 to 10000 gives
        /// 1 or 9999, the two guest numbers expected above.
        /// </summary>
        public int Range(int min, int max) => pick == 0 ? min : max - 1;

        public float Range(float min, float max) => pick == 0 ? min : max;
    }
}
