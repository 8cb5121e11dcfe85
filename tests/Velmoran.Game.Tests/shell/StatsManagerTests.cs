/*
 * Checks that the statistics screen turns counts in the settings store into row texts and medals.
 * The counts lie under keys that are digits in a string, and OpenStatistics opens the screen over
 * a store the test has filled beforehand. Rows are read again on each frame, so a test that
 * changes the store later must step the host before it looks.
 */
namespace Velmoran.Game.Tests.Shell;

public class StatsManagerTests
{
    /// <summary>
    /// Stores a name first, so that the menu opens as for a known player, and steps one frame after
    /// the tap so that the rows are filled in.
    /// </summary>
    private static TestMainScreen OpenStatistics(MemorySettingsStore store)
    {
        store.SetString("name", "Anne");
        var t = new TestMainScreen(store);
        t.Tap(t.Screen.Statistics);
        t.Host.Step();
        return t;
    }

    [Fact]
    public void A_fresh_installation_reports_its_first_day_no_games_and_no_achievement()
    {
        var t = OpenStatistics(new MemorySettingsStore());
        var stats = t.Screen.Stats;

        Assert.Equal("Ahoy, matey!\n\nYe came aboard on:\n3/7/2021\n\nYe have played 0 total games!\n\n", stats.generalInfo!.text);
        Assert.Equal(
            ["Games Won\n0x", "Velmoraned A Player\n0x", "Hands Won\n0x", "Velmoraned Everyone\n0x",
             "Velmoraned Top Player\n0x", "Got Velmoraned\n0x", "Won Without Wilds\n0x", "Lost A Game\n0x"],
            stats.curText.Select(x => x.text));
        Assert.All(stats.curACV, medal =>
        {
            Assert.Equal("acv-locked", medal.sprite!.Name);
            Assert.Null(medal.material);
            Assert.Equal(MainScreen.LockedColour, medal.color);
        });
    }

    /// <summary>
    /// Key, row and picture number follow separate orders: key 7 fills row 5 with an acv8 picture,
    /// key 6 fills row 6 with acv7. The counts sit on both sides of a threshold, so for key 1 a
    /// count of 24 is still level 1, 25 is level 2, 49 stays there and 50 is level 3. The finish
    /// does not follow from the level, as key 5 is still bronze at level 3.
    /// </summary>
    [Theory]
    [InlineData("1", 0, 1, "acv1-1", "bronze")]
    [InlineData("1", 0, 24, "acv1-1", "bronze")]
    [InlineData("1", 0, 25, "acv1-2", "silver")]
    [InlineData("1", 0, 49, "acv1-2", "silver")]
    [InlineData("1", 0, 50, "acv1-3", "gold")]
    [InlineData("2", 1, 35, "acv2-2", "silver")]
    [InlineData("3", 2, 70, "acv3-3", "gold")]
    [InlineData("4", 3, 1, "acv5-1", "bronze")]
    [InlineData("4", 3, 20, "acv5-3", "gold")]
    [InlineData("5", 4, 9, "acv4-1", "bronze")]
    [InlineData("5", 4, 10, "acv4-2", "bronze")]
    [InlineData("5", 4, 20, "acv4-3", "bronze")]
    [InlineData("7", 5, 29, "acv8-2", "bronze")]
    [InlineData("7", 5, 30, "acv8-3", "bronze")]
    [InlineData("6", 6, 15, "acv7-2", "bronze")]
    [InlineData("8", 7, 10, "acv6-2", "bronze")]
    public void A_count_reaching_a_threshold_shows_the_rows_level_picture_and_finish(string key, int row, int count, string picture, string finish)
    {
        var store = new MemorySettingsStore();
        store.SetInt(key, count);
        var t = OpenStatistics(store);
        var medal = t.Screen.Stats.curACV[row];

        Assert.Equal(picture, medal.sprite!.Name);
        Assert.Equal(finish, medal.material!.Name);
        Assert.Equal(Rgba.White, medal.color);
        Assert.EndsWith("\n" + count + "x", t.Screen.Stats.curText[row].text, StringComparison.Ordinal);
        // Exactly one medal is unlocked, so a count stored under one key must not reach another
        // row.
        Assert.Equal(1, t.Screen.Stats.curACV.Count(m => m.sprite!.Name != "acv-locked"));
    }

    [Fact]
    public void Rows_follow_the_store_on_every_frame_but_the_general_text_is_composed_once()
    {
        var store = new MemorySettingsStore();
        store.SetInt("9", 2);
        var t = OpenStatistics(store);
        var stats = t.Screen.Stats;
        var general = stats.generalInfo!.text;
        Assert.Contains("played 2 total games", general, StringComparison.Ordinal);

        // Key 9 feeds the total in the general text, which must still say 2 after the screen is
        // left and opened again, while key 3 shows in its row one frame later.
        store.SetInt("9", 3);
        store.SetInt("3", 1);
        t.Host.Step();
        Assert.Equal("Hands Won\n1x", stats.curText[2].text);
        Assert.Equal("acv3-1", stats.curACV[2].sprite!.Name);

        t.Tap(t.Screen.Back[2]);
        t.Tap(t.Screen.Statistics);
        t.Host.Step();
        Assert.Equal(general, stats.generalInfo.text);
    }

    [Fact]
    public void A_missing_key_reads_as_0_and_a_raise_stores_1_then_counts_on()
    {
        var t = OpenStatistics(new MemorySettingsStore());
        Assert.Equal(0, t.Screen.Stats.getValue("4"));

        t.Table.updateACV("4");
        Assert.Equal(1, t.Store.GetInt("4"));
        // Written past the table on purpose: the next raise must give 42, which it can only do by
        // reading the store and not a count of its own.
        t.Store.SetInt("4", 41);
        t.Table.updateACV("4");
        Assert.Equal(42, t.Screen.Stats.getValue("4"));
    }
}
