using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The settings: an entry of the side menu opens the settings window over whatever layer is shown, and
// the menu music follows the music volume.
public sealed partial class MainScreen
{
    /// <summary>The settings window, opened from the side menu.</summary>
    public SettingsPanel Settings { get; private set; } = null!;

    /// <summary>The side menu's entry that opens the settings window.</summary>
    public Button SettingsEntry { get; private set; } = null!;

    private void BuildSettings(AudioSource music)
    {
        SettingsFollower.On(music.GameObject, settings => music.volume = settings.MusicLevel);
        Settings = SettingsPanel.Build(_scene, Root, fullScreen =>
            _scene.Platform.RequestResolution(MenuManager.RequestedWidth, MenuManager.RequestedHeight, fullScreen));
    }

    /// <summary>The side menu's Settings entry, below its links on the drawer.</summary>
    private void BuildSettingsEntry(ScreenObject drawer, Vector2 at, Hamburger hamburger) =>
        SettingsEntry = Ui.Button(_scene, drawer, "Settings", "Settings", at, Ui.MenuButton, () =>
        {
            hamburger.deactivate();
            Settings.Open();
        });
}
