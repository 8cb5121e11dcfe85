namespace Velmoran.Game;

/// <summary>
/// One achievement of the statistics screen: its label, the counter it reads, which of the eight picture
/// sets it shows, the counts at which it reaches levels 2 and 3 (level 1 is any count above 0), and
/// whether its finish changes with the level or stays the first.
/// </summary>
public readonly record struct AchievementRow(string Label, string Key, int PictureSet, int Level2At, int Level3At, bool FinishByLevel)
{
    /// <summary>The eight rows in screen order. The picture sets of rows 3 to 7 are not in row order, by design.</summary>
    public static readonly AchievementRow[] All =
    [
        new("Games Won\n", StatisticsKeys.GamesWon, 1, 25, 50, true),
        new("Velmoraned A Player\n", StatisticsKeys.OutBeforeSomeMelded, 2, 35, 70, true),
        new("Hands Won\n", StatisticsKeys.HandsWon, 3, 35, 70, true),
        new("Velmoraned Everyone\n", StatisticsKeys.OutBeforeAnyMelded, 5, 10, 20, true),
        new("Velmoraned Top Player\n", StatisticsKeys.OutBeforeTopMelded, 4, 10, 20, false),
        new("Got Velmoraned\n", StatisticsKeys.CaughtUnmelded, 8, 10, 30, false),
        new("Won Without Wilds\n", StatisticsKeys.OutWithoutWilds, 7, 15, 30, false),
        new("Lost A Game\n", StatisticsKeys.GamesLost, 6, 10, 20, false),
    ];

    /// <summary>The level a count reaches: 0 (none yet) to 3.</summary>
    public int LevelOf(int count) =>
        count > Level3At - 1 ? 3 : count > Level2At - 1 ? 2 : count > 0 ? 1 : 0;
}
