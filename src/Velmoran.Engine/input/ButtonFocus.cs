using System.Numerics;

namespace Velmoran.Engine;

/// <summary>
/// The keyboard's way through a screen's buttons: Tab focuses the next button in reading order (top to
/// bottom, then left to right), Shift+Tab the one before, and Enter presses the focused one. Only the
/// buttons a player could tap now take the focus: shown, labelled, answering a press, and not covered
/// at their middle by anything drawn above them (a window over the menu keeps the menu's buttons out).
/// A press of the pointer takes the focus away.
/// </summary>
public sealed class ButtonFocus
{
    public const string Next = "Tab";
    public const string Previous = "Shift+Tab";
    public const string Press = "Enter";

    private readonly Scene _scene;
    private readonly List<(Button Button, Vector2 At)> _found = [];
    private Button? _focused;

    internal ButtonFocus(Scene scene) => _scene = scene;

    /// <summary>The focused button, while it is still shown; null when none is.</summary>
    public Button? Focused
    {
        get
        {
            if (_focused is { IsActiveAndEnabled: false })
            {
                _focused = null;
            }

            return _focused;
        }

        private set => _focused = value;
    }

    /// <summary>Focuses the next button in reading order (or the one before), wrapping round; false when no button can take the focus.</summary>
    public bool Move(bool backward = false)
    {
        Collect();
        if (_found.Count == 0)
        {
            Focused = null;
            return false;
        }

        var at = _found.FindIndex(f => f.Button == Focused);
        var next = at < 0 ? (backward ? _found.Count - 1 : 0) : (at + (backward ? -1 : 1) + _found.Count) % _found.Count;
        Focused = _found[next].Button;
        _found.Clear();
        return true;
    }

    /// <summary>Takes the focus away.</summary>
    public void Clear() => Focused = null;

    /// <summary>Tab, Shift+Tab and Enter on a focused button; false for every other key, and for Enter with no button focused.</summary>
    internal bool TakeKey(string key)
    {
        if (string.Equals(key, Next, StringComparison.OrdinalIgnoreCase))
        {
            return Move();
        }

        if (string.Equals(key, Previous, StringComparison.OrdinalIgnoreCase))
        {
            return Move(backward: true);
        }

        if (string.Equals(key, Press, StringComparison.OrdinalIgnoreCase) && Focused is { } button)
        {
            button.Press();
            return true;
        }

        return false;
    }

    private void Collect()
    {
        _found.Clear();
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }

        // Reading order; buttons of one row (within a few units of height) go left to right.
        _found.Sort(static (a, b) =>
            MathF.Abs(a.At.Y - b.At.Y) > RowTolerance ? b.At.Y.CompareTo(a.At.Y) : a.At.X.CompareTo(b.At.X));
    }

    private const float RowTolerance = 8f;

    private void Collect(ScreenObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.GetComponent<Button>() is { Enabled: true, Label.Length: > 0 } button
            && (button.interactable || button.Refused is not null)
            && obj.TryGetBox(out var box)
            && _scene.PointerTargetAt(box.Center) == obj)
        {
            _found.Add((button, box.Center));
        }

        foreach (var child in obj.Children)
        {
            Collect(child);
        }
    }
}
