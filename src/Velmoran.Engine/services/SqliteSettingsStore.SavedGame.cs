namespace Velmoran.Engine;

// The saved game, through the same guard as the settings: never a throw, a change that fails is lost
// and counted, a file found unreadable is moved aside and the operation tried once more.
public sealed partial class SqliteSettingsStore : ISavedGameStore
{
    public SavedGameRow? ReadSavedGame() =>
        Run(0, static (s, _) => ((ISavedGameStore)s).ReadSavedGame(), null, write: false);

    public void WriteSavedGame(SavedGameRow game) =>
        Run(game, static (s, g) =>
        {
            ((ISavedGameStore)s).WriteSavedGame(g);
            return true;
        }, false, write: true);

    public void RemoveSavedGame() =>
        Run(0, static (s, _) =>
        {
            ((ISavedGameStore)s).RemoveSavedGame();
            return true;
        }, false, write: true);

    public void SetSavedGameAside() =>
        Run(0, static (s, _) =>
        {
            ((ISavedGameStore)s).SetSavedGameAside();
            return true;
        }, false, write: true);
}
