using System.Globalization;
using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The settings window: over a shade, a panel with a row per setting (its name on the left, its control
/// on the right) and Close, which Escape presses too. A volume has - and + buttons around its value; a
/// choice is one button whose label is the value, and a press moves it on. A press changes the scene's
/// <see cref="GameSettings"/>, which keeps it in the store and applies it at once.
/// </summary>
public sealed class SettingsPanel
{
    public const string Title = "Ship's settings";

    private static readonly Vector2 PanelSize = new(960, 860);
    private static readonly Vector2 StepButton = new(72, 64);
    private const float TitleY = 350f;
    private const float FirstRowY = 240f;
    private const float RowStep = 95f;
    private const float LabelX = -210f;
    private const float ControlX = 230f;
    private const float StepOffset = 130f;
    private static readonly Vector2 CloseAt = new(0, -350);

    private readonly GameSettings _settings;

    private SettingsPanel(ScreenObject window, GameSettings settings)
    {
        Window = window;
        _settings = settings;
    }

    /// <summary>The whole window, hidden while closed.</summary>
    public ScreenObject Window { get; }

    public Button MusicDown { get; private set; } = null!;

    public Button MusicUp { get; private set; } = null!;

    public Text MusicVolume { get; private set; } = null!;

    public Button SoundDown { get; private set; } = null!;

    public Button SoundUp { get; private set; } = null!;

    public Text SoundVolume { get; private set; } = null!;

    /// <summary>Off, Normal, Fast in turn.</summary>
    public Button CardMotion { get; private set; } = null!;

    public Button FourColourFaces { get; private set; } = null!;

    public Button FullScreenAtStart { get; private set; } = null!;

    /// <summary>The computer crew of the single-player table, by its name; a press moves on to the next.</summary>
    public Button Crew { get; private set; } = null!;

    public Button Close { get; private set; } = null!;

    public bool IsOpen => Window.ActiveSelf;

    /// <summary>
    /// Builds the window, closed, under <paramref name="parent"/>. <paramref name="fullScreenChanged"/> hears
    /// the new full-screen choice, so the window can follow it at once.
    /// </summary>
    public static SettingsPanel Build(Scene scene, ScreenObject parent, Action<bool> fullScreenChanged)
    {
        var window = scene.CreateObject("SettingsWindow", parent);
        window.SetActive(false);
        var settings = GameSettings.For(scene);
        var built = new SettingsPanel(window, settings);
        built.BuildRows(scene, fullScreenChanged);
        return built;
    }

    public void Open() => Window.SetActive(true);

    public void Hide() => Window.SetActive(false);

    /// <summary>What a volume's value reads: "75%".</summary>
    public static string VolumeText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    public static string OnOff(bool on) => on ? "On" : "Off";

    private void BuildRows(Scene scene, Action<bool> fullScreenChanged)
    {
        Ui.Shade(scene, Window, "Shade", Vector2.Zero);
        var panel = Ui.Image(scene, Window, "Panel", Vector2.Zero, ShellPictures.Panel, PanelSize, catchesPointer: true).GameObject;
        Ui.Text(scene, panel, "Title", new Vector2(0, TitleY), Title, Ui.TitleSize, Ui.Ink);

        var row = 0;
        float NextRow(string name, string label)
        {
            var y = FirstRowY - (RowStep * row++);
            Ui.Text(scene, panel, name + "Label", new Vector2(LabelX, y), label, Ui.BodySize, Ui.Ink);
            return y;
        }

        (Button Down, Text Value, Button Up) Volume(string name, string label, Action<int> step)
        {
            var y = NextRow(name, label);
            var down = Ui.Button(scene, panel, name + "Down", "-", new Vector2(ControlX - StepOffset, y), StepButton, () => step(-1));
            var value = Ui.Text(scene, panel, name + "Value", new Vector2(ControlX, y), "", Ui.BodySize, Ui.Ink);
            var up = Ui.Button(scene, panel, name + "Up", "+", new Vector2(ControlX + StepOffset, y), StepButton, () => step(1));
            return (down, value, up);
        }

        Button Choice(string name, string label, Action press) =>
            Ui.Button(scene, panel, name, "", new Vector2(ControlX, NextRow(name, label)), Ui.SmallButton, press);

        (MusicDown, MusicVolume, MusicUp) = Volume("Music", "Shanty music",
            steps => _settings.MusicVolume = GameSettings.StepVolume(_settings.MusicVolume, steps));
        (SoundDown, SoundVolume, SoundUp) = Volume("Sound", "Card sounds",
            steps => _settings.SoundVolume = GameSettings.StepVolume(_settings.SoundVolume, steps));
        CardMotion = Choice("CardMotion", "Card motion",
            () => _settings.CardMotion = (Game.CardMotion)(((int)_settings.CardMotion + 1) % ((int)Game.CardMotion.Fast + 1)));
        FourColourFaces = Choice("FourColourFaces", "Four-colour suits",
            () => _settings.FourColourFaces = !_settings.FourColourFaces);
        FullScreenAtStart = Choice("FullScreenAtStart", "Full screen at start", () =>
        {
            _settings.FullScreenAtStart = !_settings.FullScreenAtStart;
            fullScreenChanged(_settings.FullScreenAtStart);
        });
        Crew = Choice("Crew", "Computer crew",
            () => _settings.Crew = (_settings.Crew % CrewLevels.Highest) + 1);
        Close = Ui.Button(scene, panel, "Close", "Close", CloseAt, Ui.SmallButton, Hide, "Escape");

        // The labels follow the settings while the window is open, whoever changed them.
        SettingsFollower.On(Window, Show);
    }

    private void Show(GameSettings settings)
    {
        MusicVolume.text = VolumeText(settings.MusicVolume);
        SoundVolume.text = VolumeText(settings.SoundVolume);
        MusicDown.interactable = settings.MusicVolume > 0;
        MusicUp.interactable = settings.MusicVolume < GameSettings.MaxVolume;
        SoundDown.interactable = settings.SoundVolume > 0;
        SoundUp.interactable = settings.SoundVolume < GameSettings.MaxVolume;
        CardMotion.Label = settings.CardMotion.ToString();
        FourColourFaces.Label = OnOff(settings.FourColourFaces);
        FullScreenAtStart.Label = OnOff(settings.FullScreenAtStart);
        Crew.Label = CrewLevels.Name(settings.Crew);
    }
}
