/*
 * Feeds key, text and pointer events to WindowInput as a window would, and checks what reaches a
 * scene holding four hotkey buttons and a text field. WindowInput passes the events to the scene's
 * input, and each test runs a frame before it looks at the presses, the field or the toggles.
 * xUnit creates the class anew for every test case, so the scene, the list of presses and the
 * clipboard are not shared between them.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Velmoran.Desktop.Tests;

public class WindowInputTests
{
    private readonly Scene _scene = new(new Platform());
    private readonly WindowInput _input;
    private readonly TextInput _field;
    private readonly List<string> _pressed = [];
    private string _clipboard = "";

    public WindowInputTests()
    {
        // The clipboard is read through a delegate, so a test can set _clipboard after this
        // constructor has run and a paste still sees the new text.
        _input = new WindowInput(_scene.Input, () => _clipboard);
        foreach (var (name, key, x) in new[] { ("Draw", "D", -400f), ("Meld", "M", 0f), ("Go", "Enter", 400f), ("Back", "Escape", 800f) })
        {
            var obj = _scene.CreateObject(name);
            obj.LocalPosition = new Vector3(x, -300, 0);
            var button = obj.AddComponent<Button>();
            button.Hotkey = key;
            button.Width = 200;
            button.Height = 80;
            // Each pass of the loop has its own name variable, so every listener records its own
            // button and not the last one.
            button.AddListener(() => _pressed.Add(name));
        }

        var fieldObject = _scene.CreateObject("Name");
        fieldObject.LocalPosition = new Vector3(0, 200, 0);
        _field = fieldObject.AddComponent<TextInput>();
        _field.Width = 600;
        _field.Height = 80;
    }

    [Theory]
    [InlineData(Keys.D, "Draw")]
    [InlineData(Keys.M, "Meld")]
    [InlineData(Keys.Enter, "Go")]
    public void Without_a_focused_field_a_key_presses_the_button_that_shows_it(Keys key, string button)
    {
        _input.OnKeyDown(key, default);
        _scene.RunFrame(0.016f);
        Assert.Equal([button], _pressed);
    }

    [Fact]
    public void Keys_held_with_control_or_alt_press_no_button()
    {
        // The modifiers come from the keyboard state passed along, not from earlier key events. D
        // and M are both hotkeys, so without the modifiers this would record two presses.
        _input.OnKeyDown(Keys.D, new KeyboardState(Keys.LeftControl));
        _input.OnKeyDown(Keys.M, new KeyboardState(Keys.RightAlt));
        _scene.RunFrame(0.016f);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void A_focused_field_takes_every_character_accents_and_pairs_included_and_the_editing_keys()
    {
        _scene.Input.Focus(_field);
        // The last symbol before the x is a surrogate pair. It arrives as two separate calls, and
        // both halves have to end up side by side in the field.
        foreach (var ch in "Dé\u00f1a \ud83c\udff4x")
        {
            _input.OnTextInput(ch);
        }

        _input.OnTextInput('\b'); // the window's text event also reports some keys as control characters
        // Back removes the x, Home and Delete remove the D, and End with Left puts the caret
        // before the pair. That leaves é, ñ, a and a space ahead of it, hence caret 4. Had the
        // control character above also erased, the pair would have been damaged.
        _input.OnKeyDown(Keys.Back, default);
        _input.OnKeyDown(Keys.Home, default);
        _input.OnKeyDown(Keys.Delete, default);
        _input.OnKeyDown(Keys.End, default);
        _input.OnKeyDown(Keys.Left, default);
        _input.OnKeyDown(Keys.D, default); // a hotkey letter while typing is a letter, not a press
        _scene.RunFrame(0.016f);
        Assert.Equal("\u00e9\u00f1a \ud83c\udff4", _field.text);
        Assert.Equal(4, _field.Caret); // Left steps over the whole pair
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Escape_presses_its_button_even_while_a_field_has_the_keyboard()
    {
        _scene.Input.Focus(_field);
        _input.OnKeyDown(Keys.Escape, default);
        _scene.RunFrame(0.016f);
        Assert.Equal(["Back"], _pressed);
    }

    [Fact]
    public void Control_V_pastes_the_clipboard_at_the_caret_and_Enter_submits()
    {
        var submitted = 0;
        _field.Submitted += () => submitted++;
        _scene.Input.Focus(_field);
        _clipboard = "Anne Bonny";
        _input.OnKeyDown(Keys.V, new KeyboardState(Keys.LeftControl));
        _input.OnKeyDown(Keys.Enter, default);
        _scene.RunFrame(0.016f);
        Assert.Equal("Anne Bonny", _field.text);
        Assert.Equal(1, submitted);
        // Enter is also the hotkey of Go, so the empty list shows that the focused field used up
        // the key.
        Assert.Empty(_pressed);
    }

    [Theory]
    [InlineData(Keys.F11, false)]
    [InlineData(Keys.Enter, true)]
    public void F11_and_Alt_Enter_toggle_full_screen(Keys key, bool alt)
    {
        var toggles = 0;
        _input.FullScreenToggled += () => toggles++;
        _input.OnKeyDown(key, alt ? new KeyboardState(Keys.LeftAlt) : default);
        _scene.RunFrame(0.016f);
        Assert.Equal(1, toggles);
        // Enter alone would press Go; with Alt held it must toggle the screen and nothing else.
        Assert.Empty(_pressed);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void A_click_in_a_letterboxed_window_lands_on_the_button_drawn_there(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var at = box.ToWindow(new Vector2(0, -300));
        // The first reading, with the button up, makes the next one a change from up to down. The
        // frame between press and release lets the scene see the button held.
        _input.Pointer(box, at.X, at.Y, leftHeld: false);
        _input.Pointer(box, at.X, at.Y, leftHeld: true);
        _scene.RunFrame(0.016f);
        _input.Pointer(box, at.X, at.Y, leftHeld: false);
        _scene.RunFrame(0.016f);
        Assert.Equal(["Meld"], _pressed);
        // The scene is told the size of the fitted box, not of the whole window, so its view
        // leaves out the bars.
        Assert.Equal(box.Width, _scene.Input.ViewWidth);
        Assert.Equal(box.Height, _scene.Input.ViewHeight);
    }

    [Fact]
    public void A_click_on_the_field_focuses_it_so_typing_goes_there()
    {
        var box = Letterbox.Fit(1280, 720);
        var at = box.ToWindow(new Vector2(0, 200));
        // Press and release both arrive before the frame runs, so a click shorter than a frame
        // must still give the field the focus.
        _input.Pointer(box, at.X, at.Y, leftHeld: true);
        _input.Pointer(box, at.X, at.Y, leftHeld: false);
        _scene.RunFrame(0.016f);
        // One keystroke raises both events. Only the text event may add the letter, or the field
        // would read "JJ" or similar.
        _input.OnTextInput('J');
        _input.OnKeyDown(Keys.J, default);
        _scene.RunFrame(0.016f);
        Assert.Equal("J", _field.text);
    }

    [Fact]
    public void Once_the_focused_field_is_hidden_with_its_window_the_keys_press_buttons_again()
    {
        _scene.Input.Focus(_field);
        // The focus is not cleared here: hiding the field's object has to be enough for the
        // hotkeys to work again.
        _field.GameObject.SetActive(false);
        _input.OnKeyDown(Keys.D, default);
        _scene.RunFrame(0.016f);
        Assert.Equal(["Draw"], _pressed);
    }

    [Fact]
    public void The_tables_keys_reach_the_scene_named_with_Shift_where_it_changes_their_meaning()
    {
        var handler = _scene.CreateObject("Keys").AddComponent<KeyRecorder>();
        var shift = new KeyboardState(Keys.LeftShift);
        // Shift stays in the name for Right, O and Tab but is dropped for X, which arrives as
        // plain "X" though Shift is held.
        foreach (var (key, held) in new[] { (Keys.Left, false), (Keys.Right, true), (Keys.O, false), (Keys.O, true), (Keys.X, true), (Keys.S, false), (Keys.Space, false), (Keys.Tab, true) })
        {
            _input.OnKeyDown(key, held ? shift : default);
        }

        _scene.RunFrame(0.016f);
        Assert.Equal(["Left", "Shift+Right", "O", "Shift+O", "X", "S", "Space", "Shift+Tab"], handler.Got);
    }

    private sealed class KeyRecorder : Component, IKeyHandler
    {
        public List<string> Got { get; } = [];

        public bool OnKey(string key)
        {
            Got.Add(key);
            return true;
        }
    }
}
