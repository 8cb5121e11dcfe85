namespace Velmoran.Engine;

/// <summary>
/// A text input: what the user typed, the placeholder shown while nothing is typed, and the caret where
/// typing goes. It takes typing while it has the focus (a tap on it gives it, <see cref="PointerInput"/>).
/// </summary>
public sealed class TextInput : Component
{
    private string _text = "";

    /// <summary>Text typed by the user, kept within the character limit when one is set. Setting it puts the caret at its end.</summary>
    public string text
    {
        get => _text;
        set
        {
            _text = Limit(value ?? "");
            Caret = _text.Length;
        }
    }

    public string Placeholder { get; set; } = "";

    public int CharacterLimit { get; set; }

    /// <summary>Where typing goes: the number of characters before the caret.</summary>
    public int Caret { get; private set; }

    /// <summary>Size of the field's box in the layout frame, where it has no image.</summary>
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

    /// <summary>Raised when Enter is pressed in the field.</summary>
    public event Action? Submitted;

    /// <summary>Inserts typed characters (or pasted text) at the caret; control characters are dropped.</summary>
    public void Type(string typed)
    {
        var clean = new string([.. typed.Where(static ch => !char.IsControl(ch))]);
        if (clean.Length == 0)
        {
            return;
        }

        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - _text.Length) : clean.Length;
        if (room < clean.Length)
        {
            clean = clean[..room];
            // Never leave half of a surrogate pair behind at the cut.
            if (clean.Length > 0 && char.IsHighSurrogate(clean[^1]))
            {
                clean = clean[..^1];
            }
        }

        _text = _text.Insert(Caret, clean);
        Caret += clean.Length;
    }

    public void Edit(TextEdit key)
    {
        switch (key)
        {
            case TextEdit.Backspace when Caret > 0:
                var back = Caret >= 2 && char.IsLowSurrogate(_text[Caret - 1]) && char.IsHighSurrogate(_text[Caret - 2]) ? 2 : 1;
                _text = _text.Remove(Caret - back, back);
                Caret -= back;
                break;
            case TextEdit.Delete when Caret < _text.Length:
                var ahead = Caret + 1 < _text.Length && char.IsHighSurrogate(_text[Caret]) && char.IsLowSurrogate(_text[Caret + 1]) ? 2 : 1;
                _text = _text.Remove(Caret, ahead);
                break;
            case TextEdit.Left when Caret > 0:
                Caret -= Caret >= 2 && char.IsLowSurrogate(_text[Caret - 1]) ? 2 : 1;
                break;
            case TextEdit.Right when Caret < _text.Length:
                Caret += Caret + 1 < _text.Length && char.IsHighSurrogate(_text[Caret]) ? 2 : 1;
                break;
            case TextEdit.Home:
                Caret = 0;
                break;
            case TextEdit.End:
                Caret = _text.Length;
                break;
            case TextEdit.Enter:
                Submitted?.Invoke();
                break;
        }
    }

    internal void MoveCaretToEnd() => Caret = _text.Length;

    private string Limit(string value) =>
        CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
}
