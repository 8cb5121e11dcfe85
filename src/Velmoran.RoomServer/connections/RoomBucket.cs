namespace Velmoran.RoomServer.Connections;

/// <summary>The token bucket a room's players share on this server, counted so it goes when the last of them leaves.</summary>
public sealed class RoomBucket(TokenBucket bucket)
{
    public TokenBucket Bucket { get; } = bucket;

    public int Holders { get; set; }
}
