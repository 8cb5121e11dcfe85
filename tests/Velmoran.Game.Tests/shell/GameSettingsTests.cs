/*
 * Tests GameSettings over an in-memory store: how unusable stored values are read, what the
 * defaults are, how a change is limited, written and announced, and how volume steps. A second
 * GameSettings on the same store stands for the next run, so what it reads must have been written
 * by the first.
 */
namespace Velmoran.Game.Tests.Shell;

public class GameSettingsTests
{
    /// <summary>
    /// Null stands for a missing key. The others have the wrong type or lie outside the range: 0 to
    /// 100 for volumes, 0 to 2 for motion, 0 or 1 for switches.
    /// </summary>
    public static TheoryData<string, object?> Unreadable => new()
    {
        { SettingsKeys.MusicVolume, null },
        { SettingsKeys.MusicVolume, "loud" },
        { SettingsKeys.MusicVolume, -1 },
        { SettingsKeys.MusicVolume, 101 },
        { SettingsKeys.SoundVolume, int.MinValue },
        { SettingsKeys.SoundVolume, "50" },
        { SettingsKeys.CardMotion, 3 },
        { SettingsKeys.CardMotion, -1 },
        { SettingsKeys.CardMotion, "Fast" },
        { SettingsKeys.FourColourFaces, 2 },
        { SettingsKeys.FourColourFaces, "1" },
        { SettingsKeys.FullScreenAtStart, -1 },
        { SettingsKeys.FullScreenAtStart, "" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_value_that_is_missing_not_a_number_or_out_of_range_reads_as_its_default(string key, object? stored)
    {
        var store = new MemorySettingsStore();
        // The stored type matters: "50" goes in as text and must not be read as the volume 50.
        // Null matches neither branch and leaves the store empty.
        if (stored is int n)
        {
            store.SetInt(key, n);
        }
        else if (stored is string text)
        {
            store.SetString(key, text);
        }

        var settings = new GameSettings(store);

        // The five are checked for each row, so a bad value under one key must not disturb the
        // others.
        Assert.Equal(GameSettings.DefaultMusicVolume, settings.MusicVolume);
        Assert.Equal(GameSettings.DefaultSoundVolume, settings.SoundVolume);
        Assert.Equal(GameSettings.DefaultCardMotion, settings.CardMotion);
        Assert.Equal(GameSettings.DefaultFourColourFaces, settings.FourColourFaces);
        Assert.Equal(GameSettings.DefaultFullScreenAtStart, settings.FullScreenAtStart);
    }

    [Fact]
    public void The_defaults_are_full_volume_normal_motion_red_and_black_faces_and_full_screen()
    {
        var settings = new GameSettings(new MemorySettingsStore());
        Assert.Equal((100, 100, CardMotion.Normal, false, true),
            (settings.MusicVolume, settings.SoundVolume, settings.CardMotion, settings.FourColourFaces, settings.FullScreenAtStart));
    }

    [Fact]
    public void Every_change_is_written_at_once_raises_changed_once_and_is_read_back_by_the_next_run()
    {
        var store = new MemorySettingsStore();
        var settings = new GameSettings(store);
        var changes = 0;
        settings.Changed += () => changes++;

        settings.MusicVolume = 0;
        // Limited to 0, which differs from the default of 100 and so counts as a change.
        settings.SoundVolume = -5;
        settings.CardMotion = CardMotion.Fast;
        settings.FourColourFaces = true;
        settings.FullScreenAtStart = false;
        Assert.Equal(5, changes);

        // Setting what is there already is no change.
        settings.FourColourFaces = true;
        // -1 is limited to 0, which is already set; the comparison is made after limiting, so no
        // event is raised.
        settings.SoundVolume = -1;
        Assert.Equal(5, changes);

        Assert.Equal((0, 0, 2, 1, 0), (store.GetInt(SettingsKeys.MusicVolume), store.GetInt(SettingsKeys.SoundVolume),
            store.GetInt(SettingsKeys.CardMotion), store.GetInt(SettingsKeys.FourColourFaces), store.GetInt(SettingsKeys.FullScreenAtStart)));
        var again = new GameSettings(store);
        Assert.Equal((0, 0, CardMotion.Fast, true, false),
            (again.MusicVolume, again.SoundVolume, again.CardMotion, again.FourColourFaces, again.FullScreenAtStart));
        // Unlike a volume, a motion outside the enum is refused, not limited.
        Assert.Throws<ArgumentOutOfRangeException>(() => again.CardMotion = (CardMotion)3);
    }

    [Fact]
    public void The_keys_never_meet_the_statistics_keys()
    {
        string[] statistics = ["1", "2", "3", "4", "5", "6", "7", "8", "9", StatisticsKeys.FirstPlayDate, StatisticsKeys.PlayerName];
        string[] settings = [SettingsKeys.MusicVolume, SettingsKeys.SoundVolume, SettingsKeys.CardMotion, SettingsKeys.FourColourFaces, SettingsKeys.FullScreenAtStart];
        // Two settings under one key would overwrite each other, which the intersection below
        // would not show.
        Assert.Equal(settings.Length, settings.Distinct().Count());
        Assert.Empty(settings.Intersect(statistics));
    }

    /// <summary>
    /// Steps land on multiples of 25 rather than adding 25: 30 goes up to 50 and down to 25, and 99
    /// goes up to 100.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 100)]
    [InlineData(100, -1, 75)]
    [InlineData(25, -1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(30, 1, 50)]
    [InlineData(30, -1, 25)]
    [InlineData(99, 1, 100)]
    [InlineData(1, -1, 0)]
    public void A_volume_step_goes_to_the_next_quarter_that_way_and_the_ends_hold(int percent, int steps, int expected) =>
        Assert.Equal(expected, GameSettings.StepVolume(percent, steps));
}
