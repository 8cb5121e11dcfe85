/*
 * Pins which video drivers count as no display: Unusable gives a reason for offscreen and dummy,
 * whatever the letter case, and null for real or unnamed drivers; Message makes one line of it.
 */
namespace Velmoran.Desktop.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData("offscreen", true)]
    [InlineData("dummy", true)]
    [InlineData("DUMMY", true)]
    [InlineData("x11", false)]
    [InlineData("wayland", false)]
    [InlineData(null, false)]
    public void Drivers_that_draw_off_screen_are_no_display(string? driver, bool unusable) =>
        Assert.Equal(unusable, Display.Unusable(driver) is not null);

    [Fact]
    public void The_message_is_one_line_that_says_what_is_missing()
    {
        var line = Display.Message(Display.Unusable("offscreen")!);
        Assert.StartsWith("Velmoran Rummy needs a display: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }
}
