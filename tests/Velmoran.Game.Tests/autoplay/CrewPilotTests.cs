/*
 * Lets a CrewPilot work the main screen from a first start, with the name window open, until the
 * lobby is logged. It then checks the exact order of presses in the log and what they left behind
 * in the store, the profile and the menu.
 */
namespace Velmoran.Game.Tests.Autoplay;

public class CrewPilotTests
{
    [Fact]
    public void On_a_first_start_it_types_the_name_takes_it_and_goes_through_the_multiplayer_entry_by_taps()
    {
        var t = new TestMainScreen();
        Assert.True(t.Menu.NameWindow!.ActiveInHierarchy);
        var pilot = new CrewPilot(t.Scene, "Ann", playsSeat0: true);
        pilot.Watch(t.Screen);

        // Act comes before Step so that the frame handles what the pilot just did. The bound
        // leaves room for ten taps where six are expected, so a stuck pilot ends in a failed
        // assertion and not an endless loop.
        for (var i = 0; i < 10 * CrewPilot.FramesBetweenTaps && !t.Log.Lines.Any(l => l.StartsWith("The lobby screen", StringComparison.Ordinal)); i++)
        {
            pilot.Act();
            t.Host.Step();
        }

        Assert.False(t.Menu.NameWindow.ActiveInHierarchy);
        Assert.Equal(MenuManager.MultiplayerLayer, t.ShownLayer());
        Assert.Equal(
            ["autoplay: typed the name Ann", "autoplay: pressed Aye!", "autoplay: pressed Sign in", "autoplay: pressed Guest", "autoplay: pressed Multiplayer", "autoplay: pressed Find a crew"],
            t.Log.Lines.Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal)));
        Assert.Equal(6, pilot.Taps);
        Assert.Equal("Ann", t.Store.GetString(StatisticsKeys.PlayerName, ""));
        Assert.StartsWith(SignInPopupController.GuestPrefix, t.Profile.NickName, StringComparison.Ordinal);

        // The pilot has reached no table yet, so it has no seat 0 player.
        Assert.Null(pilot.Player);
    }
}
