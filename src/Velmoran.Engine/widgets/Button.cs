namespace Velmoran.Engine;

/// <summary>A button: pressing it runs its actions in the order they were added, while it is interactable and shown.</summary>
public sealed class Button : Component
{
    // Nearly every button has one action; a list is made only for a second.
    private Action? _first;
    private List<Action>? _more;

    public bool interactable { get; set; } = true;

    /// <summary>
    /// Drawn as disabled while still taking presses: a button whose action would refuse at the moment
    /// looks so, and its press still reaches the action, which can say why it refused.
    /// </summary>
    public bool Dimmed { get; set; }

    /// <summary>Run when the user presses the button while it is shown but not interactable.</summary>
    public Action? Refused { get; set; }

    public string Label { get; set; } = "";

    /// <summary>The key that presses the button (<see cref="PointerInput.Key"/>); empty for none. A window shows it on the button.</summary>
    public string Hotkey { get; set; } = "";

    /// <summary>Size of the button's box in the layout frame, where its object has no image.</summary>
    public float Width
    {
        get;
        set => SetSize(ref field, value);
    }

    public float Height
    {
        get;
        set => SetSize(ref field, value);
    }

    public void AddListener(Action action)
    {
        if (_first is null)
        {
            _first = action;
        }
        else
        {
            (_more ??= []).Add(action);
        }
    }

    public void RemoveAllListeners()
    {
        _first = null;
        _more = null;
    }

    /// <summary>A press by the user: ignored while the button is hidden or not interactable.</summary>
    /// <returns>Whether the press was taken.</returns>
    public bool Press()
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (!interactable)
        {
            Refused?.Invoke();
            return false;
        }

        // An action may add or remove actions; the walk goes on over the actions as they stand.
        _first?.Invoke();
        for (var i = 0; _more is not null && i < _more.Count; i++)
        {
            _more[i]();
        }

        return true;
    }
}
