using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>The data files shipped beside the game.</summary>
public static class GameAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets");

    // Built once even when several threads ask for it at the same moment.
    private static readonly Lazy<TextAsset> ShippedPlayerNames = new(() => LoadPlayerNames(Path.Combine(Folder, "playerNames.txt")));

    /// <summary>The shipped opponent-name file, read and parsed once per run.</summary>
    public static TextAsset PlayerNames => ShippedPlayerNames.Value;

    /// <summary>
    /// Reads an opponent-name file and parses its names at once, so that a problem with it names the
    /// file's path. A file that is missing or cannot be read gives a stand-in without lines, whose names
    /// are the built-in ones and whose problem says which of the two it was and why.
    /// </summary>
    public static TextAsset LoadPlayerNames(string path)
    {
        var file = TextAsset.Load(path, out var unreadable);
        if (file is null)
        {
            var standIn = new TextAsset(Path.GetFileNameWithoutExtension(path), "");
            OpponentNames.Remember(standIn, unreadable is null ? OpponentNames.Missing(path) : OpponentNames.Unreadable(path, unreadable));
            return standIn;
        }

        OpponentNames.Remember(file, OpponentNames.From(file.text, path));
        return file;
    }
}
