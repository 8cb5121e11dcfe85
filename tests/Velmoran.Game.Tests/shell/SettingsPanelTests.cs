/*
 * Follows each setting from a tap in the window to its effect on the running game and on into a
 * second game. OpenSettings reaches the window through the side menu, and Restart builds a new
 * TestMainScreen on the same store, which shows that the store carried the value. RecordingAudio
 * notes the clip, the volume and whether a sound was started, so the volume tests check what was
 * heard as well as what the window shows.
 */
namespace Velmoran.Game.Tests.Shell;

/// <summary>
/// The settings window, driven as a player would: opened from the side menu, its buttons tapped; each
/// setting is applied at once and is there again when the game is started anew on the same store.
/// </summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Works from the main menu and from the table. The first run gives the side menu time to slide
    /// in before its entry is tapped, the second gives it time to slide out before it is checked to
    /// be inactive.
    /// </summary>
    private static void OpenSettings(TestMainScreen t)
    {
        t.Tap(t.Screen.HamburgerButton);
        t.Host.Run(1);
        t.Tap(t.Screen.SettingsEntry);
        Assert.True(t.Screen.Settings.IsOpen);

        // The side menu slides away under the window.
        t.Host.Run(1);
        Assert.False(t.Screen.SideMenu.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A fresh RecordingAudio keeps the second run's sounds apart from those of the first.
    /// </summary>
    private static TestMainScreen Restart(TestMainScreen t, RecordingAudio? audio = null) => new(t.Store, audio: audio);

    /// <summary>
    /// Returns once the deal is over and the first draw is awaited, whichever seat it belongs to.
    /// </summary>
    private static void OpenTable(TestMainScreen t)
    {
        t.Tap(t.Screen.SinglePlayer);
        t.RunUntil(() => t.Table.STATE == WAITFORCARDDRAW);
    }

    [Fact]
    public void The_side_menu_opens_the_window_and_close_or_escape_shuts_it()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        OpenSettings(t);
        var panel = t.Screen.Settings;
        // The named store holds no settings of its own, so these are the defaults.
        Assert.Equal(("100%", "100%", "Normal", "Off", "On"),
            (panel.MusicVolume.text, panel.SoundVolume.text, panel.CardMotion.Label, panel.FourColourFaces.Label, panel.FullScreenAtStart.Label));
        t.AssertControlsApartAndReachable(panel.Window);

        // The window takes the presses meant for what lies under it.
        t.Host.Tap(t.Screen.Statistics.GameObject.WorldPosition);
        Assert.Equal(0, t.ShownLayer());

        t.Tap(panel.Close);
        Assert.False(panel.IsOpen);

        OpenSettings(t);
        t.Host.PressKey("Escape");
        Assert.False(panel.IsOpen);
        Assert.Equal(0, t.ShownLayer());
    }

    [Fact]
    public void Music_volume_reaches_the_playing_music_at_once_and_the_next_run_starts_at_it()
    {
        var audio = new RecordingAudio();
        var t = new TestMainScreen(TestMainScreen.NamedStore(), audio: audio);
        var music = t.Menu.menuMusic!;
        Assert.True(music.isPlaying);
        Assert.Equal(1f, music.volume);

        OpenSettings(t);
        var panel = t.Screen.Settings;
        // Each tap takes off a quarter, so two of them go from 100% to 50%.
        t.Tap(panel.MusicDown);
        t.Tap(panel.MusicDown);
        Assert.Equal("50%", panel.MusicVolume.text);
        Assert.Equal(0.5f, music.volume);
        // The last entry is not marked as started: the volume of the playing clip was changed and
        // the music did not begin again.
        Assert.Equal(("menu-music", 0.5f, false), audio.Heard[^1]);

        t.Tap(panel.MusicDown);
        t.Tap(panel.MusicDown);
        Assert.Equal(0f, music.volume);
        // At 0 the button is switched off, so the volume cannot be taken below silence; one tap up
        // then gives 25, stored as a whole percentage and played as 0.25.
        Assert.False(panel.MusicDown.interactable);
        t.Tap(panel.MusicUp);
        Assert.Equal(25, t.Store.GetInt(SettingsKeys.MusicVolume));

        var audioAgain = new RecordingAudio();
        var again = Restart(t, audioAgain);
        // Exactly one start at 0.25 means that the stored volume was in force before the music
        // began, with no moment at full volume.
        Assert.Equal(("menu-music", 0.25f, true), Assert.Single(audioAgain.Heard, h => h.Started));
        OpenSettings(again);
        Assert.Equal("25%", again.Screen.Settings.MusicVolume.text);
    }

    [Fact]
    public void Sound_volume_is_what_the_next_card_sounds_at_and_is_kept()
    {
        var audio = new RecordingAudio();
        var t = new TestMainScreen(TestMainScreen.NamedStore(), audio: audio);
        OpenSettings(t);
        t.Tap(t.Screen.Settings.SoundDown);
        Assert.Equal("75%", t.Screen.Settings.SoundVolume.text);
        t.Tap(t.Screen.Settings.Close);

        OpenTable(t);
        var cardSounds = audio.Heard.Where(h => h.Clip == "card" && h.Started).ToList();
        // Four hands of ten cards and one card more make 41 sounds. The count matters because
        // Assert.All passes on an empty list.
        Assert.Equal((4 * 10) + 1, cardSounds.Count);
        Assert.All(cardSounds, h => Assert.Equal(0.75f, h.Volume));

        var audioAgain = new RecordingAudio();
        var again = Restart(t, audioAgain);
        OpenTable(again);
        Assert.All(audioAgain.Heard.Where(h => h.Clip == "card" && h.Started), h => Assert.Equal(0.75f, h.Volume));
    }

    [Fact]
    public void Card_motion_goes_off_normal_fast_in_turn_raises_changed_and_is_kept()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var settings = GameSettings.For(t.Scene);
        var seen = new List<CardMotion>();
        // The handler reads the setting while the event is raised, so the list shows that the new
        // value is already in place when listeners are told.
        settings.Changed += () => seen.Add(settings.CardMotion);
        OpenSettings(t);
        var button = t.Screen.Settings.CardMotion;

        // The button goes round from Normal to Fast to Off and back to Normal; the last of these
        // steps is taken after the restart, from the stored value.
        t.Tap(button);
        Assert.Equal("Fast", button.Label);
        t.Tap(button);
        Assert.Equal("Off", button.Label);
        Assert.Equal([CardMotion.Fast, CardMotion.Off], seen);

        var again = Restart(t);
        Assert.Equal(CardMotion.Off, GameSettings.For(again.Scene).CardMotion);
        OpenSettings(again);
        again.Tap(again.Screen.Settings.CardMotion);
        Assert.Equal("Normal", again.Screen.Settings.CardMotion.Label);
    }

    [Fact]
    public void Four_colour_faces_turn_every_face_on_the_table_at_once_backs_stay_and_the_next_run_deals_them()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        OpenTable(t);
        var table = t.Table;
        OpenSettings(t);

        // The table's countdown stands still under the window.
        t.Host.Step();
        Assert.True(table.CountdownHeld);

        t.Tap(t.Screen.Settings.FourColourFaces);
        Assert.Equal("On", t.Screen.Settings.FourColourFaces.Label);
        // Seat 0's cards lie face up and must change their pictures, while seat 1's keep showing
        // the one card back.
        Assert.All(table.hand[0], c => Assert.EndsWith(CardPictures.FourColourSuffix, c.ShownPicture!.Name, StringComparison.Ordinal));
        Assert.All(table.hand[1], c => Assert.Same(table.cardBack, c.ShownPicture));
        var up = table.discard[^1];
        Assert.Same(up.cardSprite, up.ShownPicture);
        Assert.Same(up.type == -1 ? CardPictures.Shared.Joker : table.getSprite(up.type, up.number), up.cardSprite);
        // Type -1 marks a joker, which has its own picture and is not looked up by type and
        // number. Checking the hidden cards too means that one turned up later has the right face.
        Assert.All(table.Shoe, c => Assert.Same(c.type == -1 ? table.joker : table.getSprite(c.type, c.number), c.cardSprite));
        Assert.Equal(1, t.Store.GetInt(SettingsKeys.FourColourFaces));

        // And back to red and black, just as at once.
        t.Tap(t.Screen.Settings.FourColourFaces);
        Assert.All(table.hand[0], c => Assert.Contains(c.ShownPicture, CardPictures.Shared.Heart.Concat(CardPictures.Shared.Spade)
            .Concat(CardPictures.Shared.Diamond).Concat(CardPictures.Shared.Clubs).Append(CardPictures.Shared.Joker)));
        // Switched on a third time, so that the store holds the four-colour faces when the game is
        // started again.
        t.Tap(t.Screen.Settings.FourColourFaces);
        t.Host.PressKey("Escape");
        // The countdown is released in the step after the window closes.
        t.Host.Step();
        Assert.False(table.CountdownHeld);

        var again = Restart(t);
        OpenTable(again);
        Assert.All(again.Table.hand[0], c => Assert.Contains(c.ShownPicture, CardPictures.FourColour.Heart.Concat(CardPictures.FourColour.Spade)
            .Concat(CardPictures.FourColour.Diamond).Concat(CardPictures.FourColour.Clubs).Append(CardPictures.FourColour.Joker)));
    }

    [Fact]
    public void Full_screen_at_start_off_leaves_full_screen_at_once_and_the_next_start_asks_for_none()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        Assert.Equal([(1920, 1080, true)], t.Resolutions);
        OpenSettings(t);

        t.Tap(t.Screen.Settings.FullScreenAtStart);
        Assert.Equal("Off", t.Screen.Settings.FullScreenAtStart.Label);
        // Switching off sends a request at once, with the same size but without full screen.
        Assert.Equal((1920, 1080, false), t.Resolutions[^1]);

        var again = Restart(t);
        // With the setting off, a start makes no request at all, not even one for a plain window.
        Assert.Empty(again.Resolutions);
        OpenSettings(again);
        again.Tap(again.Screen.Settings.FullScreenAtStart);
        Assert.Equal([(1920, 1080, true)], again.Resolutions);
        // The request in the screen before came from the tap; this one comes from the start
        // itself, as the setting is stored as on again.
        Assert.Equal([(1920, 1080, true)], Restart(again).Resolutions);
    }

    [Fact]
    public void A_stored_value_that_cannot_be_read_shows_its_default_in_the_window()
    {
        var store = TestMainScreen.NamedStore();
        // One value is text where a number is expected, and the other two are numbers that stand
        // for no choice. Each falls back on its own, and the start already uses the defaults
        // before the window is opened.
        store.SetString(SettingsKeys.MusicVolume, "loud");
        store.SetInt(SettingsKeys.CardMotion, 7);
        store.SetInt(SettingsKeys.FullScreenAtStart, 5);
        var t = new TestMainScreen(store);
        Assert.Equal([(1920, 1080, true)], t.Resolutions);
        Assert.Equal(1f, t.Menu.menuMusic!.volume);
        OpenSettings(t);
        Assert.Equal(("100%", "Normal", "On"),
            (t.Screen.Settings.MusicVolume.text, t.Screen.Settings.CardMotion.Label, t.Screen.Settings.FullScreenAtStart.Label));
    }
}
