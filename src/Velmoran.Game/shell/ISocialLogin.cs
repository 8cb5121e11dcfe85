namespace Velmoran.Game;

/// <summary>
/// The social login's client library as <see cref="FacebookController"/> uses it: initialisation, app
/// activation, login with read permissions and Graph requests. The login is a device login: the library
/// hands the game a code and an address for the user to open elsewhere, and waits for the answer. A
/// login the library keeps from an earlier run counts as logged in once initialisation is complete.
/// Every callback may come on any thread; the controller hands each to the scene's main thread.
/// </summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>
    /// Initialises the library: <paramref name="onInitComplete"/> when it is done, and
    /// <paramref name="onHideUnity"/> with false while the library's login covers the game and with true
    /// once the game is shown again. Called again, it keeps what it has loaded and uses the new
    /// callbacks from then on (<paramref name="onInitComplete"/> comes at once).
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports that the app has been started or brought back.</summary>
    void ActivateApp();

    /// <summary>
    /// Logs the user in with the read permissions, in the order given: <paramref name="onPrompt"/> with the
    /// code and address to show, then <paramref name="callback"/> once the login is over, whatever its end.
    /// A login that shows a code hides the game (false) before the prompt and shows it (true) after the callback.
    /// </summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<DeviceLoginPrompt> onPrompt, Action<LoginResult> callback);

    /// <summary>Ends a login that is waiting for the user; its callback still comes, cancelled.</summary>
    void CancelLogIn();

    /// <summary>A Graph GET request for <paramref name="path"/> (relative to the Graph address), answered to <paramref name="callback"/>.</summary>
    void Get(string path, Action<GraphResult> callback);
}
