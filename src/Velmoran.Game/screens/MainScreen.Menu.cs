/*
 * Builds the main menu's layer and returns it, filling the screen's button properties on the way.
 * Menu must be set before the build, because Privacy and Sign in bind its methods at once.
 */
using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// Layer 0, the main menu: the logo over a column of the four ways to play, and a row of the smaller
// buttons along the bottom edge.
public sealed partial class MainScreen
{
    /// <summary>
    /// BuildContinue reads this too, so that Continue stands level with Single Player.
    /// </summary>
    private const float MenuColumnTop = 70f;
    private const float MenuColumnStep = 90f;

    private static readonly Vector2 LogoAt = new(0, 300);
    /// <summary>
    /// Y is 0 at the screen's centre and grows upwards; this leaves Ui.Margin below the buttons.
    /// </summary>
    private static readonly float BottomRowY = -(Ui.Height / 2) + Ui.Margin + (Ui.SmallButton.Y / 2);

    private ScreenObject BuildMainMenu(ScreenObject layers)
    {
        var layer = NewLayer(layers, "MainMenu");
        Ui.Image(_scene, layer, "Logo", LogoAt, ShellPictures.Logo, new Vector2(ShellPictures.Logo.Width, ShellPictures.Logo.Height));

        var column = 0;
        // Each call takes the next row down, so call order is screen order: y 70, -20, -110, -200.
        Button Play(string name, string label, Action action) =>
            Ui.Button(_scene, layer, name, label, new Vector2(0, MenuColumnTop - (MenuColumnStep * column++)), Ui.MenuButton, action);

        SinglePlayer = Play("SinglePlayer", "Single Player", () => Menu.loadLayer(MenuManager.TableLayer));
        Multiplayer = Play("Multiplayer", "Multiplayer", () => Menu.loadLayer(MenuManager.MultiplayerLayer));
        Statistics = Play("Statistics", "Statistics", () => Menu.loadLayer(StatisticsLayer));
        Tutorial = Play("Tutorial", "Tutorial", PlayTutorial);
        BuildContinue(layer);

        var rowStep = Ui.SmallButton.X + Ui.Margin;
        Privacy = Ui.Button(_scene, layer, "Privacy", "Privacy", new Vector2(-rowStep, BottomRowY), Ui.SmallButton, Menu.OpenPrivacyURL);
        SignIn = Ui.Button(_scene, layer, "SignIn", "Sign in", new Vector2(0, BottomRowY), Ui.SmallButton, Menu.OnSignInButtonClicked);
        // Table is looked up at the press, since this layer is made before the table.
        Quit = Ui.Button(_scene, layer, "Quit", "Quit", new Vector2(rowStep, BottomRowY), Ui.SmallButton, () => Table.Leave(Menu.quitGame));
        return layer;
    }
}
