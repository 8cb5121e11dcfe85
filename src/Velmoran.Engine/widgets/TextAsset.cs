namespace Velmoran.Engine;

/// <summary>A text file shipped with the game, read whole.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string text { get; } = text;

    /// <summary>Reads a file from the game's data folder; a missing or unreadable file gives null.</summary>
    public static TextAsset? Load(string path) => Load(path, out _);

    /// <summary>
    /// Reads a file from the game's data folder. A missing file gives null and no reason; a file that is
    /// there but cannot be read gives null and why, in a few plain words.
    /// </summary>
    public static TextAsset? Load(string path, out string? unreadable)
    {
        unreadable = null;
        try
        {
            return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));
        }
        catch (FileNotFoundException)
        {
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (UnauthorizedAccessException)
        {
            // A folder in the file's place is refused as if access were denied.
            unreadable = Directory.Exists(path) ? "it is a folder" : "permission denied";
        }
        catch (IOException e)
        {
            unreadable = e.Message;
        }

        return null;
    }
}
