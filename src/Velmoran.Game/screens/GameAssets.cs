using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>The data files shipped beside the game.</summary>
public static class GameAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets");

    private static readonly Lazy<TextAsset?> ShippedPlayerNames = new(LoadPlayerNames);

    /// <summary>The shipped opponent-name file, read once; null when it is missing.</summary>
    public static TextAsset? PlayerNames => ShippedPlayerNames.Value;

    private static TextAsset? LoadPlayerNames() => TextAsset.Load(Path.Combine(Folder, "playerNames.txt"));
}
