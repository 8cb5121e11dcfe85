using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>The data files shipped beside the game.</summary>
public static class GameAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The opponent-name file, or null when it is missing.</summary>
    public static TextAsset? LoadPlayerNames() => TextAsset.Load(Path.Combine(Folder, "playerNames.txt"));
}
