namespace Velmoran.Engine;

/// <summary>
/// A component whose per-frame hook can be skipped over while nothing happens. The headless host asks
/// each such component how many frames would pass without an event, lets those frames go by through
/// <see cref="AdvanceIdleFrames"/> (which must do exactly the arithmetic real frames do), and runs
/// the next frame for real. A component with a per-frame hook that does not offer this is stepped
/// through every frame.
/// </summary>
public interface IIdleFrames
{
    /// <summary>
    /// How many frames of <paramref name="deltaTime"/> game seconds, from now, would change nothing but
    /// counters; 0 when the next frame may act. The host needs no answer above <paramref name="limit"/>.
    /// </summary>
    int IdleFrames(float deltaTime, int limit);

    /// <summary>Advances the component's own counters by <paramref name="frames"/> frames in which nothing happens.</summary>
    void AdvanceIdleFrames(int frames, float deltaTime);
}
