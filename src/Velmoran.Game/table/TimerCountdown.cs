using System.Collections.Concurrent;

namespace Velmoran.Game;

/// <summary>
/// Every value a turn timer takes when it counts down from one start by frames of one length, rounded
/// as each frame's subtraction rounds it. The headless host reads the frame of the timeout from here
/// instead of repeating thousands of subtractions each time it skips ahead.
/// </summary>
public sealed class TimerCountdown
{
    /// <summary>Countdowns kept for every table; a few start values and frame lengths are all that occur.</summary>
    private const int SharedLimit = 64;

    private static readonly ConcurrentDictionary<(float Start, float Step), TimerCountdown> Shared = new();

    private readonly float[] _values;

    public TimerCountdown(float start, float step)
    {
        Start = start;
        Step = step;
        var values = new List<float> { start };
        var t = start;
        while (t >= 0 && step > 0 && values.Count < 1 << 22)
        {
            t -= step;
            values.Add(t);
        }

        _values = [.. values];
        FramesToTimeout = _values.Length - 1;
    }

    /// <summary>The countdown from <paramref name="start"/> by frames of <paramref name="step"/>, made once for all tables.</summary>
    public static TimerCountdown For(float start, float step)
    {
        if (Shared.TryGetValue((start, step), out var countdown))
        {
            return countdown;
        }

        countdown = new TimerCountdown(start, step);
        return Shared.Count < SharedLimit ? Shared.GetOrAdd((start, step), countdown) : countdown;
    }

    /// <summary>The time the countdown starts from.</summary>
    public float Start { get; }

    /// <summary>The game seconds of one frame.</summary>
    public float Step { get; }

    /// <summary>Whether this is the countdown from <paramref name="start"/> by frames of <paramref name="step"/>, to the bit.</summary>
    public bool Counts(float start, float step) =>
        BitConverter.SingleToInt32Bits(Start) == BitConverter.SingleToInt32Bits(start) && BitConverter.SingleToInt32Bits(Step) == BitConverter.SingleToInt32Bits(step);

    /// <summary>The frame, counted from the start, in which the time first falls below zero.</summary>
    public int FramesToTimeout { get; }

    /// <summary>Whether a timer showing <paramref name="time"/> after <paramref name="frames"/> frames is on this countdown.</summary>
    public bool Follows(float time, int frames) =>
        frames >= 0 && frames < FramesToTimeout && BitConverter.SingleToInt32Bits(_values[frames]) == BitConverter.SingleToInt32Bits(time);

    /// <summary>The time left after <paramref name="frames"/> frames; 0 from the timeout on.</summary>
    public float After(int frames) => frames < FramesToTimeout ? _values[frames] : 0f;
}
