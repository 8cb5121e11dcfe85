using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The human player's drags of a card: a hand card dropped on the discard area is discarded, one dropped
// on the end card of a meld while laying off is laid off there, and any other drop rearranges the hand
// by the drop's x. While a hand card is dragged the table's layout pauses. Every refusal is silent and
// the card goes back to its place with the next frame's layout. A tap (the card's button) selects the
// card for the meld in meld mode: addToPotentialMeld.
public sealed partial class card : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A dragged card is drawn this far above the point under the finger.</summary>
    public const float DragLift = 40f;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isCardMine || Table is not { } table)
        {
            return;
        }

        if (table.canMoveCards() && !meld && InOwnHand(table))
        {
            table.noCardInHandMoving = false;
        }

        Platform.Log.Write(meld ? "meld is True" : "meld is False");
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isCardMine || Table is not { } table || !table.canMoveCards() || meld || !InOwnHand(table))
        {
            return;
        }

        var at = table.PointerToDragPosition(e.Position);
        potentialX = at.X;
        potentialY = at.Y;
        GameObject.LocalPosition = new Vector3(potentialX, potentialY, 0);
        GameObject.SetAsLastSibling();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Table is not { } table)
        {
            return;
        }

        // The layout resumes on the next frame, whatever the drop does.
        table.noCardInHandMoving = true;
        if (!isCardMine || !table.canMoveCards() || meld || !InOwnHand(table))
        {
            return;
        }

        if (table.canDiscardCard() && checkDragMatch())
        {
            // Only on seat 0's own turn; a drop there on another seat's turn does nothing at all.
            table.DiscardFromHand(TableController.HumanSeat, this);
        }
        else if (table.isLayingOff() && table.currentPlayer == TableController.HumanSeat)
        {
            LayOffOnOverlappedEnd(table);
        }
        else
        {
            RearrangeByDropX(table);
        }
    }

    /// <summary>Whether the last drag position lies in the discard area around the discard pile (all bounds excluded).</summary>
    public bool checkDragMatch() => potentialY > -100 && potentialY < 100 && potentialX > 0 && potentialX < 250;

    /// <summary>
    /// The drag has ended on the table: the first end card of a meld, among the cards this card's box
    /// overlaps (topmost first), whose meld still holds with this card added at that end takes it. Each
    /// placement that breaks its meld leaves the card at the right end of the hand and the search goes on.
    /// </summary>
    private void LayOffOnOverlappedEnd(TableController table)
    {
        var hits = table.DropOverlaps;
        if (GameObject.GetComponent<BoxCollider2D>() is not { } collider || !collider.TryGetBox(out var box))
        {
            return;
        }

        Scene.OverlapBox(box, hits);
        if (hits.Count <= 1)
        {
            return;
        }

        foreach (var hit in hits)
        {
            var target = hit.GameObject;
            for (var seat = 0; seat < TableController.Seats; seat++)
            {
                for (var g = 0; g < 2; g++)
                {
                    var pile = table.meldZone[seat, g];
                    if (pile.Count == 0)
                    {
                        continue;
                    }

                    bool atFront;
                    if (target == pile[0].GameObject)
                    {
                        atFront = true;
                    }
                    else if (target == pile[^1].GameObject)
                    {
                        atFront = false;
                    }
                    else
                    {
                        continue;
                    }

                    if (table.LayOff(TableController.HumanSeat, this, pile, atFront))
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// The card takes the slot whose half-step around its card's x holds the drop's x (the others stand
    /// in their slots, as the layout pauses during a drag), or the first or last place when the drop lies
    /// beyond the row; the height of the drop plays no part. Near its own slot nothing changes.
    /// </summary>
    private void RearrangeByDropX(TableController table)
    {
        var row = table.hand[TableController.HumanSeat];
        var n = row.Count;
        var half = table.HandStepX(n, TableController.HumanSeat) / 2;
        var own = row.IndexOf(this);
        for (var i = 0; i < n; i++)
        {
            var x = row[i].GameObject.LocalPosition.X;
            if (i != own && x - half <= potentialX && potentialX <= x + half)
            {
                table.RearrangeHand(TableController.HumanSeat, this, i);
                return;
            }
        }

        if (potentialX < row[0].GameObject.LocalPosition.X - half)
        {
            table.RearrangeHand(TableController.HumanSeat, this, 0);
        }
        else if (potentialX > row[n - 1].GameObject.LocalPosition.X + half)
        {
            table.RearrangeHand(TableController.HumanSeat, this, n - 1);
        }
    }

    /// <summary>The drop steps are for the human player's hand cards only; the discard pile's cards count as the player's own but are not dragged.</summary>
    private bool InOwnHand(TableController table) => table.hand[TableController.HumanSeat].Contains(this);
}
