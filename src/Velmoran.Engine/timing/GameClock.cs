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

    /// <summary>The game seconds one frame of <paramref name="realSeconds"/> adds to the clock.</summary>
    public float Scaled(float realSeconds) => realSeconds * Speed;

    internal void Advance(float realSeconds)
    {
        DeltaTime = Scaled(realSeconds);
        Time += DeltaTime;
    }
}
