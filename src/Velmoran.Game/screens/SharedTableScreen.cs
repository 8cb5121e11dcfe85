/*
 * Build makes the widgets once and subscribes to the session; after that, a change in the session
 * runs Refresh, which compares the newest view with what was last laid out and, if they differ,
 * rebuilds the cards, buttons and texts. Input goes the other way, through Send to the session,
 * and comes back as a later view. The two paths share a few fields: the chosen card, the version
 * last shown, the drag flag and the meld ends that LayOut records for drops to be tested against.
 * Code that changes the chosen card must reset the shown version and call Refresh, or the picture
 * stays as it was.
 */
using System.Globalization;
using System.Numerics;
using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// The table of a shared game as this device's seat may see it, turned so that its seat is at the
/// bottom: its own hand face up, the other hands as backs by count, the deck, the discard pile's top,
/// the melds, the scores, the contract and the prompt. Nothing here moves a pile: the cards are laid
/// out anew from each view the service sends (held while a card is dragged), and the player's taps,
/// drags and buttons only send moves. A refused move's reason shows in the hint line. After a dropped
/// connection Rejoin takes the seat back; at the game's end every device shows the same standings.
/// </summary>
public sealed partial class SharedTableScreen
{
    private static readonly Rgba PlateColour = new(0.04f, 0.1f, 0.07f, 0.82f);
    private static readonly Vector2 DiscardButtonAt = new(-600, -400);
    private static readonly Vector2 SortButtonAt = new(-600, -330);
    private static readonly Vector2 RejoinButtonAt = new(0, -120);
    /// <summary>
    /// How far, in layout units, a chosen or selected card stands above the rest of the hand.
    /// </summary>
    private const float RaisedBy = 24;

    /// <summary>The step from one card of a hand to the next.</summary>
    private const float HandStep = 60;

    private readonly Scene _scene;
    private readonly SharedTableSession _session;
    /// <summary>
    /// Card pictures by card code, filled once in the constructor and read through Face.
    /// </summary>
    private readonly Dictionary<string, Picture> _faces = [];
    private readonly CardPictures _pictures;
    private readonly TableKind _kind = TableKind.Shared;
    /// <summary>
    /// Id of the card picked locally for the Discard button, or -1. The service is not told of it
    /// until the discard is sent, and Refresh drops it once the card is no longer in the hand.
    /// </summary>
    private int _chosen = -1;
    /// <summary>
    /// Version of the view last laid out. Setting it to -1 makes the next Refresh lay out again
    /// even if no newer view has come, which TapCard and Dropped rely on.
    /// </summary>
    private long _shown = -1;
    /// <summary>
    /// The connection state at the last layout, kept beside the version because the line can drop
    /// or return while the view stays the same.
    /// </summary>
    private bool _shownDropped;
    /// <summary>
    /// True from BeginDrag to Dropped. While it is set, Refresh must not rebuild the cards, since
    /// that would destroy the one under the pointer.
    /// </summary>
    private bool _dragging;

    /// <summary>
    /// Builds the face table only; the widget properties stay null until BuildWidgets has run. The
    /// suit numbers given here must agree with those CardCodes uses, or Face will not find the
    /// cards the service names.
    /// </summary>
    private SharedTableScreen(Scene scene, SharedTableSession session, ScreenObject root, CardPictures pictures)
    {
        _scene = scene;
        _session = session;
        Root = root;
        _pictures = pictures;
        AddSuit(pictures.Heart, 1);
        AddSuit(pictures.Spade, 2);
        AddSuit(pictures.Diamond, 3);
        AddSuit(pictures.Clubs, 4);
        _faces["JK"] = pictures.Joker;
    }

    public ScreenObject Root { get; }

    /// <summary>Where the cards are laid out, made anew with each view.</summary>
    public ScreenObject Cards { get; private set; } = null!;

    /// <summary>This seat's hand, left to right, each card a button.</summary>
    public List<Button> HandCards { get; } = [];

    /// <summary>
    /// Like the other turn buttons, this is only shown or hidden by ShowButtons.
    /// </summary>
    public Button DrawFromDeck { get; private set; } = null!;

    public Button TakeDiscard { get; private set; } = null!;

    /// <summary>
    /// Offered along with Pass to the seat being asked, which need not be the seat whose turn it
    /// is.
    /// </summary>
    public Button Buy { get; private set; } = null!;

    public Button Pass { get; private set; } = null!;

    public Button Meld { get; private set; } = null!;

    /// <summary>
    /// Acts on the chosen card; with none chosen, DiscardChosen writes a hint instead of sending a
    /// move.
    /// </summary>
    public Button Discard { get; private set; } = null!;

    public Button Done { get; private set; } = null!;

    public Button BackToMenu { get; private set; } = null!;

    /// <summary>Puts the hand in order, by rank and by suit in turn, one rearranging move a card.</summary>
    public Button Sort { get; private set; } = null!;

    /// <summary>Shown while the connection is lost: takes the seat back with its ticket.</summary>
    public Button Rejoin { get; private set; } = null!;

    public Text Prompt { get; private set; } = null!;

    /// <summary>
    /// Emptied at each Send, then filled with the reason if that move is refused, so it speaks of
    /// recent moves only.
    /// </summary>
    public Text Hint { get; private set; } = null!;

    public Text Scores { get; private set; } = null!;

    public Text Contract { get; private set; } = null!;

    public Text TimeLeft { get; private set; } = null!;

    /// <summary>The name plates by place on screen: 0 this seat's, then clockwise from the left.</summary>
    public Text[] Names { get; private set; } = [];

    /// <summary>The view shown, or null before the first.</summary>
    public TableView? View => _session.View;

    /// <summary>The seat shown at screen place <paramref name="place"/> (0 the bottom).</summary>
    public int SeatAt(int place) => ((View?.Seat is >= 0 and var s ? s : 0) + place) % TableController.Seats;

    /// <summary>
    /// Creates the screen on the scene's shared session. The order matters: the widgets must exist
    /// before the first Refresh writes to them, and the root stays inactive until that Refresh has
    /// filled them, so no half-built table is shown.
    /// </summary>
    public static SharedTableScreen Build(Scene scene, MultiplayerOptions options)
    {
        var session = SharedTableSession.Instance(scene);
        var root = scene.CreateObject(options.SharedTableScreenName);
        root.SetActive(false);
        var screen = new SharedTableScreen(scene, session, root, options.Table.Pictures ?? CardPictures.Shared);
        screen.BuildWidgets(options);

        // The session can outlive this screen, so the handler removes itself the first time it is
        // called after the root is destroyed; going on to Refresh would touch destroyed widgets.
        void Show()
        {
            if (root.Destroyed)
            {
                session.Changed -= Show;
                return;
            }

            screen.Refresh();
        }

        session.Changed += Show;
        session.Table = screen;
        screen.Refresh();
        root.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Makes the felt, the card layer and the interface as siblings in that order, and the game-end
    /// panel last. LayOut empties only the card layer, so anything meant to last from view to view
    /// belongs outside it.
    /// </summary>
    private void BuildWidgets(MultiplayerOptions options)
    {
        var scene = _scene;
        var felt = scene.CreateObject("TableBackground", Root);
        Ui.Image(scene, felt, "Felt", Vector2.Zero, ShellPictures.Table, new Vector2(Ui.Width, Ui.Height));
        Ui.Image(scene, felt, "DiscardArea", TableScreenLayout.DiscardArea, ShellPictures.DiscardArea, TableScreenLayout.DiscardAreaSize);
        Cards = scene.CreateObject("Cards", Root);

        var ui = scene.CreateObject("Interface", Root);
        var plate = Ui.Image(scene, ui, "PromptPlate", TableScreenLayout.PromptPlate, null, TableScreenLayout.PromptPlateSize);
        plate.color = PlateColour;
        Prompt = Ui.Text(scene, ui, "Prompt", TableScreenLayout.MainText, "", TableScreenLayout.MainTextSize);
        Prompt.SingleLine = true;
        Prompt.MaxWidth = TableScreenLayout.MainTextWidth;
        TimeLeft = Ui.Text(scene, ui, "TimeText", TableScreenLayout.TimeText, "", TableScreenLayout.TimeTextSize, Ui.Parchment);
        Hint = Ui.Text(scene, ui, "Hint", TableScreenLayout.HintBanner, "", TableScreenLayout.HintTextSize, Ui.Parchment);
        Hint.SingleLine = true;
        Hint.MaxWidth = TableScreenLayout.HintBannerSize.X;
        Contract = Ui.Text(scene, ui, "ContractType", TableScreenLayout.ContractType, "", Ui.BodySize);
        Scores = Ui.Text(scene, ui, "ScoresText", TableScreenLayout.ScoresText, "", Ui.LabelSize);
        Scores.MaxWidth = TableScreenLayout.ScoresWidth;

        // This seat's plate comes first so that an index into Names is also a screen place, which
        // is what Refresh passes to SeatAt.
        Vector2[] plates = [TableScreenLayout.SeatZeroPlate, .. TableScreenLayout.NamePlates];
        Names = [.. plates.Select((at, i) =>
        {
            var node = Ui.Node(scene, ui, "NamePlate" + i, at);
            Ui.AddImage(node, ShellPictures.Nameplate, TableScreenLayout.NamePlateSize);
            var label = Ui.Text(scene, node, "Name", Vector2.Zero, "", Ui.LabelSize, Ui.Parchment);
            label.MaxWidth = TableScreenLayout.NamePlateSize.X - TableScreenLayout.NamePlateMargin;
            return label;
        })];

        var size = Ui.TableButton;
        DrawFromDeck = Ui.Button(scene, ui, "DrawFromDeck", "Draw (D)", TableScreenLayout.DrawFromDeck, size, () => Send(TableMoveKind.DrawFromDeck), "D");
        TakeDiscard = Ui.Button(scene, ui, "DrawFromDiscard", "Take (T)", TableScreenLayout.DrawFromDiscard, size, () => Send(TableMoveKind.TakeDiscard), "T");
        Buy = Ui.Button(scene, ui, "BuyYes", "Buy (B)", TableScreenLayout.BuyYes, size, () => Send(TableMoveKind.Buy), "B");
        Pass = Ui.Button(scene, ui, "BuyNo", "Pass (P)", TableScreenLayout.BuyNo, size, () => Send(TableMoveKind.Pass), "P");
        Meld = Ui.Button(scene, ui, "MeldButton", "Meld (M)", TableScreenLayout.MeldButton, size, () => Send(TableMoveKind.Meld), "M");
        Done = Ui.Button(scene, ui, "GoToDiscard", "Done (L)", TableScreenLayout.GoToDiscard, size, () => Send(TableMoveKind.Done), "L");
        Discard = Ui.Button(scene, ui, "Discard", "Discard (X)", DiscardButtonAt, size, DiscardChosen, "X");
        Sort = Ui.Button(scene, ui, "Sort", "By rank (S)", SortButtonAt, size, SortHand, "S");
        Rejoin = Ui.Button(scene, ui, "Rejoin", "Rejoin (J)", RejoinButtonAt, size, _session.Rejoin, "J");
        BackToMenu = Ui.Button(scene, ui, "BackToMenu", "Menu", TableScreenLayout.BackToMenu, size, () => ToMenu(options));
        BuildGameEnd(ui, options);
    }

    /// <summary>
    /// Shared by the Menu button and the game-end panel; the seat is given up before the menu
    /// screen is loaded.
    /// </summary>
    private void ToMenu(MultiplayerOptions options)
    {
        _session.Leave();
        _scene.Screens.Load(options.MenuScreen);
    }

    /// <summary>Lays the table out from the newest view, once per version (not while a card is dragged).</summary>
    private void Refresh()
    {
        var v = View;
        // Set ahead of the early returns, so the button follows the connection even without a view
        // or in the middle of a drag.
        Rejoin.GameObject.SetActive(_session.Dropped);
        if (v is null)
        {
            Prompt.text = _session.Error.Length > 0 ? _session.Error : "Waitin' for the deal...";
            ShowButtons(null);
            return;
        }

        // Nothing is lost by leaving here: the version is not recorded, and Dropped calls Refresh
        // again after the card is let go.
        if (_dragging)
        {
            return;
        }

        if (v.Version == _shown && _shownDropped == _session.Dropped)
        {
            return;
        }

        _shown = v.Version;
        _shownDropped = _session.Dropped;
        // The chosen card may have been discarded, laid off or melded since the last view; keeping
        // its id would let the Discard button send a card that is not in the hand.
        if (!v.Hand.Any(c => c.Id == _chosen))
        {
            _chosen = -1;
        }

        LayOut(v);
        ShowButtons(v);
        // A lost connection outranks everything else, as the view is then out of date; a watcher
        // gets the usual prompt after a notice.
        Prompt.text = _session.Dropped ? "The line to the harbour is cut: rejoin to take yer seat back."
            : _session.Watching ? "Ye be watchin': the computer has yer seat. " + PromptFor(v)
            : PromptFor(v);
        ShowGameEnd(v);
        // Rounded up, so 2.1 seconds reads 3 and 0 appears only when no time is left; a negative
        // value also reads 0.
        TimeLeft.text = v.GameOver ? "" : ((int)MathF.Ceiling(MathF.Max(0, v.TimeLeft))).ToString(CultureInfo.InvariantCulture);
        // The view counts contracts from 0, so contract 0 is shown as 1.
        Contract.text = "Contract: " + (v.Contract + 1);
        Scores.text = string.Join("\n", Enumerable.Range(0, v.Names.Length).Select(s => $"{v.Names[s]}: {v.Points[s]}"));
        for (var place = 0; place < Names.Length; place++)
        {
            var s = SeatAt(place);
            // A seat beyond the end of Seats counts as the computer's and so gets no "(adrift)"
            // mark.
            var kind = s < v.Seats.Length ? v.Seats[s] : SeatKind.Computer;
            Names[place].text = v.Names[s] + (kind == SeatKind.Held ? " (adrift)" : "");
        }
    }

    /// <summary>
    /// Shows just the buttons that fit the state of the view. Null hides them all, and a dropped
    /// connection is treated as null so that no move is offered until the seat is back.
    /// </summary>
    private void ShowButtons(TableView? v)
    {
        if (_session.Dropped)
        {
            v = null;
        }

        // The seat must be 0 or higher, so a watcher without a seat never has a turn, whatever
        // CurrentPlayer holds.
        var mine = v is { GameOver: false, Seat: >= 0 } && v.CurrentPlayer == v.Seat;
        var state = v?.State ?? TableController.DEFAULT;
        DrawFromDeck.GameObject.SetActive(mine && state == TableController.WAITFORCARDDRAW);
        TakeDiscard.GameObject.SetActive(mine && state == TableController.WAITFORCARDDRAW && v!.Discard.Length > 0);
        // Tested apart from the turn, because the question is put to AskedSeat and not to
        // CurrentPlayer.
        var asked = v is { GameOver: false, Seat: >= 0 } && state == TableController.ASKFOREXTRA && v.AskedSeat == v.Seat;
        Buy.GameObject.SetActive(asked);
        Pass.GameObject.SetActive(asked);
        // The "or" belongs to the pattern, so the turn is required for both states; the same holds
        // for Discard below.
        Meld.GameObject.SetActive(mine && state is TableController.WAITFORMELDORDISCARD or TableController.MELDING);
        Done.GameObject.SetActive(mine && state == TableController.LAYOFF);
        Discard.GameObject.SetActive(mine && state is TableController.WAITFORMELDORDISCARD or TableController.WAITFORDISCARD or TableController.LAYOFF);
        // Needs no turn, only a seat and at least two cards to put in order.
        Sort.GameObject.SetActive(v is { GameOver: false, Seat: >= 0, Hand.Length: > 1 });
    }

    /// <summary>
    /// The order of the tests matters: a finished game comes first, then a buying question, which
    /// can concern a seat other than the current player, and only then whose turn it is.
    /// </summary>
    private string PromptFor(TableView v)
    {
        if (v.GameOver)
        {
            // On equal totals MinBy keeps the first, so with points 120, 45, 45, 80 seat 1 is
            // named.
            var best = Enumerable.Range(0, v.Points.Length).MinBy(s => v.Points[s]);
            return "The game is over: " + v.Names[best] + " wins with " + v.Points[best] + " points.";
        }

        if (v.State == TableController.ASKFOREXTRA)
        {
            // A negative AskedSeat is read as seat 0 to keep the index in range.
            return v.AskedSeat == v.Seat ? "Buy the discard? It comes with a card from the deck." : v.Names[Math.Max(0, v.AskedSeat)] + " may buy the discard.";
        }

        if (v.CurrentPlayer != v.Seat)
        {
            return v.Names[v.CurrentPlayer] + "'s turn.";
        }

        return v.State switch
        {
            TableController.WAITFORCARDDRAW => "Yer turn: draw from the deck or take the discard.",
            TableController.WAITFORMELDORDISCARD => "Meld, or pick a card and discard it.",
            TableController.MELDING => "Tap the cards of yer meld, then Meld.",
            TableController.WAITFORDISCARD => "Tap a card to discard it.",
            TableController.LAYOFF => "Lay off, or discard, or press Done.",
            _ => "Yer turn.",
        };
    }

    /// <summary>
    /// Throws away the old cards and builds new ones from the view, so no card object may be kept
    /// across a Refresh.
    /// </summary>
    private void LayOut(TableView v)
    {
        // Loops over a copy, since destroying a child can change the list of children being
        // walked.
        foreach (var old in Cards.Children.ToList())
        {
            old.Destroy();
        }

        // Both lists describe the layout just destroyed; an old meld end left here would still
        // catch drops.
        HandCards.Clear();
        _meldEnds.Clear();

        // The deck and the discard pile's top.
        var cardSize = new Vector2(CardPictures.CardWidth, CardPictures.CardHeight);
        if (v.DeckCount > 0)
        {
            Ui.Image(_scene, Cards, "Deck", TableScreenLayout.Deck, _pictures.Deck, cardSize);
        }

        if (v.Discard.Length > 0)
        {
            // The last entry is the top of the pile.
            var top = v.Discard[^1];
            Ui.Image(_scene, Cards, "DiscardTop", TableScreenLayout.DiscardArea, Face(top.Code), cardSize).GameObject.Name = "Discard " + top.Code;
        }

        for (var place = 0; place < TableController.Seats; place++)
        {
            var seat = SeatAt(place);
            // A watcher has no hand of its own, so the bottom place then shows seat 0's cards as
            // backs.
            if (place == 0 && v.Seat >= 0)
            {
                LayOutOwnHand(v);
            }
            else
            {
                LayOutBacks(place, v.HandCounts[seat]);
            }

            for (var g = 0; g < 2; g++)
            {
                // Melds lie in one flat array, two to a seat: seat 2's second meld is at 2 * 2 + 1
                // = 5. An index past the end counts as no meld.
                var meld = (2 * seat) + g < v.Melds.Length ? v.Melds[(2 * seat) + g] : [];
                LayOutMeld(place, g, meld);
            }
        }
    }

    /// <summary>
    /// Places the hand from a start that moves left as cards are added. PlaceInHand works out the
    /// slot under a drop from the same start and step, so the two must change together.
    /// </summary>
    private void LayOutOwnHand(TableView v)
    {
        var n = v.Hand.Length;
        var size = new Vector2(CardPictures.CardWidth, CardPictures.CardHeight) * _kind.HandScale;
        var start = -_kind.HandStartPerCard * n;
        for (var k = 0; k < n; k++)
        {
            var c = v.Hand[k];
            // Raised either because the service has it in the meld selection or because it was
            // chosen here for discarding.
            var raised = v.Selected.Contains(c.Id) || c.Id == _chosen;
            var obj = Ui.Node(_scene, Cards, "Hand " + c.Code, new Vector2(start + (HandStep * k), _kind.BottomHandY + (raised ? RaisedBy : 0)));
            Ui.AddImage(obj, Face(c.Code), size, catchesPointer: true);
            var button = obj.AddComponent<Button>();
            button.Width = size.X;
            button.Height = size.Y;
            var id = c.Id;
            button.AddListener(() => TapCard(id));
            var drag = obj.AddComponent<SharedHandCard>();
            drag.Screen = this;
            drag.CardId = id;
            // Read after the node is placed, raise included, as this is where the card returns
            // when a drag ends.
            drag.Slot = obj.LocalPosition;
            HandCards.Add(button);
        }
    }

    /// <summary>
    /// Draws only a count of backs, in a row for the bottom and top places and in a column, turned
    /// a quarter, for the sides.
    /// </summary>
    private void LayOutBacks(int place, int count)
    {
        var size = new Vector2(CardPictures.CardWidth, CardPictures.CardHeight) * _kind.HandScale;
        var start = -_kind.HandStartPerCard * count;
        for (var k = 0; k < count; k++)
        {
            var t = start + (HandStep * k);
            var (at, angle) = place switch
            {
                0 => (new Vector2(t, _kind.BottomHandY), 0f),
                1 => (new Vector2(-_kind.SideHandX, t), -90f),
                2 => (new Vector2(t, -_kind.BottomHandY), _kind.TopHandAngle),
                _ => (new Vector2(_kind.SideHandX, t), 90f),
            };
            var image = Ui.Image(_scene, Cards, "Back" + place, at, _pictures.CardBack, size);
            image.GameObject.LocalEulerAngles = new Vector3(0, 0, angle);
        }
    }

    /// <summary>
    /// Draws one meld of a seat, g being its row (0 or 1), and records its end cards as targets for
    /// laying off. The rows step away from the middle of the table.
    /// </summary>
    private void LayOutMeld(int place, int g, TableCard[] cards)
    {
        if (cards.Length == 0)
        {
            return;
        }

        var (offset, step) = TableController.MeldSpacing(cards.Length);
        var size = new Vector2(CardPictures.CardWidth, CardPictures.CardHeight) * _kind.MeldScale;
        for (var j = 0; j < cards.Length; j++)
        {
            var t = offset + (step * j);
            var (at, angle) = place switch
            {
                0 => (new Vector2(t, -_kind.MeldRowY - (_kind.MeldRowStep * g)), 0f),
                // The side seats' second rows lie outward, toward their hands, so the middle (the prompt,
                // Draw and Take) stays clear of the melds, as above and below.
                1 => (new Vector2(-_kind.MeldRowX - (_kind.MeldRowStep * g), -t), -90f),
                2 => (new Vector2(t, _kind.MeldRowY + (_kind.MeldRowStep * g)), -180f),
                _ => (new Vector2(_kind.MeldRowX + (_kind.MeldRowStep * g), t), -270f),
            };
            var image = Ui.Image(_scene, Cards, "Meld " + cards[j].Code, at, Face(cards[j].Code), size);
            image.GameObject.LocalEulerAngles = new Vector3(0, 0, angle);
            // Only the first and last cards take a layoff. A meld of one card passes this test
            // once and gives a single end, with AtFront false.
            if (j == 0 || j == cards.Length - 1)
            {
                // Side melds are turned a quarter, so a card's width and height change places on
                // screen; MeldEndAt compares unrotated boxes.
                var half = (place is 1 or 3 ? new Vector2(size.Y, size.X) : size) / 2;
                // The target is the meld's index in the view's Melds, counted by real seat and not
                // by screen place: with this device at seat 2, place 3 is seat 1, so its first
                // meld is target 2.
                _meldEnds.Add(new MeldEnd(at, half, (2 * SeatAt(place)) + g, AtFront: j == 0 && cards.Length > 1));
            }
        }
    }

    /// <summary>
    /// A code without a picture shows as a card back instead of failing.
    /// </summary>
    private Picture Face(string code) => _faces.TryGetValue(code, out var p) ? p : _pictures.CardBack;

    /// <summary>
    /// Ranks count from 1 while the array counts from 0, so rank 1 takes suit[0].
    /// </summary>
    private void AddSuit(Picture[] suit, int type)
    {
        for (var rank = 1; rank <= suit.Length; rank++)
        {
            _faces[CardCodes.Code(type, rank)] = suit[rank - 1];
        }
    }
}
