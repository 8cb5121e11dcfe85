namespace Velmoran.Engine;

/// <summary>A text file shipped with the game, read whole.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string text { get; } = text;

    /// <summary>Reads a file from the game's data folder; a missing or unreadable file gives null.</summary>
    public static TextAsset? Load(string path)
    {
        try
        {
            return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
