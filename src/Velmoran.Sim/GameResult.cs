namespace Velmoran.Sim;

/// <summary>What one simulated game did.</summary>
public sealed class GameResult
{
    public int Game { get; init; }

    public int Hands { get; set; }

    public int Turns { get; set; }

    public long Steps { get; set; }

    public int[] WentOut { get; } = new int[4];

    public int[] FinalPoints { get; } = new int[4];

    public int Purchases { get; set; }

    public int[] ContractsMelded { get; } = new int[4];

    public int WildCardsLaidOff { get; set; }

    public SortedDictionary<string, int> StatisticsRaised { get; } = new(StringComparer.Ordinal);

    /// <summary>The contract (1 to 7) of a hand that no seat could ever go out of; 0 when the game ended.</summary>
    public int StalematedContract { get; set; }

    /// <summary>The first broken rule of the table, with the step it was seen at; null when none was.</summary>
    public string? Violation { get; set; }
}
