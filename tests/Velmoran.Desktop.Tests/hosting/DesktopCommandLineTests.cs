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
    public void Without_options_the_game_plays_at_its_own_pace_in_a_window()
    {
        var options = DesktopCommandLine.Options(DesktopCommandLine.Parse([]));
        Assert.False(options.Autoplay);
        Assert.Equal(1f, options.ClockSpeed);
        Assert.Null(options.Seed);
        Assert.Equal(0, options.BenchFrames);
        Assert.Equal(IdleScreen.None, options.BenchIdle);
        Assert.True(options.VerticalSync);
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
        var parsed = DesktopCommandLine.Parse(["--bench-frames", "600", "--bench-idle", "table"]);
        Assert.Contains(parsed.Errors, e => e.Message == "--bench-frames and --bench-idle measure different things; give one of them");
    }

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
    public void A_bad_value_is_refused_with_what_was_expected(string option, string value, string message)
    {
        var parsed = DesktopCommandLine.Parse([option, value]);
        Assert.Contains(parsed.Errors, e => e.Message.StartsWith(message, StringComparison.Ordinal));
    }
}
