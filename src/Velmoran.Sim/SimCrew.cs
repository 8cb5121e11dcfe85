using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>
/// The levels of the computer seats of a run: <see cref="Crew"/> for seats 1 to 3, and
/// <see cref="Seat0Level"/> for seat 0 when it plays as a computer seat (0 when the pointer player or
/// its timer plays it). With <see cref="Rotate"/> the seat0 player moves round the table, game g
/// putting it in seat g mod 4 and the crew in the other three, so that no seat's place decides.
/// </summary>
public sealed record SimCrew(int Crew = 1, int Seat0Level = 0, bool Rotate = false)
{
    public static readonly SimCrew Default = new();

    /// <summary>The seat the seat0 player takes in game <paramref name="game"/>.</summary>
    public int LeadSeat(int game) => Rotate ? game % TableController.Seats : 0;

    /// <summary>The level of each seat in game <paramref name="game"/>; 0 for a seat played by a person's stand-in.</summary>
    public int[] Levels(int game)
    {
        var levels = new[] { Seat0Level, Crew, Crew, Crew };
        if (Rotate)
        {
            var lead = LeadSeat(game);
            Array.Fill(levels, Crew);
            levels[lead] = Seat0Level;
        }

        return levels;
    }
}
