namespace Velmoran.Engine;

// The saved game, kept in memory as the settings are.
public sealed partial class MemorySettingsStore : ISavedGameStore
{
    private SavedGameRow? _savedGame;

    /// <summary>The last game set aside as unreadable, for tests to look at.</summary>
    public SavedGameRow? SavedGameAside { get; private set; }

    /// <summary>How many times a saved game has been written.</summary>
    public int SavedGameWrites { get; private set; }

    public SavedGameRow? ReadSavedGame() => _savedGame is { } row ? row with { Data = [.. row.Data] } : null;

    public void WriteSavedGame(SavedGameRow game)
    {
        _savedGame = game with { Data = [.. game.Data] };
        SavedGameWrites++;
    }

    public void RemoveSavedGame() => _savedGame = null;

    public void SetSavedGameAside()
    {
        if (_savedGame is not null)
        {
            SavedGameAside = _savedGame;
            _savedGame = null;
        }
    }
}
