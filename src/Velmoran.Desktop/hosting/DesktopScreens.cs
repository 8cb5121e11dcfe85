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
    /// <paramref name="socialLogin"/> (none: the game's offline stand-in); the table shows the adverts of
    /// <paramref name="adverts"/> (none: no adverts).
    /// </summary>
    public static void Load(Scene scene, Action<MainScreen> built, ISocialLogin? socialLogin = null, AdvertSettings? adverts = null)
    {
        var options = new MainScreenOptions
        {
            SocialLogin = socialLogin ?? OfflineSocialLogin.Instance,
            Table = new TableScreenOptions { Advertising = adverts },
        };
        MainScreen.Register(scene, options, built: built);
        scene.Screens.Load(MainScreen.ScreenName);
    }
}
