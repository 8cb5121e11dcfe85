namespace Velmoran.Engine;

/// <summary>
/// The game clock. It moves by the frame's duration times <see cref="Speed"/>; at speed 0 the game
/// clock, the turn timers and every delayed call stand still.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the scene began.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of the last frame (already multiplied by the speed).</summary>
    public float DeltaTime { get; private set; }

    public float Speed { get; set; } = 1f;

    // The frame duration whose unit was last worked out (its bits; 0 is no normal float), and units per second.
    private int _unitOf;
    private double _perUnit;

    /// <summary>The game seconds one frame of <paramref name="realSeconds"/> adds to the clock.</summary>
    public float Scaled(float realSeconds) => realSeconds * Speed;

    internal void Advance(float realSeconds)
    {
        DeltaTime = Scaled(realSeconds);
        Time += DeltaTime;
    }

    /// <summary>Advances the clock by <paramref name="frames"/> frames of one duration, to the very time that many single frames reach.</summary>
    internal void AdvanceFrames(int frames, float realSeconds)
    {
        if (frames <= 0)
        {
            return;
        }

        DeltaTime = Scaled(realSeconds);
        Time = TimeAfter(frames, DeltaTime);
    }

    /// <summary>
    /// The time after <paramref name="frames"/> more frames of <paramref name="deltaTime"/> game seconds,
    /// rounded as that many additions round it. When the time and the frame's duration are whole
    /// multiples of the duration's last binary digit and the sum stays within a double's 53 bits, every
    /// partial sum is exact and one multiplication gives the same result; otherwise the frames are added one by one.
    /// </summary>
    public double TimeAfter(int frames, float deltaTime)
    {
        if (SumIsExact(Time, deltaTime, frames))
        {
            return Time + (frames * (double)deltaTime);
        }

        var t = Time;
        for (var i = 0; i < frames; i++)
        {
            t += deltaTime;
        }

        return t;
    }

    /// <summary>The number of frames of <paramref name="deltaTime"/> after which the clock first reaches <paramref name="due"/>, at most <paramref name="limit"/>.</summary>
    public int FramesUntil(double due, float deltaTime, int limit)
    {
        if (due <= Time)
        {
            return 0;
        }

        if (deltaTime <= 0)
        {
            return limit;
        }

        var estimate = Math.Clamp((int)Math.Ceiling((due - Time) / deltaTime), 1, limit);
        if (SumIsExact(Time, deltaTime, estimate + 2))
        {
            while (estimate > 1 && Time + ((estimate - 1) * (double)deltaTime) >= due)
            {
                estimate--;
            }

            while (estimate < limit && Time + (estimate * (double)deltaTime) < due)
            {
                estimate++;
            }

            return estimate;
        }

        var t = Time;
        for (var frames = 1; frames <= limit; frames++)
        {
            t += deltaTime;
            if (t >= due)
            {
                return frames;
            }
        }

        return limit;
    }

    private bool SumIsExact(double time, float deltaTime, int frames)
    {
        if (deltaTime <= 0 || !float.IsNormal(deltaTime) || time < 0)
        {
            return false;
        }

        // The unit is the value of the last of the 24 binary digits of the duration; times are counted in
        // units by multiplying with its inverse, a power of two that a double holds exactly (the exponent
        // lies within 104 of 0 for a normal float), kept for the duration it was last worked out for.
        var bits = BitConverter.SingleToInt32Bits(deltaTime);
        if (bits != _unitOf)
        {
            _perUnit = Math.ScaleB(1.0, 23 - Math.ILogB(deltaTime));
            _unitOf = bits;
        }

        var units = time * _perUnit;
        var end = (time + ((double)frames * deltaTime)) * _perUnit;
        return units == Math.Floor(units) && end < 9007199254740992.0 && frames < (1 << 28);
    }
}
