/*
 * Sends key presses to a small scene and checks who receives them. AddButton gives its buttons a
 * listener that adds the label to _pressed, so that list tells in order what was pressed, whether
 * by Enter on the focus or by a hotkey; Handler keeps the keys it took in Got. The focus belongs
 * to the scene's Input and carries over from one press to the next.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

/// <summary>Where a key goes: the key handlers first, then Tab and Enter on the button focus, then the hotkeys.</summary>
public sealed class KeyRoutingTests
{
    private readonly Scene _scene = new(new Platform());
    private readonly List<string> _pressed = [];

    /// <summary>
    /// Makes a new host at each use, so whatever must last between two presses has to be held by
    /// _scene.
    /// </summary>
    private HeadlessHost Host => new(_scene);

    [Fact]
    public void Tab_goes_through_the_buttons_a_player_could_tap_in_reading_order_and_Enter_presses_the_focused_one()
    {
        AddButton("Right", new Vector2(300, 200));
        AddButton("Left", new Vector2(-300, 203));
        AddButton("Low", new Vector2(0, -200));
        AddButton("", new Vector2(0, 0)); // a card: no label, never focused
        AddButton("Hidden", new Vector2(0, 400)).GameObject.SetActive(false);
        AddButton("Greyed", new Vector2(0, 300)).interactable = false;
        // Not interactable, like Greyed, but its Refused action keeps it in the Tab order; Enter
        // then runs Refused in place of the listener.
        var answers = AddButton("Answers", new Vector2(-600, -300));
        answers.interactable = false;
        answers.Refused = () => _pressed.Add("refused");
        AddButton("Covered", new Vector2(600, -300));
        // Made after the button and larger than it, so the image lies over it and a tap would not
        // reach it.
        var cover = _scene.CreateObject("Cover");
        cover.LocalPosition = new Vector3(600, -300, 0);
        var image = cover.AddComponent<Image>();
        image.Width = 300;
        image.Height = 300;

        var focus = _scene.Input.ButtonFocus;
        var seen = new List<string>();
        // Four buttons qualify, so the fifth Tab wraps round to Left. Order goes by place, higher
        // y first, and not by creation: Right was made first.
        for (var i = 0; i < 5; i++)
        {
            Host.PressKey("Tab");
            seen.Add(focus.Focused!.Label);
        }

        Assert.Equal(["Left", "Right", "Low", "Answers", "Left"], seen);
        Host.PressKey("Shift+Tab");
        Assert.Equal("Answers", focus.Focused!.Label);
        Host.PressKey("Enter");
        Host.PressKey("Shift+Tab");
        Host.PressKey("Enter");
        Assert.Equal(["refused", "Low"], _pressed);
    }

    [Fact]
    public void A_pointer_press_or_a_hidden_button_takes_the_focus_away_and_Enter_goes_to_its_hotkey_again()
    {
        var go = AddButton("Go", new Vector2(0, 200));
        go.Hotkey = "Enter";
        var other = AddButton("Other", new Vector2(0, -200));

        Host.PressKey("Tab");
        Host.PressKey("Tab");
        Assert.Equal(other, _scene.Input.ButtonFocus.Focused);
        // Nothing lies at this point: the tap presses no button, yet it still clears the focus.
        Host.Tap(new Vector2(800, 0));
        Assert.Null(_scene.Input.ButtonFocus.Focused);
        Host.PressKey("Enter");

        Host.PressKey("Tab");
        Host.PressKey("Tab");
        // Other has the focus when it is hidden, so Enter must fall through to Go's hotkey and add
        // the second "Go".
        other.GameObject.SetActive(false);
        Host.PressKey("Enter");
        Assert.Equal(["Go", "Go"], _pressed);
    }

    [Fact]
    public void A_key_handler_takes_keys_before_the_focus_and_the_hotkeys_the_topmost_first()
    {
        AddButton("Hot", Vector2.Zero).Hotkey = "X";
        var under = _scene.CreateObject("under").AddComponent<Handler>();
        under.Takes = ["X", "Tab"];
        var over = _scene.CreateObject("over").AddComponent<Handler>();
        over.Takes = ["X"];

        // The handler made later is the topmost, so over takes X. It leaves Tab to under, which
        // keeps that key from moving the focus.
        Host.PressKey("X");
        Host.PressKey("Tab");
        over.Enabled = false;
        Host.PressKey("X");
        under.GameObject.SetActive(false);
        Host.PressKey("X");
        Host.PressKey("Y");

        Assert.Equal(["X"], over.Got);
        Assert.Equal(["Tab", "X"], under.Got);
        Assert.Null(_scene.Input.ButtonFocus.Focused);
        Assert.Equal(["Hot"], _pressed);
    }

    private Button AddButton(string label, Vector2 at)
    {
        var obj = _scene.CreateObject(label.Length > 0 ? label : "card");
        obj.LocalPosition = new Vector3(at, 0);
        var button = obj.AddComponent<Button>();
        button.Label = label;
        button.Width = 100;
        button.Height = 60;
        button.AddListener(() => _pressed.Add(label));
        return button;
    }

    private sealed class Handler : Component, IKeyHandler
    {
        public string[] Takes { get; set; } = [];

        public List<string> Got { get; } = [];

        /// <summary>
        /// True ends the key's way; false lets it go on to the next handler, then to the focus and
        /// the hotkeys. A key that was offered but not taken leaves no trace in Got.
        /// </summary>
        public bool OnKey(string key)
        {
            if (!Takes.Contains(key))
            {
                return false;
            }

            Got.Add(key);
            return true;
        }
    }
}
