namespace Velmoran.Game;

/// <summary>
/// The social login of a game run with no client library (headless runs, tests that do not sign in): it
/// never initialises, and a login or request fails at once with one line that says so. Guests sign in
/// without it.
/// </summary>
public sealed class OfflineSocialLogin : ISocialLogin
{
    public const string Unavailable = "Facebook sign-in is not available in this run of the game";

    public static readonly OfflineSocialLogin Instance = new();

    public bool IsInitialized => false;

    public bool IsLoggedIn => false;

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<DeviceLoginPrompt> onPrompt, Action<LoginResult> callback) =>
        callback(LoginResult.Failed(Unavailable));

    public void CancelLogIn()
    {
    }

    public void Get(string path, Action<GraphResult> callback) => callback(GraphResult.Failed(Unavailable));
}
