namespace Velmoran.Game;

/// <summary>
/// The two pieces of the multiplayer session that the sign-in writes: whether the user signed in with
/// Facebook (the session manager's <c>isFacebookLogined</c>, read by the lobby) and the local player's
/// display name, which the room service's client library holds and the other players see. The session
/// manager implements it; until then <see cref="MultiplayerProfile"/> holds the two values.
/// </summary>
public interface IMultiplayerProfile
{
    bool isFacebookLogined { get; set; }

    /// <summary>The local player's display name for the room service.</summary>
    string NickName { get; set; }
}
