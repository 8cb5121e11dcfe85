using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The main screen: its layers (0 the main menu, 1 the single-player table, 2 the statistics, 3 the
/// tutorial, 4 the entry to the multiplayer game), the side menu over them, the sign-in and name
/// windows and the black cover, all driven by the screen's <see cref="MenuManager"/>. Every widget lies
/// in the 1920 x 1080 layout frame, origin at the centre, y up.
/// </summary>
public sealed partial class MainScreen
{
    /// <summary>The name the screen is registered under with the screen loader.</summary>
    public const string ScreenName = "MainScreen";

    public const int StatisticsLayer = 2;
    public const int TutorialLayer = 3;

    private readonly Scene _scene;
    private readonly MainScreenOptions _options;

    private MainScreen(Scene scene, MainScreenOptions options)
    {
        _scene = scene;
        _options = options;
        Root = scene.CreateObject(ScreenName);
        var menuObject = scene.CreateObject("MenuManager", Root);
        Menu = menuObject.AddComponent<MenuManager>();
        Menu.Random = options.Random;
        Menu.privacyURL = options.PrivacyUrl;
    }

    public ScreenObject Root { get; }

    public MenuManager Menu { get; }

    /// <summary>The single-player table, layer 1.</summary>
    public TableScreen Table { get; private set; } = null!;

    public StatsManager Stats { get; private set; } = null!;

    /// <summary>The side menu's controller, on its sliding panel.</summary>
    public Hamburger SideMenu { get; private set; } = null!;

    // The main menu's buttons.
    public Button SinglePlayer { get; private set; } = null!;

    public Button Multiplayer { get; private set; } = null!;

    public Button Statistics { get; private set; } = null!;

    public Button Tutorial { get; private set; } = null!;

    public Button Privacy { get; private set; } = null!;

    public Button SignIn { get; private set; } = null!;

    public Button Quit { get; private set; } = null!;

    public Button HamburgerButton { get; private set; } = null!;

    /// <summary>The multiplayer entry's buttons: to the lobby, and to the table in the multiplayer game type.</summary>
    public Button FindCrew { get; private set; } = null!;

    public Button Practise { get; private set; } = null!;

    /// <summary>The Back buttons of layers 2 and 4, by layer.</summary>
    public IReadOnlyDictionary<int, Button> Back => _back;

    /// <summary>The side menu's link buttons: the web site, the store page and the privacy policy.</summary>
    public IReadOnlyList<Button> Links { get; private set; } = [];

    public TextInput NameInput { get; private set; } = null!;

    /// <summary>What the screen was built with (the multiplayer screens' options among them).</summary>
    public MainScreenOptions Options => _options;

    public Button NameConfirm { get; private set; } = null!;

    /// <summary>The sign-in popup's controller.</summary>
    public SignInPopupController SignInPopup { get; private set; } = null!;

    public Button SignInFacebook { get; private set; } = null!;

    public Button SignInGuest { get; private set; } = null!;

    public Button SignInClose { get; private set; } = null!;

    /// <summary>The login panel's buttons: open the address in the browser, and cancel the login.</summary>
    public Button LoginOpenPage { get; private set; } = null!;

    public Button LoginCancel { get; private set; } = null!;

    private readonly Dictionary<int, Button> _back = [];

    /// <summary>Builds the main screen, shown with the main menu; the menu starts on the next frame.</summary>
    public static MainScreen Build(Scene scene, MainScreenOptions options)
    {
        var screen = new MainScreen(scene, options);
        screen.BuildAll();
        return screen;
    }

    /// <summary>Registers the main screen with the scene's screen loader; <paramref name="built"/> hears of every screen it builds.</summary>
    public static void Register(Scene scene, MainScreenOptions options, int number = 0, Action<MainScreen>? built = null) =>
        scene.Screens.Register(number, ScreenName, s =>
        {
            var screen = Build(s, options);
            built?.Invoke(screen);
            return screen.Root;
        });

    private void BuildAll()
    {
        var music = _scene.CreateObject("MenuMusic", Root).AddComponent<AudioSource>();
        music.clip = _options.MenuMusic;
        music.loop = true;
        Menu.menuMusic = music;

        var layers = _scene.CreateObject("Layers", Root);
        var mainMenu = BuildMainMenu(layers);

        Table = TableScreen.Build(_scene, _options.Table);
        Table.Root.SetParent(layers);
        Table.BackToMenu.AddListener(() => Table.Leave(() => Menu.loadLayer(MenuManager.MainMenuLayer)));
        Table.PlayAgain.AddListener(() => Menu.loadLayer(MenuManager.TableLayer));
        Table.MainMenu.AddListener(() => Menu.loadLayer(MenuManager.MainMenuLayer));
        Table.Hud.Covered = () => SideMenu.GameObject.ActiveSelf || Settings.IsOpen;
        BuildCrew();
        Menu.gameManager = Table.Controller.GameObject;

        Menu.layer =
        [
            mainMenu,
            Table.Root,
            BuildStatistics(layers),
            BuildTutorial(layers),
            BuildMultiplayerEntry(layers),
        ];
        for (var i = 1; i < Menu.layer.Length; i++)
        {
            Menu.layer[i].SetActive(false);
        }

        BuildSideMenu();
        BuildSettings(music);
        Menu.signInPanel = BuildSignInPanel();
        Menu.NameWindow = BuildNameWindow();

        var black = Ui.Image(_scene, Root, "Black", Vector2.Zero, null, new Vector2(Ui.Width, Ui.Height), catchesPointer: true);
        black.color = new Rgba(0, 0, 0, 1);
        Menu.black = black;
    }

    /// <summary>A menu layer: an object hidden or shown as a whole, with the menu's sea behind it.</summary>
    private ScreenObject NewLayer(ScreenObject layers, string name)
    {
        var layer = _scene.CreateObject(name, layers);
        Ui.Image(_scene, layer, "Background", Vector2.Zero, ShellPictures.MenuBackground, new Vector2(Ui.Width, Ui.Height));
        return layer;
    }

    private Button BackButton(ScreenObject parent, int layer, Vector2 at)
    {
        var back = Ui.Button(_scene, parent, "Back", "Back", at, Ui.SmallButton, () => Menu.loadLayer(MenuManager.MainMenuLayer), "Escape");
        _back[layer] = back;
        return back;
    }
}
