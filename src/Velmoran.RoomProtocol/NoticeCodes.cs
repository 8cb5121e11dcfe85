namespace Velmoran.RoomProtocol;

/// <summary>The codes of the service's notices.</summary>
public static class NoticeCodes
{
    public const string RateLimited = "rate-limited";
    public const string Refused = "refused";
}
