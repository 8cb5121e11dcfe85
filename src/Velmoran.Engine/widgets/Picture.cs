namespace Velmoran.Engine;

/// <summary>
/// A picture asset, known to the game by its name; the window host decides what it looks like. A
/// picture made at run time (a profile picture downloaded at sign-in) carries its encoded image instead,
/// which the window turns into a texture of its own for that picture object.
/// </summary>
public sealed class Picture(string name, int width = 0, int height = 0)
{
    public string Name { get; } = name;

    /// <summary>The encoded image (PNG, JPEG, ...) of a picture made at run time; null for a named asset.</summary>
    public byte[]? EncodedImage { get; init; }

    public int Width { get; } = width;

    public int Height { get; } = height;

    public override string ToString() => Name;
}
