namespace Velmoran.Social;

/// <summary>A login kept between runs: the access token and when it stops being valid (null: no end given).</summary>
internal sealed record KeptToken(string AccessToken, DateTimeOffset? ExpiresAt);
