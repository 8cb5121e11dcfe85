using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The table controller: owns the card objects of the shoe, the piles that hold them, the contract,
/// the scores and the state of one table. The single-player and the networked table are its two kinds;
/// what differs between them is the data of <see cref="Kind"/>. The class is split by concern into
/// partial files in the folders of the subsystems: rules, table flow, opponents and presentation.
/// </summary>
public abstract partial class TableController : Component, IIdleFrames
{
    /// <summary>The tag of the table controller's object, by which the cards find it.</summary>
    public const string ManagerTag = "manager";

    /// <summary>The seats at a table.</summary>
    public const int Seats = 4;

    /// <summary>The seat of the person at this device; seats 1 to 3 are played by the computer.</summary>
    public const int HumanSeat = 0;

    // States of the table.
    public const int DEFAULT = -1;
    public const int GETNAMES = -11;
    public const int DEALINGFIRSTHAND = 0;
    public const int WAITFORCARDDRAW = 1;
    public const int WAITFORMELDORDISCARD = 2;
    public const int MELDING = 3;
    public const int WAITFORDISCARD = 4;
    public const int LAYOFF = 5;
    public const int HANDEND = 6;
    public const int ASKFOREXTRA = 7;
    public const int GAMEEND = 69;

    /// <summary>What a draw from an empty pile returns.</summary>
    public const int EMPTYPILEERROR = -10;

    /// <summary>The x of the parking place of cards that lie off the table.</summary>
    public const int EXILE = -2000;

    public int STATE = DEFAULT;

    /// <summary>The seat on turn, 0 to 3.</summary>
    public int currentPlayer;

    /// <summary>The seat that deals and plays first in the current hand.</summary>
    public int dealerID;

    /// <summary>Per seat: has laid its contract down in this hand.</summary>
    public bool[] alreadyMeld = new bool[4];

    /// <summary>Per seat: the name used in messages and on the score board.</summary>
    public string[] playerName = new string[4];

    /// <summary>Per seat: the running total of the game.</summary>
    public int[] points = new int[4];

    /// <summary>The opponents' names have been drawn for this game.</summary>
    public bool addednames;

    /// <summary>False while a hand card is being dragged; the layout pauses then.</summary>
    public bool noCardInHandMoving = true;

    public int actualXRes;

    public int actualYRes;

    public GameType currentGameType = GameType.SINGLE_PLAYER;

    /// <summary>What this kind of table is: shoe size, timers, delays and layout constants.</summary>
    public abstract TableKind Kind { get; }

    /// <summary>
    /// The table's one random source; seeded, it makes a whole game reproducible. One seeded from the
    /// system's entropy is made only when none was given before the first draw.
    /// </summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); set => field = value; }

    /// <summary>Raised on every change of state, with the state left and the state entered, before the new state's entry actions run.</summary>
    public event Action<int, int>? StateChanged;

    /// <summary>Raised when a seat has laid its contract down.</summary>
    public event Action<int>? Melded;

    /// <summary>Raised when a seat has laid a card off onto a meld on the table.</summary>
    public event Action<int, card>? LaidOff;

    /// <summary>Raised when a seat has bought the top discard.</summary>
    public event Action<int>? Bought;

    /// <summary>Raised when a statistics counter of the settings store has been raised.</summary>
    public event Action<string>? StatisticRaised;

    protected internal string SeatName(int seat) => playerName[seat] ?? "";

    /// <summary>Writes one diagnostic line to the platform's log.</summary>
    protected void log(string line) => Platform.Log.Write(line);

    /// <summary>Raises a statistics counter of the settings store by one (storing 1 for a new key).</summary>
    public void updateACV(string name)
    {
        Platform.Settings.Increment(name);
        StatisticRaised?.Invoke(name);
    }
}
