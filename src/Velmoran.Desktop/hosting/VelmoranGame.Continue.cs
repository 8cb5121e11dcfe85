namespace Velmoran.Desktop;

// --continue: once the main menu has started, the window goes to the saved single-player game, or to
// a new one; a name window in the way is confirmed as it stands, so its placeholder names the player.
public sealed partial class VelmoranGame
{
    private bool _continueDone;

    private void ContinueIfAsked()
    {
        if (!_options.Continue || _continueDone || _framesRun < 1 || _main is not { } main)
        {
            return;
        }

        _continueDone = true;
        if (main.Menu.NameWindow?.ActiveSelf == true)
        {
            main.Menu.GetPlayerName();
        }

        main.ContinueSavedGame();
    }
}
