using System.Security.Claims;

namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// The one user of every connection: the service signs no one in (a player is its connection and its
/// hello). Left alone, ASP.NET makes each connection an empty principal and identity of its own the first
/// time anything asks for its user, and the connection's layers keep them for as long as it lasts; this
/// one is shared, so it takes no claims or identities.
/// </summary>
public sealed class AnonymousUser : ClaimsPrincipal
{
    public static readonly AnonymousUser Instance = new();

    private AnonymousUser() : base(new ReadOnlyIdentity())
    {
    }

    public override void AddIdentity(ClaimsIdentity identity) => throw ReadOnly();

    public override void AddIdentities(IEnumerable<ClaimsIdentity> identities) => throw ReadOnly();

    private static NotSupportedException ReadOnly() => new("The anonymous user of the room service is shared and takes nothing.");

    private sealed class ReadOnlyIdentity : ClaimsIdentity
    {
        public override void AddClaim(Claim claim) => throw ReadOnly();

        public override void AddClaims(IEnumerable<Claim?> claims) => throw ReadOnly();

        public override void RemoveClaim(Claim? claim) => throw ReadOnly();

        public override bool TryRemoveClaim(Claim? claim) => throw ReadOnly();
    }
}
