using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The main screen's controller: it switches the screen's layers (exactly one is shown), sets the game up
/// when the screen starts (first-play date, the name window, the display) and serves the main menu's
/// buttons. Every field but <see cref="currentLayer"/> and <see cref="playerName"/> is set by the screen.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The name field's placeholder; confirming it (or typing it) makes the player a numbered guest.</summary>
    public const string NamePlaceholder = "Enter name...";

    /// <summary>Guest numbers run from 1 to this.</summary>
    public const int LastGuestNumber = 9999;

    /// <summary>The resolution asked for, full screen, when the menu starts (unless the player turned full screen at start off).</summary>
    public const int RequestedWidth = 1920;

    public const int RequestedHeight = 1080;

    // The layers the menu's own rules know; the others are the screen's.
    public const int MainMenuLayer = 0;
    public const int TableLayer = 1;
    public const int MultiplayerLayer = 4;

    /// <summary>The layers: 0 the main menu, 1 the single-player table, 4 the entry to the multiplayer game.</summary>
    public ScreenObject[] layer = [];

    /// <summary>The menu music, which plays from the screen's start until the table or the multiplayer entry is first opened.</summary>
    public AudioSource? menuMusic;

    /// <summary>The object holding the single-player table controller.</summary>
    public ScreenObject? gameManager;

    /// <summary>The layer shown.</summary>
    public int currentLayer;

    /// <summary>The layer opened once the screen has started: the main menu, or the table for a new game straight away.</summary>
    public int layerOnStart = MainMenuLayer;

    /// <summary>A black cover over the screen, taken away when the menu starts.</summary>
    public Image? black;

    public ScreenObject? signInPanel;

    /// <summary>The window that asks for the player's name.</summary>
    public ScreenObject? NameWindow;

    /// <summary>Element 0 is the name field of <see cref="NameWindow"/>.</summary>
    public TextInput[] NameInputField = [];

    /// <summary>The name last taken from the name window.</summary>
    public string playerName = "";

    /// <summary>The privacy policy's address.</summary>
    public string privacyURL = MainScreenOptions.DefaultPrivacyUrl;

    /// <summary>The menu's own random source, for guest numbers; apart from the table's, so a table's seed replays its game.</summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); set => field = value; }

    private GameManager? Table => gameManager?.GetComponent<GameManager>();

    /// <summary>The main screen's start.</summary>
    protected override void Start()
    {
        menuMusic?.Play();
        var settings = Platform.Settings;
        if (!settings.HasKey(StatisticsKeys.FirstPlayDate))
        {
            settings.SetString(StatisticsKeys.FirstPlayDate, DateText(Platform.Today()));
        }

        if (!settings.HasKey(StatisticsKeys.PlayerName))
        {
            NameWindow?.SetActive(true);

            // The field takes typing at once, so the player need not tap it first.
            if (NameInputField.Length > 0)
            {
                Scene.Input.Focus(NameInputField[0]);
            }
        }

        Platform.KeepAwake();
        currentLayer = MainMenuLayer;
        if (GameSettings.For(Scene).FullScreenAtStart)
        {
            Platform.RequestResolution(RequestedWidth, RequestedHeight, true);
        }

        black?.GameObject.SetActive(false);
        if (layerOnStart != MainMenuLayer)
        {
            loadLayer(layerOnStart);
        }
    }

    /// <summary>Month, day and year in decimal without leading zeros: 3/7/2021.</summary>
    public static string DateText(DateOnly day) =>
        string.Create(CultureInfo.InvariantCulture, $"{day.Month}/{day.Day}/{day.Year}");

    /// <summary>Shows layer <paramref name="ID"/> and hides every other.</summary>
    public void loadLayer(int ID)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ID);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(ID, layer.Length);
        if (currentLayer == TableLayer)
        {
            // Leaving the table: its cards go back into the deck before the table is put away.
            menuMusic?.Stop();
            Table?.addAllCardInDeck();
        }

        foreach (var l in layer)
        {
            l.SetActive(false);
        }

        layer[ID].SetActive(true);
        if (ID == MultiplayerLayer)
        {
            menuMusic?.Stop();
            SetGameType(GameType.MULTIPLAYER);
        }
        else if (ID == TableLayer)
        {
            menuMusic?.Stop();
            SetGameType(GameType.SINGLE_PLAYER);
        }

        currentLayer = ID;
    }

    public void OpenPrivacyURL() => Platform.OpenUrl(privacyURL);

    public void OnSignInButtonClicked() => signInPanel?.SetActive(true);

    public void quitGame() => Platform.Quit();

    /// <summary>Opens the table from the multiplayer entry; the layer number and the game type stay as they are.</summary>
    public void StartMulitplayerGame()
    {
        layer[TableLayer].SetActive(true);
        layer[MultiplayerLayer].SetActive(false);
    }

    /// <summary>The name window's confirm button: takes the name, stores it and closes the window.</summary>
    public void GetPlayerName()
    {
        var field = NameInputField[0];
        var taken = field.text.Length > 0 ? field.text : field.Placeholder;

        // The name is stored as typed, untrimmed: only the placeholder's own text makes a guest.
        var name = taken == NamePlaceholder
            ? "Guest" + Random.Range(1, LastGuestNumber + 1).ToString(CultureInfo.InvariantCulture)
            : taken;
        playerName = name;
        Platform.Settings.SetString(StatisticsKeys.PlayerName, name);
        NameWindow?.SetActive(false);
    }

    private void SetGameType(GameType type)
    {
        if (Table is { } table)
        {
            table.currentGameType = type;
        }
    }
}
