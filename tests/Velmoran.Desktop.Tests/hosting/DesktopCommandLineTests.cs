/*
 * Checks how command-line arguments become the game's options: Parse gathers problems in Errors
 * without throwing, and Options turns the parsed result into typed values. Tests of refused input
 * look for messages in Errors, the others at the values. One test covers the text setting that
 * decides whether the embedded room service listens beyond loopback.
 */
namespace Velmoran.Desktop.Tests;

public class DesktopCommandLineTests
{
    [Fact]
    public void The_options_are_read()
    {
        var parsed = DesktopCommandLine.Parse(["--autoplay", "--clock-speed", "2.5", "--window", "800x600", "--screenshot-dir", "shots", "--seed", "7"]);
        Assert.Empty(parsed.Errors);
        var options = DesktopCommandLine.Options(parsed);
        Assert.True(options.Autoplay);
        Assert.Equal(2.5f, options.ClockSpeed);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("shots", options.ScreenshotDirectory);
        Assert.Equal(7ul, options.Seed);
    }

    [Fact]
    public void A_window_can_be_sent_to_a_shared_table_to_drop_its_line_at_a_turn()
    {
        // The name comes out trimmed. Without the options the pair is null and 0, and 0 can stand
        // for "not given" because the option itself refuses it.
        var options = DesktopCommandLine.Options(DesktopCommandLine.Parse(["--share-table", " Bea ", "--drop-at-turn", "2"]));
        Assert.Equal(("Bea", 2), (options.ShareTable, options.DropAtTurn));
        Assert.Equal((null, 0), (DesktopCommandLine.Options(DesktopCommandLine.Parse([])).ShareTable, DesktopCommandLine.Options(DesktopCommandLine.Parse([])).DropAtTurn));
    }

    /// <summary>
    /// Null and the known words for off give false without a report. An unknown word also gives
    /// false but reports a line, so a mistyped value never opens the service to the network.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData("0", false, "")]
    [InlineData("off", false, "")]
    [InlineData("1", true, "")]
    [InlineData("Yes", true, "")]
    [InlineData("everywhere", false, "VELMORAN_ROOM_LISTEN_ON_NETWORK is neither on (1) nor off (0) (\"everywhere\"); the room service listens on loopback only.")]
    public void The_embedded_service_listens_on_the_network_only_when_asked(string? value, bool expected, string line)
    {
        var lines = new List<string>();
        Assert.Equal(expected, DesktopRoomService.ListensOnNetwork(value, lines.Add));
        // Joining the lines checks their number as well as their text: a second report would add a
        // line break and fail the comparison.
        Assert.Equal(line, string.Join("\n", lines));
    }

    [Fact]
    public void Without_options_the_game_plays_at_its_own_pace_in_a_window()
    {
        var options = DesktopCommandLine.Options(DesktopCommandLine.Parse([]));
        Assert.False(options.Autoplay);
        Assert.Equal(1f, options.ClockSpeed);
        Assert.Null(options.Seed);
        Assert.Equal(0, options.BenchFrames);
        Assert.Equal(IdleScreen.None, options.BenchIdle);
        Assert.True(options.VerticalSync);
        Assert.Equal(BenchPart.Play, options.BenchDuring);
        // Null keeps "not given" apart from Off, Normal and Fast, each of which can be asked for
        // by name.
        Assert.Null(options.CardMotion);
    }

    [Theory]
    [InlineData("deal", "off", BenchPart.Deal, Velmoran.Game.CardMotion.Off)]
    [InlineData("play", "fast", BenchPart.Play, Velmoran.Game.CardMotion.Fast)]
    [InlineData("deal", "normal", BenchPart.Deal, Velmoran.Game.CardMotion.Normal)]
    public void The_frame_benchmark_measures_the_deal_or_play_with_the_card_motion_given(string part, string motion, BenchPart expectedPart, Velmoran.Game.CardMotion expectedMotion)
    {
        var parsed = DesktopCommandLine.Parse(["--bench-frames", "60", "--bench-during", part, "--card-motion", motion]);
        Assert.Empty(parsed.Errors);
        var options = DesktopCommandLine.Options(parsed);
        Assert.Equal((expectedPart, expectedMotion), (options.BenchDuring, options.CardMotion));
    }

    [Fact]
    public void The_part_measured_is_given_only_with_the_frame_benchmark()
    {
        // "deal" is a valid value, so this error comes from the missing --bench-frames alone. The
        // second parse supplies that option, which leaves the value "hand" as the thing at fault.
        var parsed = DesktopCommandLine.Parse(["--bench-during", "deal"]);
        Assert.Contains(parsed.Errors, e => e.Message.StartsWith("--bench-during says which frames --bench-frames measures", StringComparison.Ordinal));
        parsed = DesktopCommandLine.Parse(["--bench-frames", "60", "--bench-during", "hand"]);
        Assert.Contains(parsed.Errors, e => e.Message == "--bench-during takes play or deal, not hand");
    }

    [Theory]
    [InlineData("menu", IdleScreen.Menu)]
    [InlineData("table", IdleScreen.Table)]
    public void The_idle_benchmark_names_its_screen_and_vertical_sync_can_be_turned_off(string screen, IdleScreen expected)
    {
        var parsed = DesktopCommandLine.Parse(["--bench-idle", screen, "--no-vsync"]);
        Assert.Empty(parsed.Errors);
        var options = DesktopCommandLine.Options(parsed);
        Assert.Equal(expected, options.BenchIdle);
        Assert.False(options.VerticalSync);
    }

    [Fact]
    public void The_two_benchmarks_are_not_given_together()
    {
        // Both options are well formed here, so the error can only come from giving them together.
        var parsed = DesktopCommandLine.Parse(["--bench-frames", "600", "--bench-idle", "table"]);
        Assert.Contains(parsed.Errors, e => e.Message == "--bench-frames and --bench-idle measure different things; give one of them");
    }

    /// <summary>
    /// Some rows hold less obvious rules. NaN compares false with every number, so a test for "0 or
    /// less" alone would let it through. 10x10 has the right form but is refused all the same. None
    /// is a member of IdleScreen, yet it is no valid word for --bench-idle. A name of one space has
    /// no characters left once trimmed, and the long name has 30 where 24 are allowed.
    /// </summary>
    [Theory]
    [InlineData("--clock-speed", "0", "--clock-speed takes a number above 0")]
    [InlineData("--clock-speed", "-1", "--clock-speed takes a number above 0")]
    [InlineData("--clock-speed", "NaN", "--clock-speed takes a number above 0")]
    [InlineData("--window", "1280", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window", "10x10", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window", "-5x400", "--window takes WIDTHxHEIGHT")]
    [InlineData("--seed", "-3", "--seed takes a whole number")]
    [InlineData("--bench-frames", "0", "--bench-frames takes a whole number of at least 1")]
    [InlineData("--bench-idle", "lobby", "--bench-idle takes menu or table, not lobby")]
    [InlineData("--bench-idle", "None", "--bench-idle takes menu or table, not None")]
    [InlineData("--card-motion", "slow", "--card-motion takes off, normal or fast, not slow")]
    [InlineData("--share-table", " ", "--share-table takes a name of 1 to 24 characters")]
    [InlineData("--share-table", "a name far longer than a plate", "--share-table takes a name of 1 to 24 characters")]
    [InlineData("--drop-at-turn", "0", "--drop-at-turn takes a turn number from 1, not 0")]
    [InlineData("--drop-at-turn", "two", "--drop-at-turn takes a turn number from 1, not two")]
    public void A_bad_value_is_refused_with_what_was_expected(string option, string value, string message)
    {
        var parsed = DesktopCommandLine.Parse([option, value]);
        // Only the start of one message has to match, so a longer message or a further error
        // beside it does not fail the row.
        Assert.Contains(parsed.Errors, e => e.Message.StartsWith(message, StringComparison.Ordinal));
    }
}
