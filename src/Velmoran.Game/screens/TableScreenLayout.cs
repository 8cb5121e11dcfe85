using System.Numerics;

namespace Velmoran.Game;

/// <summary>
/// Where the table screen's widgets lie in the layout frame (1920 x 1080, origin at the centre, y up),
/// around the places the cards take: the hands along the four edges, the meld rows inside them, the deck
/// and the discard pile at the centre.
/// </summary>
public static class TableScreenLayout
{
    // The centre strip: draw and take beside the deck and the discard pile, the offer's answers below them.
    public static readonly Vector2 DrawFromDeck = new(-300, 0);
    public static readonly Vector2 DrawFromDiscard = new(300, 0);
    public static readonly Vector2 BuyYes = new(-300, -72);
    public static readonly Vector2 BuyNo = new(300, -72);
    public static readonly Vector2 Deck = new(-97, 0);
    /// <summary>
    /// The prompt's plate, in the strip between the discard pile's top (y 56) and the lowest edge of seat
    /// 2's first meld row (y 88), which no pile grows into (it covers only the top of the discard area's outline): the plate is drawn above every card, and the
    /// prompt on it keeps to one line (shrunk where it would pass the plate). The countdown stands at its
    /// right end, where the eye already is.
    /// </summary>
    public static readonly Vector2 PromptPlate = new(0, 74);

    public static readonly Vector2 PromptPlateSize = new(936, 28);

    /// <summary>The message line, on the prompt's plate left of the countdown.</summary>
    public static readonly Vector2 MainText = new(-70, 74);

    public const float MainTextSize = 22;

    public const float MainTextWidth = 780;

    // The countdown and whose time it is, at the plate's right end.
    public static readonly Vector2 TimeLabel = new(352, 74);

    public const float TimeLabelWidth = 100;

    public const float TimeLabelSize = 18;

    public static readonly Vector2 TimeText = new(434, 74);

    public const float TimeTextSize = 22;

    /// <summary>
    /// The contract picture (640 x 240) of a hand's start, above the prompt's plate where seat 2's meld
    /// rows will lie (empty while a hand is dealt): it hides neither the prompt nor the draw buttons.
    /// </summary>
    public static readonly Vector2 ContractPicture = new(0, 210);

    /// <summary>The hint banner, in the strip between seat 0's hand (top y -406) and its second meld row (bottom y -362).</summary>
    public static readonly Vector2 HintBanner = new(0, -384);

    public static readonly Vector2 HintBannerSize = new(900, 40);

    public const float HintTextSize = 22;

    /// <summary>The outline under the discard pile, where a dragged card is dropped to discard it.</summary>
    public static readonly Vector2 DiscardArea = new(97, 0);

    public static readonly Vector2 DiscardAreaSize = new(100, 132);

    // The top-left corner: back to the menu, and the contract under it (the main screen's side-menu button sits in the corner itself).
    public static readonly Vector2 BackToMenu = new(-680, 480);
    public static readonly Vector2 ContractType = new(-680, 410);

    // The top-right corner: the score board.
    public static readonly Vector2 ScoresText = new(790, 430);

    /// <summary>The widest the score board is drawn (its longest line shrinks to it), inside the table's wooden rim.</summary>
    public const float ScoresWidth = 2 * (920 - 790);

    // The bottom-right corner, right of seat 0's hand: seat 0's name plate over the Meld and Done buttons.
    public static readonly Vector2 SeatZeroPlate = new(600, -330);
    public static readonly Vector2 MeldButton = new(600, -400);
    public static readonly Vector2 GoToDiscard = new(600, -475);

    /// <summary>The Sort control, left of seat 0's hand (mirroring seat 0's name plate).</summary>
    public static readonly Vector2 SortButton = new(-600, -330);

    /// <summary>The marks of the seat on turn's plate and of a Meld button that would lay the selection down, around them.</summary>
    public static readonly Vector2 TurnMarkerSize = new(316, 66);

    public static readonly Vector2 MeldReadySize = new(206, 76);

    /// <summary>The mark over a meld's end card that a dragged card fits: the size of a meld card.</summary>
    public static readonly Vector2 TargetSize = new(88, 124);

    /// <summary>The opponents' name plates: seats 1 and 3 below their columns (inside the screen's edges), seat 2 right of its row.</summary>
    public static readonly Vector2[] NamePlates = [new(-800, -470), new(500, 490), new(800, -470)];

    public static readonly Vector2 NamePlateSize = new(300, 52);

    /// <summary>What a plate keeps clear of its name at its two ends together.</summary>
    public const float NamePlateMargin = 36;

    // The name entry of a table that waits for names.
    public static readonly Vector2 NameField = new(0, -100);
    public static readonly Vector2 NameFieldSize = new(480, 72);
    public static readonly Vector2 EnterNames = new(0, -200);

    // The game-end panel in the middle of the table, between the hands of seats 0 and 2: the message, the
    // standings under it and a row of buttons along its foot, Rate us at the left.
    public static readonly Vector2 GameEndPanelSize = new(1000, 740);
    public static readonly Vector2 FinalMessage = new(0, 255);
    public static readonly Vector2 RateUs = new(-320, -280);
}
