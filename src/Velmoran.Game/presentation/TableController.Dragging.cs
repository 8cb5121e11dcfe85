using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// What the cards' drag handlers read from the table: the pointer mapping and the list the drop's overlap query fills.
public abstract partial class TableController
{
    /// <summary>Filled by the overlap query of a dropped card; one list per table, as drops come one at a time.</summary>
    internal List<BoxCollider2D> DropOverlaps { get; } = [];

    /// <summary>The human player's hand card being dragged, while one is; the table screen marks its legal targets.</summary>
    public card? DraggedCard { get; internal set; }

    /// <summary>
    /// A pointer position in pixels of the drawn area (from its bottom-left corner) as a dragged card's
    /// position in the layout frame: the card is drawn <see cref="card.DragLift"/> units above the point
    /// under the finger, so the centre maps to (0, 40). The drawn area's size is read afresh, as a
    /// window can be resized.
    /// </summary>
    internal Vector2 PointerToDragPosition(Vector2 px)
    {
        actualXRes = Scene.Input.ViewWidth;
        actualYRes = Scene.Input.ViewHeight;
        return new Vector2((px.X / actualXRes * 1920f) - 960f, (px.Y / actualYRes * 1080f) - (540f - card.DragLift));
    }

    /// <summary>The step in x between neighbouring cards of a hand of this many cards.</summary>
    internal float HandStepX(int number, int player) => HandRow(number, player).StepX;
}
