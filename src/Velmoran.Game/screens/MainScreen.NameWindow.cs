using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The name window: over a shade, a panel with a greeting, the name field and the button that takes the
// name. Enter in the field presses the button too.
public sealed partial class MainScreen
{
    /// <summary>The longest name the field takes.</summary>
    public const int NameLimit = 24;

    private static readonly Vector2 NamePanelSize = new(840, 460);
    private static readonly Vector2 NameFieldSize = new(600, 80);

    private ScreenObject BuildNameWindow()
    {
        var window = _scene.CreateObject("NameWindow", Root);
        window.SetActive(false);
        Ui.Shade(_scene, window, "Shade", Vector2.Zero);
        var panel = Ui.Image(_scene, window, "Panel", Vector2.Zero, ShellPictures.Panel, NamePanelSize, catchesPointer: true).GameObject;
        Ui.Text(_scene, panel, "Title", new Vector2(0, 150), "Ahoy, matey!", Ui.TitleSize, Ui.Ink);
        Ui.Text(_scene, panel, "Prompt", new Vector2(0, 85), "What be yer name?", Ui.BodySize, Ui.Ink);

        var field = Ui.Node(_scene, panel, "NameInputField", new Vector2(0, -10));
        Ui.AddImage(field, ShellPictures.Nameplate, NameFieldSize, catchesPointer: true);
        NameInput = field.AddComponent<TextInput>();
        NameInput.Placeholder = MenuManager.NamePlaceholder;
        NameInput.CharacterLimit = NameLimit;
        NameInput.Width = NameFieldSize.X;
        NameInput.Height = NameFieldSize.Y;
        Menu.NameInputField = [NameInput];

        NameConfirm = Ui.Button(_scene, panel, "Confirm", "Aye!", new Vector2(0, -140), Ui.SmallButton, Menu.GetPlayerName, "Enter");
        NameInput.Submitted += () => NameConfirm.Press();
        return window;
    }
}
