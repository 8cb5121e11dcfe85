namespace Velmoran.Engine;

/// <summary>
/// The one saved game a player's store keeps beside the settings: a format version and the bytes of
/// the game, written whole or not at all. Like the settings, it never throws to the game: a read that
/// fails gives no saved game, and a change that fails is counted as lost.
/// </summary>
public interface ISavedGameStore
{
    /// <summary>The saved game, or null when there is none (or it cannot be read from the store).</summary>
    SavedGameRow? ReadSavedGame();

    /// <summary>Replaces the saved game by this one, in one transaction.</summary>
    void WriteSavedGame(SavedGameRow game);

    /// <summary>Removes the saved game; nothing when there is none.</summary>
    void RemoveSavedGame();

    /// <summary>Moves the saved game out of the way (kept for a look, never read again) when the game cannot read it.</summary>
    void SetSavedGameAside();
}

/// <summary>One saved game: the version of the format its bytes are in, and the bytes.</summary>
public sealed record SavedGameRow(int Version, byte[] Data);
