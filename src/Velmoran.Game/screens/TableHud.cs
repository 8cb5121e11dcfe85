using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// What the table screen shows about the play beyond the cards: the hint banner, the seat on turn, the
/// labelled countdown, the looks of the buttons, the Meld button's mark and the legal targets of a
/// dragged card. It reads the table controller every frame and holds none of the game's state; nothing
/// it does changes the game, so the headless host may skip its frames. Its marks come and go by their
/// colour rather than by being shown and hidden, so that none waits for a first frame of its own.
/// </summary>
public sealed class TableHud : Component, IIdleFrames
{
    /// <summary>How long a hint stays up, in seconds.</summary>
    public const float HintSeconds = 4f;

    /// <summary>The countdown turns urgent at this many seconds left.</summary>
    public const float UrgentSeconds = 10f;

    private static readonly Rgba Gold = new(1f, 0.8f, 0.28f, 1f);
    private static readonly Rgba TargetTint = new(1f, 0.8f, 0.28f, 0.45f);
    private static readonly Rgba Urgent = new(1f, 0.36f, 0.3f, 1f);
    private static readonly Rgba Hidden = new(0, 0, 0, 0);

    private float _hintLeft;
    private card? _targetsOf;
    private int _whose = -1;
    private int _drawInputs = int.MinValue;
    private string? _seatZeroName;

    internal TableController Table { get; set; } = null!;

    internal Text Hint { get; set; } = null!;

    internal Image HintPlate { get; set; } = null!;

    internal Text TimeLabel { get; set; } = null!;

    internal Image TurnMarker { get; set; } = null!;

    internal Image MeldReady { get; set; } = null!;

    internal Image DiscardTarget { get; set; } = null!;

    internal Text SeatZeroName { get; set; } = null!;

    internal ScreenObject SeatZeroPlate { get; set; } = null!;

    internal Button DrawFromDeck { get; set; } = null!;

    internal Button DrawFromDiscard { get; set; } = null!;

    internal Image[] Targets { get; set; } = [];

    /// <summary>Whether something of the screen around the table covers it now (the side menu, a dialog); the countdown then stands still.</summary>
    public Func<bool>? Covered { get; set; }

    /// <summary>The table's own advert panel and leave question, which also hold the countdown while shown.</summary>
    internal AdvertPanel? Advert { get; set; }

    internal ConfirmDialog? Dialog { get; set; }

    /// <summary>The line shown in the hint banner, empty when none is up.</summary>
    public string HintText => _hintLeft > 0 ? Hint.text : "";

    /// <summary>The meld end cards marked as legal targets of the dragged card.</summary>
    public IEnumerable<card> MarkedTargets => _marked.Take(_markedCount);

    /// <summary>Whether the discard pile is marked as a legal target of the dragged card.</summary>
    public bool DiscardMarked { get; private set; }

    private readonly card[] _marked = new card[MaxTargets];
    private readonly List<(Pile Meld, bool AtFront)> _ends = [];
    private int _markedCount;

    /// <summary>Every end of every meld of four seats.</summary>
    internal const int MaxTargets = TableController.Seats * 2 * 2;

    /// <summary>Shows a line in the hint banner for <see cref="HintSeconds"/>.</summary>
    public void ShowHint(string line)
    {
        Hint.text = line;
        HintPlate.color = Rgba.White;
        _hintLeft = HintSeconds;
    }

    protected override void Start()
    {
        Table.MoveRefused += (seat, answer) =>
        {
            if (seat == TableController.HumanSeat)
            {
                ShowHint(answer.Reason);
            }
        };
        Table.TimerActed += ShowHint;
    }

    protected override void OnEnable()
    {
        HideHint();
        _drawInputs = int.MinValue;
    }

    protected override void OnDisable() => Table.CountdownHeld = false;

    protected override void Update(float deltaTime)
    {
        CountDownHint(deltaTime);
        var m = Table;
        m.CountdownHeld = Advert is { IsShown: true } || Dialog is { IsShown: true } || Covered?.Invoke() == true;
        var inHand = m.STATE is >= TableController.WAITFORCARDDRAW and not TableController.HANDEND and not TableController.GAMEEND;
        ShowTurn(m, inHand);
        ShowDraws(m);
        var ready = m.STATE == TableController.MELDING && m.currentPlayer == TableController.HumanSeat
            && m.meldButton.GameObject.ActiveSelf && m.MeldSelectionPasses();
        MeldReady.color = ready ? Gold : Hidden;
        ShowMeldLabel(m.meldButton);
        MarkTargets(m);
    }

    int IIdleFrames.IdleFrames(float deltaTime, int limit) => limit;

    void IIdleFrames.AdvanceIdleFrames(int frames, float deltaTime) => CountDownHint(frames * deltaTime);

    private void CountDownHint(float seconds)
    {
        if (_hintLeft <= 0)
        {
            return;
        }

        _hintLeft -= seconds;
        if (_hintLeft <= 0)
        {
            HideHint();
        }
    }

    private void HideHint()
    {
        _hintLeft = 0;
        Hint.text = "";
        HintPlate.color = Hidden;
    }

    /// <summary>The draw buttons are dimmed while a draw from their pile would be refused, asked again only when what the answer rests on changes.</summary>
    private void ShowDraws(TableController m)
    {
        var inputs = m.DrawInputs(TableController.HumanSeat);
        if (inputs == _drawInputs)
        {
            return;
        }

        _drawInputs = inputs;
        DrawFromDeck.Dimmed = !m.CheckDraw(TableController.HumanSeat, TableController.DeckZone).IsAllowed;
        DrawFromDiscard.Dimmed = !m.CheckDraw(TableController.HumanSeat, TableController.DiscardZone).IsAllowed;
    }

    /// <summary>The seat on turn's plate is marked; the countdown says whose time it is and turns urgent at its end.</summary>
    private void ShowTurn(TableController m, bool inHand)
    {
        var whose = !inHand ? -1 : m.STATE == TableController.ASKFOREXTRA ? m.AskedSeat : m.currentPlayer;
        if (whose != _whose)
        {
            _whose = whose;
            TimeLabel.text = whose < 0 ? "" : whose == TableController.HumanSeat ? "Yer time" : m.SeatName(whose);
        }

        var plate = m.currentPlayer == TableController.HumanSeat ? SeatZeroPlate
            : m.opNameDisplay.Length >= m.currentPlayer ? m.opNameDisplay[m.currentPlayer - 1].GameObject.Parent : null;
        TurnMarker.color = inHand && plate is { ActiveSelf: true } ? Gold : Hidden;
        if (plate is not null)
        {
            TurnMarker.GameObject.LocalPosition = plate.LocalPosition;
        }

        var urgent = inHand && m.TimerActsForHuman && m.availableTime <= UrgentSeconds;
        // Between hands no countdown runs, so none is shown.
        m.timeText.Colour = !inHand ? Hidden : urgent ? Urgent : Ui.Parchment;
        m.timeText.FontSize = urgent ? TableScreenLayout.TimeTextSize * 1.25f : TableScreenLayout.TimeTextSize;

        SeatZeroPlate.SetActive(inHand);
        var name = m.SeatName(TableController.HumanSeat);
        if (!ReferenceEquals(name, _seatZeroName))
        {
            _seatZeroName = name;
            SeatZeroName.text = name;
        }
    }

    /// <summary>
    /// A Meld button whose label is its first child (which the table hides and shows) keeps its words on
    /// the plank while the child is hidden, greyed with the button.
    /// </summary>
    private static void ShowMeldLabel(Button meld)
    {
        if (meld.GameObject.Children is [var first, ..] && first.GetComponent<Text>() is { } label)
        {
            meld.Label = first.ActiveSelf ? "" : label.text;
        }
    }

    /// <summary>While a hand card is dragged, marks each place a drop would succeed: the discard pile and the meld ends it fits.</summary>
    private void MarkTargets(TableController m)
    {
        // A card the keyboard is laying off is marked as a dragged one is.
        var dragged = m.noCardInHandMoving ? m.KeyLayOffCard : m.DraggedCard;
        if (dragged == _targetsOf)
        {
            return;
        }

        _targetsOf = dragged;
        _markedCount = 0;
        DiscardMarked = dragged is not null && m.CheckDiscard(TableController.HumanSeat, dragged).IsAllowed;
        DiscardTarget.color = DiscardMarked ? TargetTint : Hidden;
        if (dragged is not null)
        {
            m.LayOffTargets(TableController.HumanSeat, dragged, _ends);
            foreach (var (pile, atFront) in _ends)
            {
                Mark(pile, atFront);
            }
        }

        for (var i = 0; i < Targets.Length; i++)
        {
            var target = Targets[i];
            if (i >= _markedCount)
            {
                target.color = Hidden;
                continue;
            }

            var end = _marked[i].GameObject;
            target.GameObject.LocalPosition = new Vector3(end.WorldPosition, 0);
            target.GameObject.LocalEulerAngles = new Vector3(0, 0, end.WorldRotationZ);
            target.color = TargetTint;
        }
    }

    private void Mark(Pile pile, bool atFront)
    {
        var end = atFront ? pile[0] : pile[^1];
        if (_markedCount < MaxTargets && (_markedCount == 0 || _marked[_markedCount - 1] != end))
        {
            _marked[_markedCount++] = end;
        }
    }

    internal static Rgba TurnColour => Gold;
}
