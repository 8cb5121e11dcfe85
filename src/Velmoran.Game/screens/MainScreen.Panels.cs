using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The panels that say what is still to come (the tutorial and multiplayer layers) and the sign-in
// window: a title and a line of text on a panel in the middle of the screen, and a button to leave.
public sealed partial class MainScreen
{
    private static readonly Vector2 ComingPanelSize = new(1000, 560);
    private static readonly Vector2 ComingPanelAt = new(0, 20);
    private static readonly Vector2 PanelTitleAt = new(0, 190);
    private static readonly Vector2 PanelBodyAt = new(0, 40);
    private static readonly Vector2 PanelButtonAt = new(0, -180);

    private ScreenObject BuildComingPanel(ScreenObject layers, int number, string name, string title, string body)
    {
        var layer = NewLayer(layers, name);
        var panel = Ui.Image(_scene, layer, "Panel", ComingPanelAt, ShellPictures.Panel, ComingPanelSize, catchesPointer: true).GameObject;
        Ui.Text(_scene, panel, "Title", PanelTitleAt, title, Ui.TitleSize, Ui.Ink);
        Ui.Text(_scene, panel, "Message", PanelBodyAt, body, Ui.BodySize, Ui.Ink);
        BackButton(panel, number, PanelButtonAt);
        return layer;
    }

    /// <summary>The sign-in window, shown over the menu until the player closes it.</summary>
    private ScreenObject BuildSignInPanel()
    {
        var window = _scene.CreateObject("SignInPanel", Root);
        window.SetActive(false);
        Ui.Shade(_scene, window, "Shade", Vector2.Zero);
        var panel = Ui.Image(_scene, window, "Panel", Vector2.Zero, ShellPictures.Panel, ComingPanelSize, catchesPointer: true).GameObject;
        Ui.Text(_scene, panel, "Title", PanelTitleAt, "Sign in", Ui.TitleSize, Ui.Ink);
        Ui.Text(_scene, panel, "Message", PanelBodyAt,
            "Signing in be comin' soon, matey!\nUntil then ye sail under the name ye gave.", Ui.BodySize, Ui.Ink);
        SignInClose = Ui.Button(_scene, panel, "Close", "Aye", PanelButtonAt, Ui.SmallButton, () => window.SetActive(false), "Escape");
        return window;
    }
}
