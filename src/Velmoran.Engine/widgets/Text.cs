namespace Velmoran.Engine;

/// <summary>A text widget: what it shows is <see cref="text"/>.</summary>
public sealed class Text : Component
{
    private string _text = "";
    private string? _first;
    private string? _second;
    private string? _third;

    /// <summary>The shown text (the widget's own lower-case field name, as the game's code reads it).</summary>
    public string text
    {
        get
        {
            if (_first is not null)
            {
                _text = string.Concat(_first, _second, _third);
                _first = null;
                _second = null;
                _third = null;
            }

            return _text;
        }

        set
        {
            // The same words again (a countdown's second, set in every frame) write nothing.
            if (_first is null && ReferenceEquals(_text, value))
            {
                return;
            }

            _first = null;
            _second = null;
            _third = null;
            _text = value;
        }
    }

    public Rgba Colour { get; set; } = Rgba.White;

    public float FontSize { get; set; } = 36;

    /// <summary>The widest the text is drawn, in layout units; a wider text is drawn smaller to fit (0: no limit).</summary>
    public float MaxWidth { get; set; }

    /// <summary>The tallest the text is drawn, all its lines together, in layout units; a taller text is drawn smaller to fit (0: no limit).</summary>
    public float MaxHeight { get; set; }

    /// <summary>
    /// Shows <paramref name="first"/> followed by <paramref name="second"/>. The two are joined only when
    /// the text is read, so a text that changes often and is never read costs no string.
    /// </summary>
    public void Show(string first, string second) => Show(first, second, "");

    /// <summary>Shows the three parts one after the other, joined only when the text is read (a name between two fixed phrases, say).</summary>
    public void Show(string first, string second, string third)
    {
        _first = first;
        _second = second;
        _third = third;
    }

    /// <summary>Line breaks of the text are drawn as spaces: a one-line strip shows a text written for two lines.</summary>
    public bool SingleLine { get; set; }

    public override string ToString() => text;
}
