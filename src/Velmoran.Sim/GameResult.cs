namespace Velmoran.Sim;

/// <summary>What one simulated game did.</summary>
public sealed class GameResult
{
    public int Game { get; init; }

    public int Hands { get; set; }

    public int Turns { get; set; }

    public long Steps { get; set; }

    public int[] WentOut { get; } = new int[4];

    /// <summary>Hands the table ended with every hand still holding cards: blocked, or at its turn limit.</summary>
    public int HandsNoOneWentOutOf { get; set; }

    public int[] FinalPoints { get; } = new int[4];

    /// <summary>Per seat: ended the game with the lowest total (every seat of a tie counts as a winner).</summary>
    public bool[] Won { get; } = new bool[4];

    /// <summary>How long the game's crew decisions took; null when none was timed.</summary>
    public CrewTimes? Times { get; set; }

    /// <summary>The seat the seat0 player sat in (0 unless the run rotates it round the table).</summary>
    public int LeadSeat { get; set; }

    public int Purchases { get; set; }

    public int[] ContractsMelded { get; } = new int[4];

    public int WildCardsLaidOff { get; set; }

    /// <summary>Seat 0's layoffs, and the gestures its pointer player made (none when its timer plays it).</summary>
    public int Seat0LaidOff { get; set; }

    public int Seat0Gestures { get; set; }

    /// <summary>The statistics counters the table raised, as it announced them.</summary>
    public SortedDictionary<string, int> StatisticsRaised { get; } = new(StringComparer.Ordinal);

    /// <summary>The first broken rule of the table, with the step it was seen at; null when none was.</summary>
    public string? Violation { get; set; }

    /// <summary>What the table threw, when the violation is an exception; its stack is worth printing.</summary>
    public Exception? Exception { get; set; }

    /// <summary>True when the game was given up before its end because the run no longer needs it.</summary>
    public bool Abandoned { get; set; }
}
