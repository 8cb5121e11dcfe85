namespace Velmoran.Engine;

/// <summary>A finish an image is drawn with (for example "gold"), known to the game by its name; the window decides how it looks.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
