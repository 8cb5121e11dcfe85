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
            table.DraggedCard = this;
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
        table.DraggedCard = null;
        if (!isCardMine || !table.canMoveCards() || meld || !InOwnHand(table))
        {
            return;
        }

        const int seat = TableController.HumanSeat;
        if (table.canDiscardCard() && checkDragMatch())
        {
            // Only on seat 0's own turn; a drop there on another seat's turn does nothing at all.
            if (!table.DiscardFromHand(seat, this))
            {
                table.Refuse(seat, table.CheckDiscard(seat, this));
            }
        }
        else if (table.isLayingOff() && table.currentPlayer == seat)
        {
            table.Refuse(seat, LayOffOnOverlappedEnd(table));
        }
        else
        {
            // The drop rearranges the hand as ever; where it was meant for the discard pile or a meld,
            // the player hears why that could not be.
            if (checkDragMatch())
            {
                table.Refuse(seat, table.CheckDiscard(seat, this));
            }
            else if (OverlappedMeldEnd(table) is var (pile, atFront))
            {
                table.Refuse(seat, table.CheckLayOff(seat, this, pile, atFront));
            }

            RearrangeByDropX(table);
        }
    }

    /// <summary>Whether the last drag position lies in the discard area around the discard pile (all bounds excluded).</summary>
    public bool checkDragMatch() => potentialY > -100 && potentialY < 100 && potentialX > 0 && potentialX < 250;

    /// <summary>
    /// The drag has ended on the table: the first end card of a meld, among the cards this card's box
    /// overlaps (topmost first), whose meld still holds with this card added at that end takes it. Each
    /// placement that breaks its meld leaves the card at the right end of the hand and the search goes on.
    /// The answer is why no meld took the card: the last placement's, or that only the middle of a meld
    /// was touched; allowed when a meld took it or none was touched.
    /// </summary>
    private MoveAnswer LayOffOnOverlappedEnd(TableController table)
    {
        if (!OverlapTable(table))
        {
            return MoveAnswer.Allowed;
        }

        var answer = MoveAnswer.Allowed;
        var touched = false;
        foreach (var hit in table.DropOverlaps)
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
                        touched |= InPile(pile, target);
                        continue;
                    }

                    answer = table.CheckLayOff(TableController.HumanSeat, this, pile, atFront);
                    if (table.LayOff(TableController.HumanSeat, this, pile, atFront))
                    {
                        return MoveAnswer.Allowed;
                    }
                }
            }
        }

        return !answer.IsAllowed ? answer : touched ? Refusal.NotAnEnd : MoveAnswer.Allowed;
    }

    /// <summary>The first meld end card, among the cards this card's box overlaps, and whether it is the front.</summary>
    private (Pile Pile, bool AtFront)? OverlappedMeldEnd(TableController table)
    {
        if (!OverlapTable(table))
        {
            return null;
        }

        foreach (var hit in table.DropOverlaps)
        {
            for (var seat = 0; seat < TableController.Seats; seat++)
            {
                for (var g = 0; g < 2; g++)
                {
                    var pile = table.meldZone[seat, g];
                    if (pile.Count > 0 && (hit.GameObject == pile[0].GameObject || hit.GameObject == pile[^1].GameObject))
                    {
                        return (pile, hit.GameObject == pile[0].GameObject);
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Fills the table's overlap list with what this card's box overlaps; false when it overlaps nothing but itself.</summary>
    private bool OverlapTable(TableController table)
    {
        var hits = table.DropOverlaps;
        if (GameObject.GetComponent<BoxCollider2D>() is not { } collider || !collider.TryGetBox(out var box))
        {
            return false;
        }

        Scene.OverlapBox(box, hits);
        return hits.Count > 1;
    }

    private static bool InPile(Pile pile, ScreenObject target)
    {
        foreach (var c in pile)
        {
            if (c.GameObject == target)
            {
                return true;
            }
        }

        return false;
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
