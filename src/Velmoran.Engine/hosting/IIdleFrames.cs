namespace Velmoran.Engine;

/// <summary>
/// A component whose per-frame hook can be skipped over while nothing happens. The headless host asks
/// each such component how many frames would pass without an event, lets those frames go by through
/// <see cref="AdvanceIdleFrame"/> (which must do exactly the arithmetic a real frame does), and runs
/// the next frame for real. A component with a per-frame hook that does not offer this is stepped
/// through every frame.
/// </summary>
public interface IIdleFrames
{
    /// <summary>How many frames of <paramref name="deltaTime"/> game seconds, from now, would change nothing but counters; 0 when the next frame may act.</summary>
    int IdleFrames(float deltaTime);

    /// <summary>Advances the component's own counters by one frame in which nothing happens.</summary>
    void AdvanceIdleFrame(float deltaTime);
}
