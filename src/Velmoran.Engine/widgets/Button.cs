namespace Velmoran.Engine;

/// <summary>A button: pressing it runs its actions in the order they were added, while it is interactable and shown.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = [];

    public bool interactable { get; set; } = true;

    public string Label { get; set; } = "";

    public void AddListener(Action action) => _onClick.Add(action);

    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>A press by the user: ignored while the button is hidden or not interactable.</summary>
    /// <returns>Whether the press was taken.</returns>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var i = 0; i < _onClick.Count; i++)
        {
            _onClick[i]();
        }

        return true;
    }
}
