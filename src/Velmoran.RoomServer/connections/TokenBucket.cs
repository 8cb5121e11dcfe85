namespace Velmoran.RoomServer.Connections;

/// <summary>How big a kind of bucket is and how fast it fills, shared by every bucket of that kind.</summary>
public sealed record BucketRule(TimeProvider Time, int Burst, double PerSecond);

/// <summary>
/// A token bucket refilled lazily from the clock at each take: no timer per bucket, so ten thousand
/// idle connections cost ten thousand small objects and nothing else. It locks itself (no one else
/// sees it but its owner) rather than keep a lock object of its own.
/// </summary>
public sealed class TokenBucket(BucketRule rule)
{
    private double _tokens = rule.Burst;
    private long _stamp = rule.Time.GetTimestamp();

    public TokenBucket(TimeProvider time, int burst, double perSecond) : this(new BucketRule(time, burst, perSecond))
    {
    }

    public bool TryTake()
    {
        lock (this)
        {
            var time = rule.Time;
            var now = time.GetTimestamp();
            _tokens = Math.Min(rule.Burst, _tokens + (time.GetElapsedTime(_stamp, now).TotalSeconds * rule.PerSecond));
            _stamp = now;
            if (_tokens < 1)
            {
                return false;
            }
            _tokens -= 1;
            return true;
        }
    }
}
