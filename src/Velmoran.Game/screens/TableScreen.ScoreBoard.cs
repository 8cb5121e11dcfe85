using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The score board's plate: seat 3's hand grows up towards the board's corner (a hand of 13 cards or more
// reaches under it), and the board is drawn above the cards, so it stands on a dark plate of its own that
// keeps it readable over them. Its four lines keep within the plate, however long the names or totals.
public sealed partial class TableScreen
{
    /// <summary>The plate under the board: four lines of names and totals under the board's empty first line.</summary>
    public static readonly Vector2 ScoresPlateSize = new(TableScreenLayout.ScoresWidth + 10, 170);

    private static readonly Rgba ScoresPlateColour = new(0.08f, 0.05f, 0.02f, 0.72f);

    private static void PlateScoreBoard(Text board)
    {
        var plate = Ui.AddImage(board.GameObject, null, ScoresPlateSize);
        plate.color = ScoresPlateColour;
        board.MaxWidth = TableScreenLayout.ScoresWidth - 20;
        board.MaxHeight = ScoresPlateSize.Y;
    }
}
