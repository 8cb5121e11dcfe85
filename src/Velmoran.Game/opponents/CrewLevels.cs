namespace Velmoran.Game;

/// <summary>The computer crews a player can sit at the table with: level 1 is the table's own policy.</summary>
public static class CrewLevels
{
    public const int Lowest = 1;

    public const int Highest = 3;

    /// <summary>What the player calls the crew of a level.</summary>
    public static string Name(int level) => level switch
    {
        2 => "Old salts",
        3 => "Sea wolves",
        _ => "Landlubbers",
    };

    /// <summary>The strategy that plays a seat at <paramref name="level"/>, or null for level 1 (the table's own policy).</summary>
    public static ICrewStrategy? Create(int level, ulong seed, int seat) => level switch
    {
        2 => new CrewHeuristic(seed, seat),
        3 => new CrewSampler(seed, seat),
        _ => null,
    };

    /// <summary>Seats the crew of one level in seats 1 to 3 of a table, their streams seeded from <paramref name="seed"/>.</summary>
    public static void SeatCrew(TableController table, int level, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.CrewSeed = seed;
        for (var seat = 1; seat < TableController.Seats; seat++)
        {
            table.SeatCrew(seat, Create(level, seed, seat));
        }
    }
}
