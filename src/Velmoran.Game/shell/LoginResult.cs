namespace Velmoran.Game;

/// <summary>
/// The end of a login. Whether the user is logged in afterwards is the library's to say
/// (<see cref="ISocialLogin.IsLoggedIn"/>); the result says why not.
/// </summary>
public sealed class LoginResult
{
    public static readonly LoginResult Success = new();

    public static readonly LoginResult Cancel = new() { Cancelled = true };

    /// <summary>Whether the user or the game ended the login before it finished.</summary>
    public bool Cancelled { get; init; }

    /// <summary>Why the login failed or was refused, as one line; null when it succeeded or was cancelled.</summary>
    public string? Error { get; init; }

    public static LoginResult Failed(string error) => new() { Error = error };
}
