namespace Velmoran.Engine;

/// <summary>A text input: what the user typed, and the placeholder shown while nothing is typed.</summary>
public sealed class TextInput : Component
{
    public string text { get; set; } = "";

    public string Placeholder { get; set; } = "";

    public int CharacterLimit { get; set; }

    /// <summary>Text typed by the user, kept within the character limit when one is set.</summary>
    public void Type(string typed)
    {
        var next = text + typed;
        text = CharacterLimit > 0 && next.Length > CharacterLimit ? next[..CharacterLimit] : next;
    }
}
