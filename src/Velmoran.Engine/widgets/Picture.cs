namespace Velmoran.Engine;

/// <summary>A picture asset, known to the game by its name; the window host decides what it looks like.</summary>
public sealed class Picture(string name, int width = 0, int height = 0)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public override string ToString() => Name;
}
