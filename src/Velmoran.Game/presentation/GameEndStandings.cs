using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The standings on the game-end panel: the four seats from the lowest total to the highest (equal
/// totals in seat order, sharing their place), each row its place, name and total, and the lowest
/// total marked as the winner (every seat that has it). Filled from the table's totals when the game
/// ends; it keeps only its widgets.
/// </summary>
public sealed class GameEndStandings
{
    /// <summary>The mark beside the winning total.</summary>
    public const string WinnerMark = "Winner!";

    private readonly int[] _order = new int[TableController.Seats];

    public GameEndStandings(TableController table, Text[] places, Text[] names, Text[] totals, Text[] marks)
        : this(places, names, totals, marks)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.StateChanged += (_, to) =>
        {
            if (to == TableController.GAMEEND)
            {
                Show(table.points, table.playerName);
            }
        };
    }

    /// <summary>Standings filled by whoever holds them (<see cref="Show"/>), as a shared table's device does from the service's totals.</summary>
    public GameEndStandings(Text[] places, Text[] names, Text[] totals, Text[] marks)
    {
        Places = places;
        Names = names;
        Totals = totals;
        Marks = marks;
    }

    /// <summary>Per row, from the top: the place ("1."), the seat's name, its total and the winner's mark.</summary>
    public IReadOnlyList<Text> Places { get; }

    public IReadOnlyList<Text> Names { get; }

    public IReadOnlyList<Text> Totals { get; }

    public IReadOnlyList<Text> Marks { get; }

    /// <summary>The seats in the order the rows show them.</summary>
    public IReadOnlyList<int> Order => _order;

    /// <summary>Fills the rows from the four seats' totals and names.</summary>
    public void Show(IReadOnlyList<int> points, IReadOnlyList<string?> seatNames)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(seatNames);
        for (var seat = 0; seat < _order.Length; seat++)
        {
            _order[seat] = seat;
        }

        // Sorted by total, equal totals in seat order (an insertion sort keeps that order).
        for (var i = 1; i < _order.Length; i++)
        {
            var seat = _order[i];
            var j = i - 1;
            for (; j >= 0 && points[_order[j]] > points[seat]; j--)
            {
                _order[j + 1] = _order[j];
            }

            _order[j + 1] = seat;
        }

        var lowest = points[_order[0]];
        var place = 1;
        for (var row = 0; row < _order.Length; row++)
        {
            var seat = _order[row];
            if (row > 0 && points[seat] != points[_order[row - 1]])
            {
                place = row + 1;
            }

            Places[row].text = Number(place) + ".";
            Names[row].text = seatNames[seat] ?? "";
            Totals[row].text = Number(points[seat]);
            Marks[row].text = points[seat] == lowest ? WinnerMark : "";
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
