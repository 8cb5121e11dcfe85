/*
 * Starts the tutorial from the menu and follows which layer shows and what the player was asked to
 * play. With Hold set the video lasts until the test calls End; without it, playback is over at
 * once and the menu returns on the next frame.
 */
namespace Velmoran.Game.Tests.Shell;

/// <summary>The main menu's Tutorial button and the tutorial video, through a video player that records what it plays.</summary>
public class StreamVideoTests
{
    [Fact]
    public void The_tutorial_button_plays_the_tutorial_video_over_black_and_the_menu_comes_back_when_it_ends()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Video.Hold = true;

        t.Tap(t.Screen.Tutorial);
        t.Host.Run(2);

        Assert.Equal(["Velmoran Rummy Tutorial.mp4"], t.Video.Played);
        Assert.Equal(MainScreen.TutorialLayer, t.ShownLayer());
        Assert.True(t.Screen.Video.isPlaying);

        t.Video.End();
        // The end of the video changes no layer by itself; the screen notices it on the next
        // frame, hence the step before the menu is expected.
        Assert.Equal(MainScreen.TutorialLayer, t.ShownLayer());
        t.Host.Step();

        Assert.Equal(MenuManager.MainMenuLayer, t.ShownLayer());
        Assert.False(t.Screen.Video.isPlaying);
        Assert.True(t.Menu.menuMusic!.isPlaying);
    }

    [Fact]
    public void A_second_play_while_the_video_plays_starts_nothing()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Video.Hold = true;
        t.Tap(t.Screen.Tutorial);

        t.Screen.Video.play();

        Assert.Single(t.Video.Played);
    }

    [Fact]
    public void Without_a_video_player_the_menu_is_back_on_the_next_frame_and_the_video_can_be_asked_for_again()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());

        t.Tap(t.Screen.Tutorial);
        t.Host.Step();
        Assert.Equal(MenuManager.MainMenuLayer, t.ShownLayer());

        t.Tap(t.Screen.Tutorial);
        t.Host.Step();
        // Two entries show that the first playback was properly ended, since a play asked for
        // while one is running is ignored.
        Assert.Equal(2, t.Video.Played.Count);
        Assert.Equal(MenuManager.MainMenuLayer, t.ShownLayer());
    }
}
