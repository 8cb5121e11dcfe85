using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The single-player table screen: its objects, widgets and the table controller with the settings the
/// screen gives it. Built hidden; <see cref="Show"/> opens it (which starts a new game) and
/// <see cref="Hide"/> leaves it.
/// </summary>
public sealed class TableScreen
{
    private TableScreen(ScreenObject root, TableController controller)
    {
        Root = root;
        Controller = controller;
    }

    public ScreenObject Root { get; }

    /// <summary>The screen's table controller, of whichever kind.</summary>
    public TableController Controller { get; }

    /// <summary>The single-player table controller of a screen built by <see cref="Build(Scene, TableScreenOptions)"/>.</summary>
    public GameManager Manager => (GameManager)Controller;

    /// <summary>The human player's draw controls: from the deck and from the discard pile.</summary>
    public Button DrawFromDeck { get; private init; } = null!;

    public Button DrawFromDiscard { get; private init; } = null!;

    /// <summary>The single-player table screen.</summary>
    public static TableScreen Build(Scene scene, TableScreenOptions options) => Build<GameManager>(scene, options);

    /// <summary>A table screen whose controller is of kind <typeparamref name="TController"/>.</summary>
    public static TableScreen Build<TController>(Scene scene, TableScreenOptions options)
        where TController : TableController, new()
    {
        var pictures = options.Pictures ?? CardPictures.Create();
        var root = scene.CreateObject("SinglePlayerTable");
        root.SetActive(false);

        var managerObject = scene.CreateObject("GameManager", root);
        managerObject.Tag = TableController.ManagerTag;
        var cards = scene.CreateObject("Game", root);

        TableController m = managerObject.AddComponent<TController>();
        m.Random = options.Random;
        m.Game = cards;
        m.heart = pictures.Heart;
        m.spade = pictures.Spade;
        m.diamond = pictures.Diamond;
        m.clubs = pictures.Clubs;
        m.joker = pictures.Joker;
        m.cardBack = pictures.CardBack;
        m.contractInfo = pictures.Contracts;
        m.playerNames = options.PlayerNames;
        m.AdManager = options.Adverts;

        var ui = scene.CreateObject("Interface", root);
        m.deckSprite = AddImage(scene, ui, "DeckSprite", new Vector3(-97, 0, 0), pictures.Deck);
        m.mainText = AddText(scene, ui, "MainText", new Vector3(0, 110, 0));
        m.contractType = AddText(scene, ui, "ContractType", new Vector3(-760, 480, 0));
        m.scoresText = AddText(scene, ui, "ScoresText", new Vector3(760, 420, 0));
        m.timeText = AddText(scene, ui, "TimeText", new Vector3(760, -480, 0));
        m.meldButton = AddButton(scene, ui, "MeldButton", "Meld", new Vector3(420, -380, 0), m.meldEditor);
        m.goToDiscard = AddButton(scene, ui, "GoToDiscard", "Done", new Vector3(600, -380, 0), m.OnLayOffStateChange);
        m.extray = AddButton(scene, ui, "BuyYes", "Buy", new Vector3(-120, -80, 0), () => m.extracardplayer0(true));
        m.extran = AddButton(scene, ui, "BuyNo", "Pass", new Vector3(120, -80, 0), () => m.extracardplayer0(false));
        m.enterNames = AddButton(scene, ui, "EnterNames", "Aye!", new Vector3(0, -200, 0), m.EnterNamesPressed);
        var drawDeck = AddButton(scene, ui, "DrawFromDeck", "Draw", new Vector3(-97, 0, 0), () => m.drawCardEditor(TableController.DeckZone));
        var drawDiscard = AddButton(scene, ui, "DrawFromDiscard", "Take", new Vector3(97, 0, 0), () => m.drawCardEditor(TableController.DiscardZone));

        var nameField = scene.CreateObject("NameField", ui);
        nameField.LocalPosition = new Vector3(0, -100, 0);
        var input = nameField.AddComponent<TextInput>();
        input.Placeholder = "Click Me!";
        m.inputField = [input];

        Vector3[] platePositions = [new(-870, 420, 0), new(0, 420, 0), new(870, 420, 0)];
        m.opNameDisplay = [.. platePositions.Select((p, i) =>
        {
            var plate = scene.CreateObject("NamePlate" + (i + 1), ui);
            plate.LocalPosition = p;
            return AddText(scene, plate, "OpName" + (i + 1), Vector3.Zero);
        })];

        m.contractImage = AddImage(scene, ui, "ContractImage", Vector3.Zero, null);
        m.contractImage.GameObject.SetActive(false);

        var end = scene.CreateObject("GameEndMenu", ui);
        end.SetActive(false);
        m.gameEndMenu = end;
        m.finalMSG = AddText(scene, end, "FinalMessage", Vector3.Zero);
        AddButton(scene, end, "RateUs", "Rate us", new Vector3(0, -160, 0), m.rateUS);

        var sound = scene.CreateObject("GameSound", root);
        m.gameSound = options.Sound ? sound.AddComponent<GameSound>() : null;

        return new TableScreen(root, m)
        {
            DrawFromDeck = drawDeck,
            DrawFromDiscard = drawDiscard,
        };
    }

    /// <summary>Opens the table: a new game begins on the next frame.</summary>
    public void Show() => Root.SetActive(true);

    /// <summary>Leaves the table: the running game is abandoned.</summary>
    public void Hide() => Root.SetActive(false);

    private static Text AddText(Scene scene, ScreenObject parent, string name, Vector3 position)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        return obj.AddComponent<Text>();
    }

    private static Image AddImage(Scene scene, ScreenObject parent, string name, Vector3 position, Picture? picture)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        var image = obj.AddComponent<Image>();
        image.sprite = picture;
        return image;
    }

    private static Button AddButton(Scene scene, ScreenObject parent, string name, string label, Vector3 position, Action action)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        var button = obj.AddComponent<Button>();
        button.Label = label;
        button.AddListener(action);
        return button;
    }
}
