namespace Velmoran.Desktop;

/// <summary>
/// Paces the window's frames by the wall clock: the time since the last reading is added up, and every
/// whole frame length of it is one frame due, so the game's fixed frames keep up with real time; more
/// than half a second owed is let go (the window was dragged, the machine was busy), as MonoGame's fixed
/// step does. Between frames the window sleeps until the next one is due.
/// </summary>
public sealed class FramePacer(TimeSpan frame)
{
    /// <summary>The most time owed at once; beyond it the frames are not caught up.</summary>
    public static readonly TimeSpan MostOwed = TimeSpan.FromMilliseconds(500);

    private long _last = -1;
    private long _owed;

    /// <summary>
    /// Adds the time from the last reading to <paramref name="now"/> (ticks of 100 ns) and gives the whole
    /// frames due; at the first reading one frame is due at once.
    /// </summary>
    public int Due(long now)
    {
        if (_last < 0)
        {
            _owed = frame.Ticks;
        }
        else if (now > _last)
        {
            _owed = Math.Min(_owed + (now - _last), MostOwed.Ticks);
        }

        _last = now;
        var frames = (int)(_owed / frame.Ticks);
        _owed -= frames * frame.Ticks;
        return frames;
    }

    /// <summary>How long from the last reading until the next frame is due.</summary>
    public TimeSpan UntilDue => TimeSpan.FromTicks(frame.Ticks - _owed);
}
