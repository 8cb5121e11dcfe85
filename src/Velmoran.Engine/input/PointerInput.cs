using System.Numerics;

namespace Velmoran.Engine;

/// <summary>
/// The pointer and keys of a scene. A host (the window, a test) feeds presses, moves, releases, keys and
/// typing from its own thread of control between frames; they queue and are handed out, in the order
/// they came, as the first step of the next frame. Positions are pixels of the drawn area, measured from
/// its bottom-left corner; <see cref="ViewWidth"/> and <see cref="ViewHeight"/> give its size.
/// </summary>
/// <remarks>
/// A press goes to the topmost object under the pointer that catches the pointer (an image, a button, a
/// text field or a box collider), or to the nearest of it and its parents that does something with it
/// (a button, a text field or a pointer handler). A press that moves more than <see cref="DragThreshold"/>
/// pixels becomes a drag of that object; one released without a drag is a tap, which presses its button
/// or gives its text field the focus.
/// </remarks>
public sealed class PointerInput
{
    /// <summary>How far, in pixels, a press must move before it is a drag.</summary>
    public const float DragThreshold = 6f;

    private readonly Scene _scene;
    private readonly Queue<InputEvent> _queue = new();
    private Vector2 _downAt;
    private bool _dragging;

    internal PointerInput(Scene scene)
    {
        _scene = scene;
        ButtonFocus = new ButtonFocus(scene);
    }

    private enum Kind
    {
        Down,
        Move,
        Up,
        Key,
        Type,
        Edit,
    }

    /// <summary>Width in pixels of the area the layout frame is drawn into.</summary>
    public int ViewWidth { get; set; } = 1920;

    /// <summary>Height in pixels of the area the layout frame is drawn into.</summary>
    public int ViewHeight { get; set; } = 1080;

    /// <summary>The object under the pointer after the last move handed out.</summary>
    public ScreenObject? Hovered { get; private set; }

    /// <summary>The object a press is holding down, until its release.</summary>
    public ScreenObject? Pressed { get; private set; }

    /// <summary>How many presses have been handed out, so that a screen can tell the pointer was used since it last looked.</summary>
    public int Presses { get; private set; }

    /// <summary>Whether the press in progress has become a drag.</summary>
    public bool Dragging => _dragging;

    /// <summary>The button the keyboard's Tab has focused, which Enter presses.</summary>
    public ButtonFocus ButtonFocus { get; }

    /// <summary>The text field that takes typing.</summary>
    public TextInput? Focused { get; private set; }

    /// <summary>The last pointer position handed out, in pixels.</summary>
    public Vector2 Position { get; private set; }

    internal bool HasQueued => _queue.Count > 0;

    public void Down(Vector2 px) => _queue.Enqueue(new InputEvent(Kind.Down, px, null, default));

    public void Move(Vector2 px) => _queue.Enqueue(new InputEvent(Kind.Move, px, null, default));

    public void Up(Vector2 px) => _queue.Enqueue(new InputEvent(Kind.Up, px, null, default));

    /// <summary>
    /// A key, named as "D", "Left", "Shift+Left", "Tab", "Enter": offered to the key handlers
    /// (<see cref="IKeyHandler"/>) first, then to the button focus (Tab, Shift+Tab, Enter), then it presses
    /// the topmost active, interactable button with that <see cref="Button.Hotkey"/>.
    /// </summary>
    public void Key(string key) => _queue.Enqueue(new InputEvent(Kind.Key, default, key, default));

    /// <summary>Characters typed into the focused text field.</summary>
    public void Type(string text) => _queue.Enqueue(new InputEvent(Kind.Type, default, text, default));

    public void Edit(TextEdit key) => _queue.Enqueue(new InputEvent(Kind.Edit, default, null, key));

    /// <summary>Gives a text field the focus at once (or takes it away with null), as a tap on it would.</summary>
    public void Focus(TextInput? field) => Focused = field;

    public Vector2 ToLayout(Vector2 px) =>
        new((px.X / ViewWidth * 1920f) - 960f, (px.Y / ViewHeight * 1080f) - 540f);

    public Vector2 ToPixels(Vector2 layout) =>
        new((layout.X + 960f) / 1920f * ViewWidth, (layout.Y + 540f) / 1080f * ViewHeight);

    /// <summary>Hands out every queued event, in order; the scene calls it at the start of a frame.</summary>
    internal void Dispatch()
    {
        while (_queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case Kind.Down:
                    OnDown(e.Position);
                    break;
                case Kind.Move:
                    OnMove(e.Position);
                    break;
                case Kind.Up:
                    OnUp(e.Position);
                    break;
                case Kind.Key:
                    _scene.PressKey(e.Text!);
                    break;
                case Kind.Type:
                    if (Focused is { IsActiveAndEnabled: true } typed)
                    {
                        typed.Type(e.Text!);
                    }

                    break;
                case Kind.Edit:
                    if (Focused is { IsActiveAndEnabled: true } edited)
                    {
                        edited.Edit(e.EditKey);
                    }

                    break;
            }
        }
    }

    /// <summary>Forgets a press on an object that is going away.</summary>
    internal void Forget(ScreenObject obj)
    {
        if (Pressed == obj)
        {
            Pressed = null;
            _dragging = false;
        }

        if (Hovered == obj)
        {
            Hovered = null;
        }

        if (Focused?.GameObject == obj)
        {
            Focused = null;
        }
    }

    private static void Send<T>(ScreenObject obj, Action<T> call)
        where T : class
    {
        // A handler may add or remove components; the walk goes over those there when it began.
        var components = obj.ComponentList;
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                call(handler);
            }
        }
    }

    private PointerEventData Event(Vector2 px) => new(px, ToLayout(px));

    private void OnDown(Vector2 px)
    {
        Position = px;
        var target = _scene.PointerTargetAt(ToLayout(px));
        Hovered = target;
        Pressed = target;
        _downAt = px;
        _dragging = false;
        Presses++;
        ButtonFocus.Clear();
        if (target?.GetComponent<TextInput>() is null)
        {
            Focused = null;
        }

        if (target is not null)
        {
            var e = Event(px);
            Send<IPointerDownHandler>(target, h => h.OnPointerDown(e));
        }
    }

    private void OnMove(Vector2 px)
    {
        Position = px;
        Hovered = _scene.PointerTargetAt(ToLayout(px));
        if (Pressed is not { } pressed)
        {
            return;
        }

        var e = Event(px);
        if (!_dragging)
        {
            if (Vector2.Distance(px, _downAt) <= DragThreshold)
            {
                return;
            }

            _dragging = true;
            Send<IBeginDragHandler>(pressed, h => h.OnBeginDrag(e));
        }

        Send<IDragHandler>(pressed, h => h.OnDrag(e));
    }

    private void OnUp(Vector2 px)
    {
        Position = px;
        var pressed = Pressed;
        var wasDrag = _dragging;
        Pressed = null;
        _dragging = false;
        var here = _scene.PointerTargetAt(ToLayout(px));
        Hovered = here;
        if (pressed is null)
        {
            return;
        }

        if (wasDrag)
        {
            var e = Event(px);
            Send<IEndDragHandler>(pressed, h => h.OnEndDrag(e));
            return;
        }

        if (here != pressed)
        {
            return;
        }

        if (pressed.GetComponent<TextInput>() is { } field && field.IsActiveAndEnabled)
        {
            Focused = field;
            field.MoveCaretToEnd();
        }

        pressed.GetComponent<Button>()?.Press();
    }

    private readonly record struct InputEvent(Kind Kind, Vector2 Position, string? Text, TextEdit EditKey);
}
