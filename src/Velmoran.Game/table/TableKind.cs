namespace Velmoran.Game;

/// <summary>
/// What sets one kind of table apart from the other: the size of the shoe, the timers, the delays of the
/// computer seats and the layout constants. The table's code is shared; only these numbers differ.
/// </summary>
public sealed record TableKind
{
    public static readonly TableKind SinglePlayer = new()
    {
        Name = "single-player",
        DeckCopies = 3,
        Jokers = 6,
        EarlyTimers = new TimerLengths(Other: 60, Layoff: 60, AskForExtra: 30),
        LaterTimers = new TimerLengths(Other: 30, Layoff: 60, AskForExtra: 30),
        ComputerDelayMax = 1.0f,
        AnswerExtraFactor = 1f,
        NextHandFixedDelay = 3f,
        NextHandRandomFactor = 0f,
        EndGameDelay = 3f,
        InfoSeconds = 3,
        ComputerLaysOffOneCardPerTurn = false,
        WaitsForEnterNames = false,
        AdvertAfterEveryHand = false,
        MeldButtonShowsThroughChild = false,
        HandTurnLimit = 5000,
        HandStartPerCard = 30f,
        BottomHandY = -490f,
        SideHandX = 870f,
        TopHandAngle = 180f,
        MeldRowY = 150f,
        MeldRowX = 680f,
        MeldRowStep = 150f,
        HandScale = 1.5f,
        MeldScale = 1.1f,
    };

    /// <summary>
    /// The networked table: a smaller shoe, long timers for the first turns, slower computer seats, a
    /// tighter layout, and a game start that waits for the name-entry button.
    /// </summary>
    public static readonly TableKind Networked = new()
    {
        Name = "networked",
        DeckCopies = 2,
        Jokers = 4,
        EarlyTimers = new TimerLengths(Other: 120, Layoff: 120, AskForExtra: 5),
        LaterTimers = new TimerLengths(Other: 30, Layoff: 60, AskForExtra: 5),
        ComputerDelayMax = 2.0f,
        AnswerExtraFactor = 1.5f,
        NextHandFixedDelay = 0f,
        NextHandRandomFactor = 1.5f,
        EndGameDelay = 2f,
        InfoSeconds = 5,
        ComputerLaysOffOneCardPerTurn = true,
        WaitsForEnterNames = true,
        AdvertAfterEveryHand = true,
        MeldButtonShowsThroughChild = true,
        HandTurnLimit = 5000,
        HandStartPerCard = 28.5f,
        BottomHandY = -460f,
        SideHandX = 840f,
        TopHandAngle = 0f,
        MeldRowY = 152f,
        MeldRowX = 528f,
        MeldRowStep = 152f,
        HandScale = 1.2f,
        MeldScale = 1f,
    };

    /// <summary>
    /// The table the room service runs for the people of a shared room: the networked table's shoe,
    /// timers, computer delays, buying and hand-end delays and layout, less what only a device's own
    /// networked table screen does. The service shows nothing and each device draws the table itself, so:
    /// <list type="bullet">
    /// <item>the game starts on the next frame, each seat's name taken from the seat (the people's
    /// names from their seats, seat 0's from the stored name the service sets): no name-entry button,
    /// no typed name, no numbered guest;</item>
    /// <item>no advert after every hand: only where any table asks for one, and the service's table
    /// has no advert component, so none is ever shown;</item>
    /// <item>the Meld button is hidden and shown as a whole, as the single-player table does: the
    /// service's buttons are never seen, and a device's shared table screen draws its own;</item>
    /// <item>a computer seat lays off at most one card a turn, as at the networked table: that is how
    /// the computer plays at a table of this shoe, not a matter of a screen.</item>
    /// </list>
    /// The contract picture's time and the layout numbers stay the networked table's: a device's shared
    /// table screen lays its mirror out with them.
    /// </summary>
    public static readonly TableKind Shared = Networked with
    {
        Name = "shared",
        WaitsForEnterNames = false,
        AdvertAfterEveryHand = false,
        MeldButtonShowsThroughChild = false,
    };

    public required string Name { get; init; }

    /// <summary>Copies of the 52-card deck in the shoe.</summary>
    public required int DeckCopies { get; init; }

    public required int Jokers { get; init; }

    public int ShoeSize => (DeckCopies * 52) + Jokers;

    /// <summary>Timer lengths while fewer than four turns have begun in the table's life.</summary>
    public required TimerLengths EarlyTimers { get; init; }

    /// <summary>Timer lengths from the fifth turn's states on.</summary>
    public required TimerLengths LaterTimers { get; init; }

    /// <summary>Upper end of the uniform part of a computer seat's delay: 1 s plus a draw from 0.1 to this.</summary>
    public required float ComputerDelayMax { get; init; }

    /// <summary>Factor on the computer delay before a computer seat answers the offer to buy.</summary>
    public required float AnswerExtraFactor { get; init; }

    /// <summary>The next hand follows this many seconds after a hand end ...</summary>
    public required float NextHandFixedDelay { get; init; }

    /// <summary>... plus this factor times a computer delay.</summary>
    public required float NextHandRandomFactor { get; init; }

    public required float EndGameDelay { get; init; }

    /// <summary>Seconds the contract picture stays up when a hand is dealt.</summary>
    public required int InfoSeconds { get; init; }

    /// <summary>When set, a computer seat that has laid off one card goes on to discard.</summary>
    public required bool ComputerLaysOffOneCardPerTurn { get; init; }

    /// <summary>
    /// When set, a game start waits in the names state until the name-entry button is pressed, and seat
    /// 0 plays under the name typed into the name field (its placeholder when nothing was typed; the
    /// placeholder "Click Me!" itself makes a numbered guest); when not, the game starts on the next
    /// frame under the stored player name and the button means nothing.
    /// </summary>
    public required bool WaitsForEnterNames { get; init; }

    /// <summary>When set, an interstitial is asked for after every hand and at the game's end; when not, after contracts 2, 4 and 6.</summary>
    public required bool AdvertAfterEveryHand { get; init; }

    /// <summary>
    /// When set, where the table hides and shows the Meld button as a whole it hides and shows the
    /// button's first child instead, so the button stays in sight (not pressable) until seat 0 has melded.
    /// </summary>
    public required bool MeldButtonShowsThroughChild { get; init; }

    /// <summary>
    /// A hand in which this many turns have begun ends at the next discard, scored as it stands: a
    /// hand takes about 75 turns, and one that runs this long is one that no seat can finish.
    /// </summary>
    public required int HandTurnLimit { get; init; }

    /// <summary>A hand of n cards starts n times this far left of (or below) the centre line.</summary>
    public required float HandStartPerCard { get; init; }

    public required float BottomHandY { get; init; }

    public required float SideHandX { get; init; }

    /// <summary>Rotation of the cards in the top seat's hand.</summary>
    public required float TopHandAngle { get; init; }

    /// <summary>Distance of a seat's first meld row from the centre, for the bottom and top seats ...</summary>
    public required float MeldRowY { get; init; }

    /// <summary>... and for the side seats.</summary>
    public required float MeldRowX { get; init; }

    /// <summary>Distance from a seat's first meld row to its second.</summary>
    public required float MeldRowStep { get; init; }

    public required float HandScale { get; init; }

    public required float MeldScale { get; init; }
}
