namespace Velmoran.Game;

/// <summary>The keys of the settings store: the statistics counters, the first-play date and the player's name.</summary>
public static class StatisticsKeys
{
    /// <summary>Games the player won.</summary>
    public const string GamesWon = "1";

    /// <summary>Hands the player went out while one or two computer seats had not melded.</summary>
    public const string OutBeforeSomeMelded = "2";

    /// <summary>Hands the player went out.</summary>
    public const string HandsWon = "3";

    /// <summary>Hands the player went out before any computer seat had melded.</summary>
    public const string OutBeforeAnyMelded = "4";

    /// <summary>Hands the player went out while the computer seat with the highest total had not melded.</summary>
    public const string OutBeforeTopMelded = "5";

    /// <summary>Hands the player went out with no wild card in any meld.</summary>
    public const string OutWithoutWilds = "6";

    /// <summary>Hands that ended before the player had melded.</summary>
    public const string CaughtUnmelded = "7";

    /// <summary>Games the player lost.</summary>
    public const string GamesLost = "8";

    /// <summary>Games played to their end.</summary>
    public const string GamesPlayed = "9";

    /// <summary>The day the game was first started, as month/day/year.</summary>
    public const string FirstPlayDate = "date";

    /// <summary>The player's name, which the tables read as seat 0's.</summary>
    public const string PlayerName = TableController.PlayerNameKey;
}
