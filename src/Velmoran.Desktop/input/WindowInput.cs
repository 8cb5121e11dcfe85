using Microsoft.Xna.Framework.Input;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// Turns the window's mouse, keys and typing into the engine's input. The mouse is read from SDL's own
/// state each frame (under Xvfb MonoGame's mouse misses motion while a button is held); keys and
/// characters come from the window's events, so no press is lost between two frames.
/// </summary>
public sealed class WindowInput
{
    private static readonly Dictionary<Keys, string> Hotkeys = new()
    {
        [Keys.D] = "D",
        [Keys.T] = "T",
        [Keys.M] = "M",
        [Keys.B] = "B",
        [Keys.P] = "P",
        [Keys.L] = "L",
        [Keys.S] = "S",
        [Keys.X] = "X",
        [Keys.O] = "O",
        [Keys.Left] = "Left",
        [Keys.Right] = "Right",
        [Keys.Tab] = "Tab",
        [Keys.Enter] = "Enter",
        [Keys.Space] = "Space",
        [Keys.Escape] = "Escape",
    };

    /// <summary>The keys that mean something else held with Shift: they are sent as "Shift+" and their name.</summary>
    private static readonly HashSet<Keys> Shifted = [Keys.Left, Keys.Right, Keys.Tab, Keys.O];

    private static readonly Dictionary<Keys, TextEdit> Edits = new()
    {
        [Keys.Back] = TextEdit.Backspace,
        [Keys.Delete] = TextEdit.Delete,
        [Keys.Left] = TextEdit.Left,
        [Keys.Right] = TextEdit.Right,
        [Keys.Home] = TextEdit.Home,
        [Keys.End] = TextEdit.End,
        [Keys.Enter] = TextEdit.Enter,
    };

    private readonly PointerInput _input;
    private readonly Func<string> _clipboard;
    private System.Numerics.Vector2 _last = new(float.NaN);
    private bool _held;
    private char _highSurrogate;

    public WindowInput(PointerInput input, Func<string> clipboard)
    {
        _input = input;
        _clipboard = clipboard;
    }

    /// <summary>Whether the mouse's left button is held now.</summary>
    public bool Held => _held;

    /// <summary>Frames fed since the mouse's button last went down or up.</summary>
    public int FramesSinceButton { get; private set; } = int.MaxValue;

    /// <summary>Full screen was asked for (F11 or Alt+Enter).</summary>
    public event Action? FullScreenToggled;

    /// <summary>A screenshot was asked for (F12).</summary>
    public event Action? ScreenshotRequested;

    /// <summary>
    /// Feeds this frame's pointer: the drawn area's size, then a move, press or release where the mouse
    /// changed. <paramref name="windowX"/> and <paramref name="windowY"/> are back-buffer pixels from the top-left.
    /// </summary>
    public void Pointer(Letterbox box, float windowX, float windowY, bool leftHeld)
    {
        _input.ViewWidth = box.Width;
        _input.ViewHeight = box.Height;
        var at = box.ToView(windowX, windowY);
        if (at != _last)
        {
            _last = at;
            _input.Move(at);
        }

        if (FramesSinceButton < int.MaxValue)
        {
            FramesSinceButton++;
        }

        if (leftHeld != _held)
        {
            _held = leftHeld;
            FramesSinceButton = 0;
            if (leftHeld)
            {
                _input.Down(at);
            }
            else
            {
                _input.Up(at);
            }
        }
    }

    /// <summary>A character from the window's text input: every character typed, accents included.</summary>
    public void OnTextInput(char character)
    {
        if (char.IsHighSurrogate(character))
        {
            _highSurrogate = character;
            return;
        }

        if (char.IsLowSurrogate(character))
        {
            if (_highSurrogate != 0)
            {
                Type(new string([_highSurrogate, character]));
            }

            _highSurrogate = '\0';
            return;
        }

        _highSurrogate = '\0';
        if (!char.IsControl(character))
        {
            Type(character.ToString());
        }
    }

    /// <summary>A key went down (repeats included while it is held). Escape closes a window's panel through its button's hotkey, even while typing.</summary>
    public void OnKeyDown(Keys key, KeyboardState modifiers)
    {
        var alt = modifiers.IsKeyDown(Keys.LeftAlt) || modifiers.IsKeyDown(Keys.RightAlt);
        var control = modifiers.IsKeyDown(Keys.LeftControl) || modifiers.IsKeyDown(Keys.RightControl);
        if (key == Keys.F11 || (key == Keys.Enter && alt))
        {
            FullScreenToggled?.Invoke();
            return;
        }

        if (key == Keys.F12)
        {
            ScreenshotRequested?.Invoke();
            return;
        }

        // A field that has gone with its window keeps no keys: they are the screen's again.
        if (_input.Focused is { IsActiveAndEnabled: true } && key != Keys.Escape)
        {
            if (control && key == Keys.V)
            {
                Type(_clipboard());
            }
            else if (Edits.TryGetValue(key, out var edit))
            {
                _input.Edit(edit);
            }

            return;
        }

        if (!control && !alt && Hotkeys.TryGetValue(key, out var hotkey))
        {
            var shift = modifiers.IsKeyDown(Keys.LeftShift) || modifiers.IsKeyDown(Keys.RightShift);
            _input.Key(shift && Shifted.Contains(key) ? "Shift+" + hotkey : hotkey);
        }
    }

    private void Type(string text)
    {
        if (text.Length > 0 && _input.Focused is not null)
        {
            _input.Type(text);
        }
    }
}
