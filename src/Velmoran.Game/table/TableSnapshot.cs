using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// A table's whole state as plain data: the contract, the scores, every pile in order (cards by their
/// place in the shoe's creation order), the state with whose turn it is, the timers, the delayed calls
/// that are due and the random generator's state. A table that takes it up goes on exactly as the
/// table it was taken from would have. It holds no screen object, so a table run anywhere (a window, a
/// test, a service) can write and read it; <see cref="TableSnapshotFormat"/> turns it into bytes.
/// </summary>
public sealed class TableSnapshot
{
    /// <summary>The number of cards of the shoe the table was built with; a snapshot fits only a table of that shoe.</summary>
    public int ShoeSize { get; set; }

    public int currentMeldTask { get; set; }

    public int[] points { get; set; } = new int[TableController.Seats];

    public int dealerID { get; set; }

    public int currentPlayer { get; set; }

    public int STATE { get; set; }

    public bool[] alreadyMeld { get; set; } = new bool[TableController.Seats];

    public int[] extraDrawn { get; set; } = new int[TableController.Seats];

    public bool[] wantsExtra { get; set; } = new bool[TableController.Seats];

    public int askStep { get; set; }

    public int timeCount120 { get; set; }

    public float availableTime { get; set; }

    /// <summary>The time the turn timer was last restarted with, and the frames it has counted since.</summary>
    public float TimerStart { get; set; }

    public int TimerFrames { get; set; }

    public int TurnsThisHand { get; set; }

    public bool addednames { get; set; }

    public bool invertedZones { get; set; }

    public string[] playerName { get; set; } = new string[TableController.Seats];

    /// <summary>The opponents' name labels, seat 1 to 3, which the next game's names are taken from.</summary>
    public string[] OpponentLabels { get; set; } = new string[TableController.Seats - 1];

    /// <summary>The message line as it stood.</summary>
    public string Message { get; set; } = "";

    /// <summary>Per seat, the two target suits.</summary>
    public int[,] targetType { get; set; } = new int[TableController.Seats, 2];

    public int[] Deck { get; set; } = [];

    public int[] Discard { get; set; } = [];

    public int[][] Hands { get; set; } = [[], [], [], []];

    /// <summary>The meld piles by seat, then group: element seat * 2 + group.</summary>
    public int[][] Melds { get; set; } = [[], [], [], [], [], [], [], []];

    /// <summary>Per card of the shoe, its flags (<see cref="CardFlags"/>).</summary>
    public byte[] Cards { get; set; } = [];

    /// <summary>The table's delayed calls that had not run, in the order they would run, with the game seconds left until each.</summary>
    public List<(string Name, double TimeLeft)> PendingCalls { get; set; } = [];

    /// <summary>The random generator's state; null when the table's source cannot give one.</summary>
    public SeededRandomState? Random { get; set; }

    /// <summary>The turn a game is on for the log: the turns begun in the hand.</summary>
    public int Turn => TurnsThisHand;

    /// <summary>The flags of a card that a snapshot keeps.</summary>
    [Flags]
    public enum CardFlags : byte
    {
        None = 0,
        PotentialMeld = 1,
        Meld = 2,
        Mine = 4,
    }
}
