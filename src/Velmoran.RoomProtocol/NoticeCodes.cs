namespace Velmoran.RoomProtocol;

/// <summary>The codes of the service's notices.</summary>
public static class NoticeCodes
{
    public const string RateLimited = "rate-limited";
    public const string Refused = "refused";

    /// <summary>
    /// The room the player was in is gone with the server that held it: the player is out of the room
    /// (the client library leaves it first), and the game shows the notice's text.
    /// </summary>
    public const string RoomLost = "room-lost";
}
