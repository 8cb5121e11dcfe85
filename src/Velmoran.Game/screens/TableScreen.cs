using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The single-player table screen: its objects, widgets and the table controller with the settings the
/// screen gives it. Built hidden; <see cref="Show"/> opens it (which starts a new game) and
/// <see cref="Hide"/> leaves it.
/// </summary>
public sealed partial class TableScreen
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

    /// <summary>The control that sorts seat 0's hand, by rank and by suit in turn.</summary>
    public Button Sort { get; private init; } = null!;

    /// <summary>The hint banner, the turn marks, the countdown's label, the buttons' looks and the dragged card's targets.</summary>
    public TableHud Hud { get; private init; } = null!;

    /// <summary>The keys for seat 0's cards and their frames.</summary>
    public TableKeys Keys { get; private init; } = null!;

    /// <summary>The button back to the main menu; the screen that holds the table gives it its action.</summary>
    public Button BackToMenu { get; private init; } = null!;

    /// <summary>The single-player table screen.</summary>
    public static TableScreen Build(Scene scene, TableScreenOptions options) => Build<GameManager>(scene, options);

    /// <summary>A table screen whose controller is of kind <typeparamref name="TController"/>.</summary>
    public static TableScreen Build<TController>(Scene scene, TableScreenOptions options)
        where TController : TableController, new()
    {
        var pictures = options.Pictures ?? CardPictures.Shared;
        var root = scene.CreateObject("SinglePlayerTable");
        root.SetActive(false);

        var managerObject = scene.CreateObject("GameManager", root);
        managerObject.Tag = TableController.ManagerTag;

        // The felt and the discard outline lie under the cards, so they are made before the card container.
        var felt = scene.CreateObject("TableBackground", root);
        Ui.Image(scene, felt, "Felt", Vector2.Zero, ShellPictures.Table, new Vector2(Ui.Width, Ui.Height));
        Ui.Image(scene, felt, "DiscardArea", TableScreenLayout.DiscardArea, ShellPictures.DiscardArea, TableScreenLayout.DiscardAreaSize);
        var cards = scene.CreateObject("Game", root);

        TableController m = managerObject.AddComponent<TController>();
        m.Random = options.Random;
        m.SavesGame = options.SavesGame;
        m.Game = cards;
        m.heart = pictures.Heart;
        m.spade = pictures.Spade;
        m.diamond = pictures.Diamond;
        m.clubs = pictures.Clubs;
        m.joker = pictures.Joker;
        m.cardBack = pictures.CardBack;
        m.contractInfo = pictures.Contracts;
        m.playerNames = options.PlayerNames;
        m.AdManager = options.Adverts ?? BuildAdverts(scene, root, options.Advertising);

        var ui = scene.CreateObject("Interface", root);
        var cardSize = new Vector2(CardPictures.CardWidth, CardPictures.CardHeight);
        m.deckSprite = Ui.Image(scene, ui, "DeckSprite", TableScreenLayout.Deck, pictures.Deck, cardSize);

        // The contract picture only informs: presses go through it, and the prompt and the buttons the
        // player needs while it is up are drawn above it. It is drawn at its picture's size.
        m.contractImage = Ui.Image(scene, ui, "ContractImage", TableScreenLayout.ContractPicture, null, Vector2.Zero);
        m.contractImage.GameObject.SetActive(false);

        var prompt = Ui.Image(scene, ui, "PromptPlate", TableScreenLayout.PromptPlate, null, TableScreenLayout.PromptPlateSize);
        prompt.color = PromptPlateColour;
        m.mainText = Ui.Text(scene, ui, "MainText", TableScreenLayout.MainText, "", TableScreenLayout.MainTextSize);
        m.mainText.SingleLine = true;
        m.mainText.MaxWidth = TableScreenLayout.MainTextWidth;
        m.contractType = Ui.Text(scene, ui, "ContractType", TableScreenLayout.ContractType, "", Ui.BodySize);
        m.scoresText = Ui.Text(scene, ui, "ScoresText", TableScreenLayout.ScoresText, "", Ui.LabelSize);
        m.scoresText.MaxWidth = TableScreenLayout.ScoresWidth;
        var timeLabel = Ui.Text(scene, ui, "TimeLabel", TableScreenLayout.TimeLabel, "", TableScreenLayout.TimeLabelSize, Ui.Parchment);
        timeLabel.MaxWidth = TableScreenLayout.TimeLabelWidth;
        m.timeText = Ui.Text(scene, ui, "TimeText", TableScreenLayout.TimeText, "", TableScreenLayout.TimeTextSize, Ui.Parchment);
        var size = Ui.TableButton;
        var meldReady = Ui.Image(scene, ui, "MeldReady", TableScreenLayout.MeldButton, null, TableScreenLayout.MeldReadySize);
        meldReady.color = default;
        m.meldButton = Ui.Button(scene, ui, "MeldButton", "Meld (M)", TableScreenLayout.MeldButton, size, m.meldEditor, "M");
        m.goToDiscard = Ui.Button(scene, ui, "GoToDiscard", "Done (L)", TableScreenLayout.GoToDiscard, size, m.OnLayOffStateChange, "L");
        m.extray = Ui.Button(scene, ui, "BuyYes", "Buy (B)", TableScreenLayout.BuyYes, size, () => m.AnswerOfferPressed(true), "B");
        m.extran = Ui.Button(scene, ui, "BuyNo", "Pass (P)", TableScreenLayout.BuyNo, size, () => m.AnswerOfferPressed(false), "P");
        m.enterNames = Ui.Button(scene, ui, "EnterNames", "Aye!", TableScreenLayout.EnterNames, size, m.EnterNamesPressed);
        var drawDeck = Ui.Button(scene, ui, "DrawFromDeck", "Draw (D)", TableScreenLayout.DrawFromDeck, size, () => m.drawCardEditor(TableController.DeckZone), "D");
        var drawDiscard = Ui.Button(scene, ui, "DrawFromDiscard", "Take (T)", TableScreenLayout.DrawFromDiscard, size, () => m.drawCardEditor(TableController.DiscardZone), "T");
        var back = Ui.Button(scene, ui, "BackToMenu", "Menu", TableScreenLayout.BackToMenu, size, null);
        var sort = Ui.Button(scene, ui, "SortHand", "By rank (S)", TableScreenLayout.SortButton, size, null, "S");
        m.meldButton.Refused = m.MeldRefused;

        var nameField = Ui.Node(scene, ui, "NameField", TableScreenLayout.NameField);
        Ui.AddImage(nameField, ShellPictures.Nameplate, TableScreenLayout.NameFieldSize, catchesPointer: true);
        var input = nameField.AddComponent<TextInput>();
        input.Placeholder = TableController.NameFieldPlaceholder;
        m.inputField = [input];

        var turnMarker = Ui.Image(scene, ui, "TurnMarker", Vector2.Zero, null, TableScreenLayout.TurnMarkerSize);
        turnMarker.color = default;
        var seatZero = NamePlate(scene, ui, "NamePlate0", TableScreenLayout.SeatZeroPlate, out var seatZeroName);
        m.opNameDisplay = [.. TableScreenLayout.NamePlates.Select((p, i) =>
        {
            NamePlate(scene, ui, "NamePlate" + (i + 1), p, out var name);
            name.GameObject.Name = "OpName" + (i + 1);
            return name;
        })];

        // The game-end panel covers the middle of the table and keeps presses from the cards under it.
        var end = Ui.Node(scene, ui, "GameEndMenu", Vector2.Zero);
        end.SetActive(false);
        Ui.AddImage(end, ShellPictures.Panel, TableScreenLayout.GameEndPanelSize, catchesPointer: true);
        m.gameEndMenu = end;
        m.finalMSG = Ui.Text(scene, end, "FinalMessage", TableScreenLayout.FinalMessage, "", Ui.BodySize, Ui.Ink);
        Ui.Button(scene, end, "RateUs", "Rate us", TableScreenLayout.RateUs, Ui.SmallButton, m.rateUS);
        var (standings, playAgain, mainMenu) = BuildGameEnd(scene, end, m);
        var handEnd = BuildHandEnd(scene, ui, m);
        PlateScoreBoard(m.scoresText);

        var hud = BuildHud(scene, root, ui, m);
        var keys = BuildKeys(scene, root, ui, m, hud);
        hud.TurnMarker = turnMarker;
        hud.MeldReady = meldReady;
        hud.TimeLabel = timeLabel;
        hud.SeatZeroPlate = seatZero;
        hud.SeatZeroName = seatZeroName;
        hud.DrawFromDeck = drawDeck;
        hud.DrawFromDiscard = drawDiscard;
        hud.Advert = (m.AdManager as AdsManager)?.display as AdvertPanel;
        var sortByRank = true;
        sort.AddListener(() =>
        {
            var answer = m.CheckSort();
            m.Refuse(TableController.HumanSeat, answer);
            if (answer.IsAllowed && m.SortHand(TableController.HumanSeat, sortByRank ? CardOrder.ByRank : CardOrder.BySuit))
            {
                sortByRank = !sortByRank;
                sort.Label = sortByRank ? "By rank (S)" : "By suit (S)";
            }
        });

        // A table given no pictures of its own shows the faces the player chose, changed at once.
        if (options.Pictures is null)
        {
            SettingsFollower.On(root, settings => m.UseFaces(CardPictures.Faces(settings.FourColourFaces)));
        }

        var sound = scene.CreateObject("GameSound", root);
        m.gameSound = options.Sound ? sound.AddComponent<GameSound>() : null;
        var leaving = BuildLeaving(scene, root, m);
        hud.Dialog = leaving;

        return new TableScreen(root, m)
        {
            DrawFromDeck = drawDeck,
            DrawFromDiscard = drawDiscard,
            BackToMenu = back,
            Sort = sort,
            Hud = hud,
            HandEnd = handEnd,
            Standings = standings,
            PlayAgain = playAgain,
            MainMenu = mainMenu,
            Leaving = leaving,
            Keys = keys,
        };
    }

    /// <summary>Opens the table: a new game begins on the next frame.</summary>
    public void Show() => Root.SetActive(true);

    /// <summary>Leaves the table: the running game is abandoned.</summary>
    public void Hide() => Root.SetActive(false);
}
