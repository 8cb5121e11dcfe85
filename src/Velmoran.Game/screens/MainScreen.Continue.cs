using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The main menu's Continue button, beside Single Player: shown while the store holds a saved game the
// table can read, it takes that game up; Single Player starts a new one, which replaces it.
public sealed partial class MainScreen
{
    /// <summary>Continue: takes up the saved single-player game. Shown only while there is one to take up.</summary>
    public Button Continue { get; private set; } = null!;

    private void BuildContinue(ScreenObject menuLayer)
    {
        var at = new Vector2((Ui.MenuButton.X / 2) + Ui.Margin + (Ui.SmallButton.X / 2), MenuColumnTop);
        Continue = Ui.Button(_scene, menuLayer, "Continue", "Continue", at, Ui.SmallButton, ContinueSavedGame);
        Continue.GameObject.SetActive(false);
        menuLayer.AddComponent<SavedGameOffer>().Screen = this;
    }

    /// <summary>Takes up the saved game when it can be read; else a new single-player game starts.</summary>
    public void ContinueSavedGame()
    {
        if (Table.Controller.ReadSavedGame() is { } snapshot)
        {
            Table.Controller.Resume(snapshot);
        }

        Menu.loadLayer(MenuManager.TableLayer);
    }

    /// <summary>Shows Continue whenever the main menu is shown and the store holds a saved game.</summary>
    private void OfferSavedGame()
    {
        // The menu's layer is made before the table; the first offer waits for the screen's start.
        if (Table is not null && Continue is not null)
        {
            Continue.GameObject.SetActive(Table.Controller.HasSavedGame());
        }
    }

    /// <summary>Sits on the main menu's layer: each time the menu is shown it asks whether a game can be taken up.</summary>
    private sealed class SavedGameOffer : Component
    {
        public MainScreen? Screen { get; set; }

        protected override void OnEnable() => Screen?.OfferSavedGame();

        protected override void Start() => Screen?.OfferSavedGame();
    }
}
