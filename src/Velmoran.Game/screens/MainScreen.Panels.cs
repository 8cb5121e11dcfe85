using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The panel that says what is still to come (the multiplayer layer): a title and a line of text on a
// panel in the middle of the screen, and a button to leave.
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
}
