using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The hand-end panel: under the message line and the draw buttons, over the meld rows of seat 0 but
// clear of seat 0's hand, so the player sees the cards that counted. A title, a row per seat (name, points left
// in the hand, total) under a header, and the next contract at the foot.
public sealed partial class TableScreen
{
    private static readonly Vector2 HandEndAt = new(0, -206);
    private static readonly Vector2 HandEndSize = new(960, 340);
    private const float HandEndTitleY = 132f;
    private const float HandEndHeaderY = 88f;
    private const float HandEndFirstRowY = 50f;
    private const float HandEndRowStep = 38f;
    private const float HandEndNextY = -128f;

    /// <summary>The columns: the name's centre and width, then the points left and the total.</summary>
    private static readonly Vector2 NameColumn = new(-230, 440);
    private static readonly Vector2 LeftColumn = new(130, 200);
    private static readonly Vector2 TotalColumn = new(340, 180);

    /// <summary>The panel shown while a hand's end lasts.</summary>
    public HandEndPanel HandEnd { get; private init; } = null!;

    private static HandEndPanel BuildHandEnd(Scene scene, ScreenObject ui, TableController m)
    {
        var panel = Ui.Node(scene, ui, "HandEndPanel", HandEndAt);
        Ui.AddImage(panel, ShellPictures.Panel, HandEndSize, catchesPointer: true);
        var width = HandEndSize.X - (2 * Ui.Margin);
        var title = Fitted(Ui.Text(scene, panel, "Title", new Vector2(0, HandEndTitleY), "", Ui.BodySize, Ui.Ink), width);
        Fitted(Ui.Text(scene, panel, "NameHeader", new Vector2(NameColumn.X, HandEndHeaderY), "Crew", Ui.LabelSize, Ui.Ink), NameColumn.Y);
        Fitted(Ui.Text(scene, panel, "LeftHeader", new Vector2(LeftColumn.X, HandEndHeaderY), "Left in hand", Ui.LabelSize, Ui.Ink), LeftColumn.Y);
        Fitted(Ui.Text(scene, panel, "TotalHeader", new Vector2(TotalColumn.X, HandEndHeaderY), "Total", Ui.LabelSize, Ui.Ink), TotalColumn.Y);

        var names = new Text[Seats];
        var left = new Text[Seats];
        var totals = new Text[Seats];
        for (var seat = 0; seat < Seats; seat++)
        {
            var y = HandEndFirstRowY - (HandEndRowStep * seat);
            names[seat] = Cell(scene, panel, "Name" + seat, NameColumn, y);
            left[seat] = Cell(scene, panel, "Left" + seat, LeftColumn, y);
            totals[seat] = Cell(scene, panel, "Total" + seat, TotalColumn, y);
        }

        var next = Fitted(Ui.Text(scene, panel, "Next", new Vector2(0, HandEndNextY), "", Ui.LabelSize, Ui.Ink), width);
        return new HandEndPanel(m, panel, title, next, names, left, totals);
    }

    private const int Seats = TableController.Seats;

    /// <summary>A cell of a table of texts: its column's centre and width, at height <paramref name="y"/>.</summary>
    private static Text Cell(Scene scene, ScreenObject parent, string name, Vector2 column, float y) =>
        Fitted(Ui.Text(scene, parent, name, new Vector2(column.X, y), "", Ui.LabelSize, Ui.Ink), column.Y);

    /// <summary>A text kept to one line of the given width: a longer one is drawn smaller.</summary>
    private static Text Fitted(Text text, float width)
    {
        text.MaxWidth = width;
        text.MaxHeight = text.FontSize * Ui.LineHeight;
        return text;
    }
}
