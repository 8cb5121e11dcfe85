using System.Numerics;

namespace Velmoran.Engine;

/// <summary>A pointer position: in pixels of the drawn area from its bottom-left corner, and in the layout frame.</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 LayoutPosition);

/// <summary>Called when the pointer goes down on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Called once when a press on the object has moved far enough to be a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Called for every pointer movement of a drag that began on the object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

/// <summary>Called when the pointer of a drag that began on the object is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>The editing keys a focused text field takes.</summary>
public enum TextEdit
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
}
