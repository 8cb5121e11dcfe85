using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>The screens the window plays: the main screen, with the single-player table as its layer 1.</summary>
public static class DesktopScreens
{
    /// <summary>The large pictures the main screen shows first: the menu's sea, the logo, the name window's panel.</summary>
    public static IEnumerable<string> FirstPictures =>
        [ShellPictures.MenuBackground.Name, ShellPictures.Logo.Name, ShellPictures.Panel.Name, ShellPictures.Button.Name];

    /// <summary>
    /// Registers the main screen with the scene's screen loader and loads it; <paramref name="built"/>
    /// hears of it before its first frame, while its table has not been shown yet. The sign-in talks to
    /// <paramref name="socialLogin"/> (none: the game's offline stand-in).
    /// </summary>
    public static void Load(Scene scene, Action<MainScreen> built, ISocialLogin? socialLogin = null)
    {
        var multiplayer = new MultiplayerOptions { Connection = MultiplayerSettings.FromEnvironment(scene.Platform.Log) };
        var options = socialLogin is null
            ? new MainScreenOptions { Multiplayer = multiplayer }
            : new MainScreenOptions { SocialLogin = socialLogin, Multiplayer = multiplayer };

        // The main screen with the lobby, the waiting room and the networked table after it.
        MultiplayerScreens.Register(scene, options, built);
        scene.Screens.Load(MainScreen.ScreenName);
    }

    /// <summary>
    /// Leaves the room service at exit, where the game ever reached for it: the connection is closed and
    /// a service this process started stops. Waits at most two seconds.
    /// </summary>
    public static void Close(Scene scene)
    {
        var connected = scene.Roots.Any(static r => r.GetComponent<PhotonNetworkManager>() is not null);
        if (!connected)
        {
            return;
        }

        try
        {
            if (!MultiplayerScreens.CloseAsync(scene).Wait(TimeSpan.FromSeconds(2)))
            {
                scene.Platform.Log.Write("The room service did not close within 2 s; leaving it.");
            }
        }
        catch (AggregateException e)
        {
            scene.Platform.Log.Write("Closing the room service failed: " + e.InnerException?.Message);
        }
    }
}
