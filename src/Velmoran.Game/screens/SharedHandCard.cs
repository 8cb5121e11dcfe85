using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// A card of this device's hand at a shared table: a tap is its button's; a drag carries the card under
/// the pointer (the screen holds its layout meanwhile) and the drop is handed to the screen, which sends
/// the move it means. The card goes back to its slot until the service's next view says otherwise.
/// </summary>
public sealed class SharedHandCard : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    internal SharedTableScreen? Screen { get; set; }

    /// <summary>The card's id in the shoe.</summary>
    public int CardId { get; internal set; } = -1;

    /// <summary>Where the layout put the card.</summary>
    internal Vector3 Slot { get; set; }

    public void OnBeginDrag(PointerEventData e) => Screen?.BeginDrag();

    public void OnDrag(PointerEventData e)
    {
        GameObject.LocalPosition = new Vector3(e.LayoutPosition, 0);
        GameObject.SetAsLastSibling();
    }

    public void OnEndDrag(PointerEventData e)
    {
        GameObject.LocalPosition = Slot;
        Screen?.Dropped(this, e.LayoutPosition);
    }
}
