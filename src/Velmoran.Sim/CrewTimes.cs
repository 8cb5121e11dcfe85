using System.Diagnostics;
using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>How long the decisions of each crew level took, with a histogram for the high percentiles.</summary>
public sealed class CrewTimes
{
    /// <summary>Width of one histogram bucket, in microseconds; the last bucket holds everything beyond.</summary>
    public const int BucketMicros = 10;

    public const int Buckets = 5000;

    private readonly long[] _count = new long[CrewLevels.Highest + 1];
    private readonly long[] _ticks = new long[CrewLevels.Highest + 1];
    private readonly long[][] _histogram = new long[CrewLevels.Highest + 1][];

    public long Count(int level) => _count[level];

    public void Add(int level, long ticks)
    {
        _count[level]++;
        _ticks[level] += ticks;
        var micros = ticks * 1_000_000 / Stopwatch.Frequency;
        var bucket = (int)Math.Min(Buckets - 1, micros / BucketMicros);
        (_histogram[level] ??= new long[Buckets])[bucket]++;
    }

    public void Add(CrewTimes other)
    {
        for (var level = 0; level <= CrewLevels.Highest; level++)
        {
            _count[level] += other._count[level];
            _ticks[level] += other._ticks[level];
            if (other._histogram[level] is { } h)
            {
                var mine = _histogram[level] ??= new long[Buckets];
                for (var i = 0; i < Buckets; i++)
                {
                    mine[i] += h[i];
                }
            }
        }
    }

    public double MeanMicros(int level) => _count[level] == 0 ? 0 : _ticks[level] * 1_000_000.0 / Stopwatch.Frequency / _count[level];

    /// <summary>The upper edge of the bucket holding the <paramref name="fraction"/> quantile, in microseconds.</summary>
    public long QuantileMicros(int level, double fraction)
    {
        if (_histogram[level] is not { } h)
        {
            return 0;
        }

        var target = (long)Math.Ceiling(fraction * _count[level]);
        long seen = 0;
        for (var i = 0; i < Buckets; i++)
        {
            seen += h[i];
            if (seen >= target)
            {
                return (i + 1L) * BucketMicros;
            }
        }

        return (long)Buckets * BucketMicros;
    }
}

/// <summary>A crew strategy whose every decision is timed on the wall clock of the runner (never of the game).</summary>
public sealed class TimedCrew(ICrewStrategy inner, CrewTimes times) : ICrewStrategy
{
    public int Level => inner.Level;

    public bool TakesDiscard(SeatView view) => Time(() => inner.TakesDiscard(view));

    public bool Buys(SeatView view) => Time(() => inner.Buys(view));

    public CrewMeld? Meld(SeatView view) => Time(() => inner.Meld(view));

    public card? LayOff(SeatView view) => Time(() => inner.LayOff(view));

    public card Discard(SeatView view) => Time(() => inner.Discard(view));

    private T Time<T>(Func<T> decide)
    {
        var start = Stopwatch.GetTimestamp();
        var answer = decide();
        times.Add(inner.Level, Stopwatch.GetTimestamp() - start);
        return answer;
    }
}
