namespace Velmoran.RoomServer.Connections;

/// <summary>
/// A token bucket refilled lazily from the clock at each take: no timer per bucket, so ten thousand
/// idle connections cost ten thousand small objects and nothing else. It locks itself (no one else
/// sees it but its owner) rather than keep a lock object of its own.
/// </summary>
public sealed class TokenBucket(TimeProvider time, int burst, double perSecond)
{
    private double _tokens = burst;
    private long _stamp = time.GetTimestamp();

    public bool TryTake()
    {
        lock (this)
        {
            var now = time.GetTimestamp();
            _tokens = Math.Min(burst, _tokens + (time.GetElapsedTime(_stamp, now).TotalSeconds * perSecond));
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
