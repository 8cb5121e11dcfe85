using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The game-end panel's standings under its message, and a row of buttons along its foot: Rate us,
// Play again and Main menu. What Play again and Main menu do comes from the screen that holds the table.
public sealed partial class TableScreen
{
    private const float StandingsHeaderY = 150f;
    private const float StandingsFirstRowY = 100f;
    private const float StandingsRowStep = 50f;
    private const float GameEndButtonStep = 320f;

    /// <summary>The columns of the standings: centre and width of the place, the name, the total and the mark.</summary>
    private static readonly Vector2 PlaceColumn = new(-370, 80);
    private static readonly Vector2 StandingNameColumn = new(-110, 400);
    private static readonly Vector2 StandingTotalColumn = new(170, 140);
    private static readonly Vector2 MarkColumn = new(330, 160);

    /// <summary>The gold of the winner's mark.</summary>
    private static readonly Rgba WinnerGold = new(0.6f, 0.4f, 0.02f, 1);

    public GameEndStandings Standings { get; private init; } = null!;

    /// <summary>The game-end panel's buttons: a new single-player game, and the main menu.</summary>
    public Button PlayAgain { get; private init; } = null!;

    public Button MainMenu { get; private init; } = null!;

    private static (GameEndStandings Standings, Button PlayAgain, Button MainMenu) BuildGameEnd(Scene scene, ScreenObject end, TableController m)
    {
        // The message keeps to its two lines inside the panel, whatever the score.
        m.finalMSG.MaxWidth = TableScreenLayout.GameEndPanelSize.X - (2 * Ui.Margin);
        m.finalMSG.MaxHeight = 2 * m.finalMSG.FontSize * Ui.LineHeight;
        var (places, names, totals, marks) = StandingRows(scene, end);
        var y0 = TableScreenLayout.RateUs.Y;
        var again = Ui.Button(scene, end, "PlayAgain", "Play again", new Vector2(0, y0), Ui.SmallButton, null);
        var menu = Ui.Button(scene, end, "MainMenu", "Main menu", new Vector2(GameEndButtonStep, y0), Ui.SmallButton, null);
        return (new GameEndStandings(m, places, names, totals, marks), again, menu);
    }

    /// <summary>The standings' heading and rows on a game-end panel (also the shared table's).</summary>
    internal static (Text[] Places, Text[] Names, Text[] Totals, Text[] Marks) StandingRows(Scene scene, ScreenObject end)
    {
        Fitted(Ui.Text(scene, end, "Standings", new Vector2(0, StandingsHeaderY), "Standings", Ui.LabelSize, Ui.Ink), TableScreenLayout.GameEndPanelSize.X);
        var places = new Text[Seats];
        var names = new Text[Seats];
        var totals = new Text[Seats];
        var marks = new Text[Seats];
        for (var row = 0; row < Seats; row++)
        {
            var y = StandingsFirstRowY - (StandingsRowStep * row);
            places[row] = Cell(scene, end, "Place" + row, PlaceColumn, y);
            names[row] = Cell(scene, end, "Standing" + row, StandingNameColumn, y);
            totals[row] = Cell(scene, end, "StandingTotal" + row, StandingTotalColumn, y);
            marks[row] = Cell(scene, end, "Mark" + row, MarkColumn, y);
            marks[row].Colour = WinnerGold;
        }

        return (places, names, totals, marks);
    }
}
