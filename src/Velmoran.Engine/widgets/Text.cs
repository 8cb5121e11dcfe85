namespace Velmoran.Engine;

/// <summary>A text widget: what it shows is <see cref="text"/>.</summary>
public sealed class Text : Component
{
    /// <summary>The shown text (the widget's own lower-case field name, as the game's code reads it).</summary>
    public string text { get; set; } = "";

    public Rgba Colour { get; set; } = Rgba.White;

    public float FontSize { get; set; } = 36;

    public override string ToString() => text;
}
