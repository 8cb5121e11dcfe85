using Velmoran.Engine;

namespace Velmoran.Game;

// The game in progress, kept in the player's store at every turn start and every hand end, so that it
// can be taken up after a quit or a crash; and taking it up.
public abstract partial class TableController
{
    private bool _saveDue;
    private TableSnapshot? _resumeWith;

    /// <summary>
    /// Whether the table keeps its game in the settings store (when the store can hold one). Off by
    /// default: the runner and the tests play without writing saves.
    /// </summary>
    public bool SavesGame { get; set; }

    /// <summary>Raised after the game has been written to the store.</summary>
    public event Action? GameSaved;

    private ISavedGameStore? SavedGames => Platform.Settings as ISavedGameStore;

    /// <summary>
    /// The saved game in the store, read for this table; null when there is none or it cannot be read,
    /// in which case it is set aside with one log line, so that a new game starts.
    /// </summary>
    public TableSnapshot? ReadSavedGame()
    {
        if (SavedGames?.ReadSavedGame() is not { } row)
        {
            return null;
        }

        if (TableSnapshotFormat.TryRead(row, this, out var snapshot, out var problem))
        {
            return snapshot;
        }

        SavedGames.SetSavedGameAside();
        log("saved game set aside: " + problem + "; a new game starts");
        return null;
    }

    /// <summary>Whether the store holds a saved game this table can read; one that cannot be read is set aside, with its log line.</summary>
    public bool HasSavedGame() => ReadSavedGame() is not null;

    /// <summary>Takes this game up: at once on a table that is shown, else at its next activation instead of a new game.</summary>
    public void Resume(TableSnapshot snapshot)
    {
        _resumeWith = snapshot;
        if (IsActiveAndEnabled)
        {
            ResumeIfAsked();
        }
    }

    /// <summary>Removes the saved game, as a new game does before its first save.</summary>
    public void ForgetSavedGame() => SavedGames?.RemoveSavedGame();

    private bool ResumeIfAsked()
    {
        if (_resumeWith is not { } snapshot)
        {
            // A new game replaces the one kept, even before its own first save.
            if (SavesGame)
            {
                ForgetSavedGame();
            }

            return false;
        }

        _resumeWith = null;
        ApplySnapshot(snapshot);
        log($"game resumed: contract {currentMeldTask + 1}, turn {TurnsThisHand}");
        return true;
    }

    // A turn start and a hand end are saved once the frame's step is over, so that the saved table is
    // one between frames; a finished game leaves nothing to take up.
    private void NoteStateForSaving(int state)
    {
        if (!SavesGame)
        {
            return;
        }

        if (state is WAITFORCARDDRAW or HANDEND)
        {
            _saveDue = true;
        }
        else if (state == GAMEEND)
        {
            _saveDue = false;
            ForgetSavedGame();
        }
    }

    private void SaveGameIfDue()
    {
        if (!_saveDue)
        {
            return;
        }

        _saveDue = false;
        if (SavedGames is { } store && STATE != GAMEEND)
        {
            store.WriteSavedGame(new SavedGameRow(TableSnapshotFormat.Version, TableSnapshotFormat.Write(TakeSnapshot())));
            GameSaved?.Invoke();
        }
    }
}
