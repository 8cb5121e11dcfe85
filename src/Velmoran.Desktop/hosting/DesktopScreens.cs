using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>The screens the window plays: the main screen, with the single-player table as its layer 1.</summary>
public static class DesktopScreens
{
    /// <summary>
    /// Registers the main screen with the scene's screen loader and loads it; <paramref name="built"/>
    /// hears of it before its first frame, while its table has not been shown yet.
    /// </summary>
    public static void Load(Scene scene, Action<MainScreen> built)
    {
        MainScreen.Register(scene, new MainScreenOptions(), built: built);
        scene.Screens.Load(MainScreen.ScreenName);
    }
}
